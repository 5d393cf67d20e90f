using Corvel;

namespace Brisko.Online;

/// <summary>Keeps the loading screen up until the online start-up is ready.</summary>
public sealed class BriskoStartupAdapter : IProjectStartupAdapter
{
    public void InitializeProjectRuntime() => GameLoading.EnableManualControlMode();

    public void EnterProject() => GameLoading.MarkAsReadyToHide();
}
