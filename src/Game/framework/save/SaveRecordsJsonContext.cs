using System.Text.Json.Serialization;

namespace Corvel;

/// <summary>
/// Compiled metadata of the game's own save records: a capture reads their fields directly, where the reflection
/// metadata (the runtime makes no code for it) boxes every number it reads. Records of other types are read by
/// reflection, with the same rules.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(LevelNumberSave))]
[JsonSerializable(typeof(Currency.Save))]
[JsonSerializable(typeof(SkinControllerSave))]
[JsonSerializable(typeof(SkinGlobalSave))]
[JsonSerializable(typeof(SkinSave))]
[JsonSerializable(typeof(Corvel.Upgrades.UpgradeSavableObject))]
[JsonSerializable(typeof(HapticSave))]
[JsonSerializable(typeof(AudioSave))]
[JsonSerializable(typeof(SimpleIntSave))]
[JsonSerializable(typeof(SimpleStringSave))]
[JsonSerializable(typeof(SimpleLongSave))]
[JsonSerializable(typeof(SimpleBoolSave))]
[JsonSerializable(typeof(SimpleFloatSave))]
[JsonSerializable(typeof(Brisko.NorvikSdk.GrantKeysSave))]
[JsonSerializable(typeof(BonusStageSave))]
internal sealed partial class SaveRecordsJsonContext : JsonSerializerContext;
