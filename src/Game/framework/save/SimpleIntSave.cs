/*
 * Renaming the field would lose stored ints, since it names the JSON member.
 */
namespace Corvel;

public sealed class SimpleIntSave : ISaveObject
{
    public int value;

    public int Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
