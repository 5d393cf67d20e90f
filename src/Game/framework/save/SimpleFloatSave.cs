/*
 * SaveJson writes the float from its field; Value only forwards.
 */
namespace Corvel;

public sealed class SimpleFloatSave : ISaveObject
{
    public float value;

    public float Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
