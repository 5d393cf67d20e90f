using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Audio;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// Compiled reading metadata of the engine's own content (sound descriptions and effect settings), so that reading
/// them needs neither runtime code generation nor members found by reflection. Enumerations are read by name or
/// number, as <see cref="JsonStringEnumConverter"/> reads them.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(SynthDescription))]
[JsonSerializable(typeof(ParticleSettings))]
internal sealed partial class EngineJsonContext : JsonSerializerContext;
