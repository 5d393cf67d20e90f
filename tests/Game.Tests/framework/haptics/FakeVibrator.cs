/*
 * Plays the Android side of the interop calls, so that tests can read what would reach the device.
 * The current activity answers getSystemService with the vibrator, effects turn into text, and
 * vibrate calls end up in Calls. The tests install it before they create the wrapper.
 */
using Corvel;
using Engine.Platform;

namespace Game.Tests.Framework.Haptics;

/// <summary>A platform with a vibrator: records every call that reaches it, in a readable form.</summary>
internal sealed class FakeVibrator : IInteropObject
{
    public List<string> Calls { get; } = new();

    public bool Fail { get; set; }

    public static FakeVibrator Install(InteropRegistry interop, int sdkVersion)
    {
        var vibrator = new FakeVibrator();
        interop.SetStaticField("corvel.engine.player.PlatformPlayer", "currentActivity", new Activity(vibrator));
        interop.SetStaticField("android.os.Build$VERSION", "SDK_INT", sdkVersion);
        interop.Register("android.os.VibrationEffect", _ => new Effects());
        return vibrator;
    }

    public object? Call(string method, params object?[] args)
    {
        // Throws before recording, so a failed call leaves no entry in Calls.
        if (Fail) throw new InvalidOperationException("vibrator gone");
        Calls.Add(method + "(" + string.Join(", ", Array.ConvertAll(args, Describe)) + ")");
        return null;
    }

    /// <summary>
    /// Arrays are written out by hand because their ToString gives just the type name: a long array
    /// of 0 and 300 becomes "[0 300]".
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        long[] l => "[" + string.Join(" ", l) + "]",
        int[] i => "[" + string.Join(" ", i) + "]",
        null => "null",
        _ => value.ToString()!,
    };

    private sealed class Activity(FakeVibrator vibrator) : IInteropObject
    {
        public object? Call(string method, params object?[] args) =>
            method == "getSystemService" && args is ["vibrator"] ? vibrator : null;
    }

    private sealed class Effects : IInteropObject
    {
        /// <summary>
        /// The effect keeps its creating call as text, so passing it on reads
        /// "vibrate(createOneShot(50, 1))".
        /// </summary>
        public object? Call(string method, params object?[] args) => new Effect(method + "(" + string.Join(", ", Array.ConvertAll(args, Describe)) + ")");
    }

    private sealed class Effect(string text) : IInteropObject
    {
        public object? Call(string method, params object?[] args) => null;

        public override string ToString() => text;
    }
}
