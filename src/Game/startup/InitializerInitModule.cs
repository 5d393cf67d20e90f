/*
 * Applies the start-up object's own settings: it can switch the loading sequence to manual
 * control, and it puts a copy of the system message template under the persistent initializer.
 * ProjectInitSettings.Init calls CreateComponent after Initializer.OnCreated has set HostObject
 * and HostTransform, which it relies on. A missing template is logged and start-up goes on without
 * the message.
 */
using Engine;

namespace Corvel;

[RegisterModule("Initializer Settings", true, 999)]
public sealed class InitializerInitModule : InitModule
{
    public bool manualControlMode;

    /// <summary>Name of the system message template, or null when none is linked.</summary>
    public string? systemMessagesTemplate;

    public override string ModuleName => "Initializer Settings";

    public override void CreateComponent()
    {
        if (manualControlMode) GameLoading.EnableManualControlMode();

        var host = Initializer.HostObject!;
        var world = host.World;
        var template = world.Templates.Find(systemMessagesTemplate);
        if (template is null && !string.IsNullOrEmpty(systemMessagesTemplate))
        {
            world.Log.Error($"The system message template \"{systemMessagesTemplate}\" is not among the game's templates.");
        }
        // An empty name gives only this warning; a name that was not found gives the error above
        // as well.
        if (template is null)
        {
            world.Log.Warning("The System Message prefab isn't linked. This may affect the user experience while playing your game.");
            return;
        }
        var copy = template.Instantiate(world, Initializer.HostTransform);
        // The search includes inactive children, so a hidden message still counts.
        if (copy.GetComponentInChildren<SystemMessage>(includeInactive: true) is null)
        {
            copy.Destroy();
            world.Log.Error("The Linked System Message prefab doesn't have the SystemMessage component attached to it.");
            return;
        }
        copy.Name = template.Name;
    }
}
