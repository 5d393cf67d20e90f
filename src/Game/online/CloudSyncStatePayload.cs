using System.Text;
using System.Text.Json;

namespace Brisko.NorvikSdk;

/// <summary>
/// Reads "CloudSyncStateChanged" payloads as the bootstrap's general readers do, without garbage for the ones play
/// sends (a known state, no error): the payload is read from a UTF-8 copy kept from call to call, and a known state
/// is answered with its constant text. Anything else is left to the general readers. Main thread only.
/// </summary>
internal static class CloudSyncStatePayload
{
    private static readonly string[] KnownStates = ["DIRTY", "IDLE", "MERGING", "ERROR", "LOAD_UNCERTAIN"];
    private static readonly byte[][] KnownStatesUtf8 = Array.ConvertAll(KnownStates, Encoding.UTF8.GetBytes);
    private static byte[] utf8 = new byte[256];

    /// <summary>
    /// The payload's "state" (a known one, or empty when null) of a payload whose "errorCode" and "unmatchedFields" are
    /// absent or null, so read as empty; false when the payload holds anything else, which the general readers then read.
    /// </summary>
    public static bool TryReadState(string? payloadJson, out string state)
    {
        state = "";
        if (string.IsNullOrEmpty(payloadJson)) return false;
        var length = Encoding.UTF8.GetMaxByteCount(payloadJson.Length);
        if (length > 4096) return false;
        if (utf8.Length < length) utf8 = new byte[length];
        length = Encoding.UTF8.GetBytes(payloadJson, utf8);
        try
        {
            return TryReadObject(new Utf8JsonReader(utf8.AsSpan(0, length)), ref state);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryReadObject(Utf8JsonReader reader, ref string state)
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
        var stateSeen = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("state"u8))
            {
                if (stateSeen || !reader.Read()) return false;
                stateSeen = true;
                if (reader.TokenType == JsonTokenType.Null) continue;
                if (reader.TokenType != JsonTokenType.String || KnownState(ref reader) is not { } known) return false;
                state = known;
            }
            else if (reader.ValueTextEquals("errorCode"u8) || reader.ValueTextEquals("unmatchedFields"u8))
            {
                // Present only when something went wrong: rare, and read by the general readers.
                if (!reader.Read() || reader.TokenType != JsonTokenType.Null) return false;
            }
            else
            {
                if (!reader.Read()) return false;
                reader.Skip();
            }
        }
        return reader.TokenType == JsonTokenType.EndObject && !reader.Read();
    }

    private static string? KnownState(ref Utf8JsonReader reader)
    {
        for (var i = 0; i < KnownStatesUtf8.Length; i++)
        {
            if (reader.ValueTextEquals(KnownStatesUtf8[i])) return KnownStates[i];
        }
        return null;
    }
}
