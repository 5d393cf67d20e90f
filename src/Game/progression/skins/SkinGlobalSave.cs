namespace Corvel;

/// <summary>A save record of the selected skin's id.</summary>
public sealed class SkinGlobalSave : ISaveObject
{
    public string SelectedSkinID = "";

    public void Flush()
    {
    }
}
