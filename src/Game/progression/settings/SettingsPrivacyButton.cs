namespace Corvel;

/// <summary>The privacy-policy button; hidden here, the bridge's own screens show the documents.</summary>
public sealed class SettingsPrivacyButton : SettingsHiddenButton;
