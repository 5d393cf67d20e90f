namespace Corvel.Tests.Framework;

/// <summary>
/// Tests that drive the process-wide services (save store, pool registry), or reach any other mutable static, or count
/// what their thread allocates, run one at a time, after the classes that run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticServicesCollection
{
    public const string Name = "Static services";
}
