/*
 * Flush has nothing to copy, because Value writes straight into the stored field.
 */
namespace Corvel;

public sealed class SimpleLongSave : ISaveObject
{
    public long value;

    public long Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
