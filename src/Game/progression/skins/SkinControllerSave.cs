namespace Corvel;

/// <summary>The hashes of the selected skin of every catalogue ("Skin Controller Save").</summary>
public sealed class SkinControllerSave : ISaveObject
{
    public int[] selectedSkins = [];

    public int SelectedSkinsCount => selectedSkins.Length;

    public int GetSelectedSkin(int index) => selectedSkins[index];

    public void SetSelectedSkins(int[] hashes) => selectedSkins = hashes;

    public void Flush()
    {
    }
}
