namespace Corvel;

/// <summary>Starts the purchase front. The store is not part of this build yet, so the module does nothing.</summary>
[RegisterModule("Monetization")]
public sealed class MonetizationInitModule : InitModule
{
    /// <summary>Content path of the monetization settings.</summary>
    public string? settings;

    public override string ModuleName => "Monetization";

    public override void CreateComponent()
    {
    }
}
