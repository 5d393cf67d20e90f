/*
 * Runs the online start-up as a loading step, handing the bootstrap one callback for success and
 * one for a block. A blocked start-up is logged and leaves the task uncompleted.
 */
using Brisko.NorvikSdk;
using Corvel;
using Engine;

namespace Brisko.Online;

/// <summary>The loading sequence's only task: finishes when the online start-up is ready, never when it is blocked.</summary>
public sealed class OnlineBootstrapLoadingTask : LoadingTask
{
    private readonly IProjectStartupAdapter startupAdapter = new BriskoStartupAdapter();
    private readonly World world;

    public OnlineBootstrapLoadingTask(World world) => this.world = world;

    protected override void OnTaskActivated()
    {
        // Comes before BeginBootstrap, so the runtime is initialized before either callback can
        // arrive.
        startupAdapter.InitializeProjectRuntime();
        BriskoNorvikSdkBootstrap.EnsureInstance(world).BeginBootstrap(OnBootstrapReady, OnBootstrapBlocked);
    }

    private void OnBootstrapReady()
    {
        // Entered before completion is reported; if this throws, the task is not completed.
        startupAdapter.EnterProject();
        CompleteTask(CompleteStatus.Completed);
    }

    private void OnBootstrapBlocked(string errorCode) =>
        world.Log.Error("OnlineBootstrapLoadingTask: online bootstrap is blocked. errorCode=" + errorCode);
}
