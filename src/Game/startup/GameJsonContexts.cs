using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvel;

// Compiled reading metadata of the game's JSON files, one context for each set of reading rules (the options that
// read through a context are made from its rules: JsonTypeInfos.ReadingOptions). Reading through them needs neither
// runtime code generation nor members found by reflection; enumerations are read by name or number, as
// JsonStringEnumConverter reads them.

/// <summary>The content files (<see cref="ContentJson"/>): public fields, read-only members left out, unknown names refused.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    IgnoreReadOnlyProperties = true,
    IgnoreReadOnlyFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    WriteIndented = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(LevelEditor.LevelGeneratorDatabase))]
[JsonSerializable(typeof(LevelsDatabase))]
[JsonSerializable(typeof(LevelData))]
[JsonSerializable(typeof(CurrencyDatabase))]
[JsonSerializable(typeof(Upgrades.UpgradesDatabase))]
[JsonSerializable(typeof(DropableItemSettings))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;

/// <summary>The loop's small data files (<see cref="ContentJsonOptions"/>).</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(IAPStore.MonetizationSettings))]
[JsonSerializable(typeof(MovementModeDatabase))]
internal sealed partial class DataFileJsonContext : JsonSerializerContext;

/// <summary>The start-up modules of ProjectInitSettings.json, each read as the type its entry names.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(InitializerInitModule))]
[JsonSerializable(typeof(SaveInitModule))]
[JsonSerializable(typeof(TweenInitModule))]
[JsonSerializable(typeof(AudioInitModule))]
[JsonSerializable(typeof(CurrencyInitModule))]
[JsonSerializable(typeof(HapticInitModule))]
[JsonSerializable(typeof(MonetizationInitModule))]
[JsonSerializable(typeof(ScreenSettings))]
internal sealed partial class ModuleJsonContext : JsonSerializerContext;

/// <summary>The store's money packs, names matched without regard to case.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(Brisko.NorvikSdk.RechargeCatalogFile))]
internal sealed partial class RechargeCatalogJsonContext : JsonSerializerContext;
