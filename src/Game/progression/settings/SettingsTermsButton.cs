namespace Corvel;

/// <summary>The terms-of-service button; hidden here, the bridge's own screens show the documents.</summary>
public sealed class SettingsTermsButton : SettingsHiddenButton;
