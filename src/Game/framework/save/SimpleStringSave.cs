/*
 * The string starts null and keeps that when the JSON lacks it.
 */
namespace Corvel;

public sealed class SimpleStringSave : ISaveObject
{
    public string? value;

    public string? Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
