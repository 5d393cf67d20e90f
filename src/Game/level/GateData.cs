/*
 * Extends a catalogue entry with a gate's type, numeric flag and preview image name.
 */
namespace Corvel;

public sealed class GateData : AbstractData
{
    public GateType gateType;
    public bool isNumerical;
    public string previewImage = "";

    public GateType GateType => gateType;

    public bool IsNumerical => isNumerical;

    public string PreviewImage => previewImage;
}
