namespace Corvel.Tests.Framework;

/// <summary>Tests that drive the process-wide services (save store, pool registry) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticServicesCollection
{
    public const string Name = "Static services";
}
