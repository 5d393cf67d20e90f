namespace Corvel.Tests.Framework.Save;

public enum TestSlot
{
    Music = 0,
    Effects = 1,
    Voice = 7,
}

public sealed class TestVolume
{
    public TestSlot slot;
    public float volume;
}

/// <summary>A record with the shapes owners use: numbers, text, a list of objects, an enum, a property.</summary>
public sealed class RichSave : ISaveObject
{
    public int level = 1;
    public double ratio;
    public string name = "start";
    public List<TestVolume> volumes = new();
    public TestSlot favourite = TestSlot.Effects;
    public int[] unlocked = [];

    /// <summary>Runtime state copied into a field by <see cref="Flush"/>; the property itself is not stored.</summary>
    public int Pending { get; set; }

    public int flushedPending;

    public int FlushCount { get; private set; }

    public void Flush()
    {
        FlushCount++;
        flushedPending = Pending;
    }
}
