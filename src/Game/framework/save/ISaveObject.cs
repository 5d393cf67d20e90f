namespace Corvel;

/// <summary>A save record: its public fields are what is stored. <see cref="Flush"/> runs just before a capture.</summary>
public interface ISaveObject
{
    void Flush();
}
