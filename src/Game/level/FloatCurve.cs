namespace Corvel;

/// <summary>A curve over normalised time, authored as key pairs (time, value) in ascending time; linear between keys.</summary>
public sealed class FloatCurve
{
    /// <summary>Flat pairs: time0, value0, time1, value1, ...</summary>
    public float[] keys = [];

    public int KeyCount => keys.Length / 2;

    public static FloatCurve Linear(float from, float to) => new() { keys = [0f, from, 1f, to] };

    public float Evaluate(float time)
    {
        var count = KeyCount;
        if (count == 0) return 0f;
        if (time <= keys[0]) return keys[1];
        for (var i = 1; i < count; i++)
        {
            var t1 = keys[i * 2];
            if (time > t1) continue;
            var t0 = keys[(i - 1) * 2];
            var v0 = keys[(i - 1) * 2 + 1];
            var v1 = keys[i * 2 + 1];
            return t1 <= t0 ? v1 : v0 + (v1 - v0) * ((time - t0) / (t1 - t0));
        }
        return keys[(count - 1) * 2 + 1];
    }
}
