namespace Corvel;

/// <summary>The 32-bit hash that identifies a save record (and a pool) by its unique name.</summary>
public static class SaveNameHash
{
    /// <summary>
    /// Two interleaved multiply-xor runs over the UTF-16 code units (even units into one, odd units into the
    /// other), stopping at the end or at the first zero unit; 32-bit wrap-around arithmetic.
    /// </summary>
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
