namespace Corvel;

/// <summary>A pattern in the vibrator's terms: alternating pause and vibration lengths, and one amplitude per entry.</summary>
public sealed class AndroidHapticPattern
{
    public long[] Pattern;
    public int[] Amplitudes;

    public AndroidHapticPattern(long[] pattern, int[] amplitudes)
    {
        Pattern = pattern;
        Amplitudes = amplitudes;
    }
}
