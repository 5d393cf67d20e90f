namespace Engine.Tests;

/// <summary>
/// Classes that count what their thread allocates run alone, after the classes that run in parallel. While other
/// classes ran beside them, a measured frame now and then allocated a few kilobytes in engine code that allocates
/// nothing run alone: on a busy machine only, in a different frame each time, with tiered compilation off as well,
/// and in frames without a collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurementsCollection
{
    public const string Name = "Allocation measurements";
}
