/*
 * Extends a catalogue entry with a booster's type, numeric flag and preview image name.
 */
namespace Corvel;

public sealed class BoosterData : AbstractData
{
    public BoosterType boosterType;
    public bool isNumerical;
    public string previewImage = "";

    public BoosterType BoosterType => boosterType;

    public bool IsNumerical => isNumerical;

    public string PreviewImage => previewImage;
}
