/*
 * The bool sits in the field because SaveJson skips properties.
 */
namespace Corvel;

public sealed class SimpleBoolSave : ISaveObject
{
    public bool value;

    public bool Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
