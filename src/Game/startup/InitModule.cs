namespace Corvel;

/// <summary>
/// A start-up module: a settings record (its public fields are read from content/ProjectInitSettings.json)
/// that brings one framework service to life. The host object is <see cref="Initializer.HostObject"/>.
/// </summary>
public abstract class InitModule
{
    public abstract string ModuleName { get; }

    /// <summary>Starts the service. Runs once, at start-up, in the order of the module list.</summary>
    public abstract void CreateComponent();
}
