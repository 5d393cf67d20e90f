namespace Corvel;

/// <summary>Named copies of the save file under "SavePresets"; not offered in this game, so every call is a no-op.</summary>
public static class SavePresets
{
    public const string PRESETS_FOLDER_NAME = "SavePresets";

    public static void CreateSave(string presetName, string tabName = "")
    {
        _ = presetName;
        _ = tabName;
    }

    public static void LoadSave(string presetName)
    {
        _ = presetName;
    }

    public static void RemoveSave(string presetName)
    {
        _ = presetName;
    }
}
