namespace Corvel;

/// <summary>
/// The 32-bit hash that identifies a save record, a pool or a custom easing by its name: two djb-style
/// accumulators over alternating UTF-16 code units, stopping at the end or at the first zero unit, with
/// 32-bit wrap-around. Stable across processes and platforms, unlike string.GetHashCode.
/// </summary>
public static class SaveNameHash
{
    public static int Hash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var h1 = 5381;
            var h2 = 5381;
            for (var i = 0; i < name.Length; i += 2)
            {
                int first = name[i];
                if (first == 0) break;
                h1 = (h1 * 33) ^ first;
                if (i + 1 >= name.Length) break;
                int second = name[i + 1];
                if (second == 0) break;
                h2 = (h2 * 33) ^ second;
            }
            return h1 + (h2 * 1566083941);
        }
    }
}
