namespace Corvel;

/// <summary>The one place the save store reads the wall clock from; tests replace it.</summary>
public static class SaveClock
{
    private static Func<DateTime> localNow = Default;

    /// <summary>The current local date-time.</summary>
    public static DateTime LocalNow => localNow();

    public static void Set(Func<DateTime> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        localNow = source;
    }

    public static void Reset() => localNow = Default;

    private static DateTime Default() => DateTime.Now;
}
