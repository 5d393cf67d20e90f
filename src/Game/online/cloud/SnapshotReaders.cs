using System.Globalization;
using System.Text.Json;

namespace Brisko.NorvikSdk;

/// <summary>
/// The tolerant readers of snapshot members. A number is taken as it is (a fraction rounds half to even), any
/// other value by its text; a number that cannot be held by the target type reads as out of range, so that
/// validation can refuse it instead of storing a wrapped or clipped value.
/// </summary>
internal static class SnapshotReaders
{
    public enum Outcome
    {
        Default,
        Value,
        OutOfRange,
    }

    public static bool TryGetMember(JsonElement obj, string name, out JsonElement value)
    {
        value = default;
        return obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out value);
    }

    public static bool TryGetObject(JsonElement obj, string name, out JsonElement value) =>
        TryGetMember(obj, name, out value) && value.ValueKind == JsonValueKind.Object;

    public static Outcome ReadInt64(JsonElement obj, string name, out long value)
    {
        value = 0;
        if (!TryGetMember(obj, name, out var member)) return Outcome.Default;
        return ReadInt64(member, out value);
    }

    public static Outcome ReadInt64(JsonElement member, out long value)
    {
        value = 0;
        switch (member.ValueKind)
        {
            case JsonValueKind.Undefined:
            case JsonValueKind.Null:
                return Outcome.Default;
            case JsonValueKind.Number:
                if (member.TryGetInt64(out value)) return Outcome.Value;
                if (!member.TryGetDouble(out var d) || !double.IsFinite(d)) return Outcome.OutOfRange;
                d = Math.Round(d, MidpointRounding.ToEven);
                // 2^63 itself is out of range; every double below it converts exactly.
                if (d < -9.2233720368547758E18 || d >= 9.2233720368547758E18) return Outcome.OutOfRange;
                value = (long)d;
                return Outcome.Value;
            default:
                var text = member.ValueKind == JsonValueKind.String ? member.GetString()! : member.GetRawText();
                if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return Outcome.Value;
                value = 0;
                return Outcome.Default;
        }
    }

    public static Outcome ReadInt32(JsonElement obj, string name, out int value)
    {
        value = 0;
        var outcome = ReadInt64(obj, name, out var wide);
        if (outcome != Outcome.Value) return outcome;
        if (wide is < int.MinValue or > int.MaxValue) return Outcome.OutOfRange;
        value = (int)wide;
        return Outcome.Value;
    }

    /// <summary>Missing or null reads as empty, a string as its value, anything else as its JSON text.</summary>
    public static string ReadString(JsonElement obj, string name)
    {
        if (!TryGetMember(obj, name, out var member)) return "";
        return member.ValueKind switch
        {
            JsonValueKind.Null => "",
            JsonValueKind.String => member.GetString()!,
            _ => member.GetRawText(),
        };
    }

    /// <summary>The non-empty texts of an array's non-null elements, each once, in order; anything else reads as empty.</summary>
    public static void ReadStringArray(JsonElement obj, string name, List<string> target)
    {
        if (!TryGetMember(obj, name, out var member) || member.ValueKind != JsonValueKind.Array) return;
        HashSet<string>? seen = null;
        foreach (var element in member.EnumerateArray())
        {
            if (element.ValueKind == JsonValueKind.Null) continue;
            var text = element.ValueKind == JsonValueKind.String ? element.GetString()! : element.GetRawText();
            if (text.Length == 0) continue;
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (seen.Add(text)) target.Add(text);
        }
    }
}
