namespace Brisko.Online;

/// <summary>How the online start-up takes and gives back control of the loading sequence.</summary>
public interface IProjectStartupAdapter
{
    void InitializeProjectRuntime();

    void EnterProject();
}
