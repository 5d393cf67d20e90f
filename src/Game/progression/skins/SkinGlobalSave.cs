namespace Corvel;

public sealed class SkinGlobalSave : ISaveObject
{
    public string selectedSkinID = "";

    public string SelectedSkinID
    {
        get => selectedSkinID;
        set => selectedSkinID = value;
    }

    public void Flush()
    {
    }
}
