using System.Text.Json;
using System.Text.Json.Serialization;

namespace LocalBridge;

/// <summary>Compiled metadata of what the bridge writes with the serializer: a gift code's reward and stored JSON shown indented.</summary>
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(JsonElement))]
internal sealed partial class BridgeJsonContext : JsonSerializerContext;
