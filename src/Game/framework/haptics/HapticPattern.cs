namespace Corvel;

/// <summary>A named vibration pattern; its events are ordered by start time.</summary>
public sealed class HapticPattern
{
    public string ID;
    public HapticEvent[] Pattern;

    public HapticPattern(string id, params HapticEvent[] pattern)
    {
        ID = id;
        Pattern = pattern ?? [];
    }
}
