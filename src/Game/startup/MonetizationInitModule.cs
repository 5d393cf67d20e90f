using Corvel.IAPStore;

namespace Corvel;

/// <summary>Starts the purchase front with the store's items.</summary>
[RegisterModule("Monetization")]
public sealed class MonetizationInitModule : InitModule
{
    /// <summary>Content path of the monetization settings.</summary>
    public string? settings;

    public override string ModuleName => "Monetization";

    public override void CreateComponent()
    {
        var host = Initializer.HostObject ?? throw new InvalidOperationException("The purchase front needs the start-up object, and there is none.");
        var world = host.World;
        var loaded = string.IsNullOrEmpty(settings) ? null : MonetizationSettings.Load(world, settings);
        IAPManager.Init(loaded, world.Log);
    }
}
