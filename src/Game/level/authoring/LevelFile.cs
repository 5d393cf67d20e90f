using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Content;
using Engine.Storage;

namespace Corvel.LevelEditor;

/// <summary>Level files as authoring tools write them: the content's JSON, replaced atomically.</summary>
public static class LevelFile
{
    /// <summary>The level as its file holds it: the stored fields only, a record's id and position first.</summary>
    public static string ToJson(LevelData level) => JsonSerializer.Serialize(level, WriteOptions.For<LevelData>()) + "\n";

    private static readonly JsonSerializerOptions WriteOptions = CreateWriteOptions();

    private static JsonSerializerOptions CreateWriteOptions()
    {
        var resolver = ContentJsonContext.Default.KeepingInitializers().WithAddedModifier(StoredFieldsOnly);
        var options = new JsonSerializerOptions(ContentJson.Options) { TypeInfoResolver = resolver };
        options.MakeReadOnly();
        return options;
    }

    private static void StoredFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo field)
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            info.Properties[i].Order = Depth(field.DeclaringType);
        }
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t is not null && t != typeof(object); t = t.BaseType) depth++;
        return depth;
    }

    /// <summary>Reads a level from its JSON; a breach of the format is reported and yields none.</summary>
    public static LevelData? FromJson(string json, string name, ContentReport report)
    {
        try
        {
            var level = JsonSerializer.Deserialize(json, ContentJson.Options.For<LevelData>());
            if (level is null) report.Add(name, "", "the file holds no record");
            else level.SourceName = name;
            return level;
        }
        catch (JsonException e)
        {
            report.Add(name, "", "the file cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Writes the level over <paramref name="path"/> atomically: a failed write leaves the old file as it was.</summary>
    public static void Write(LevelData level, string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        AtomicFile.WriteAllText(path, ToJson(level));
    }

    /// <summary>A level with every level-wide value of <paramref name="source"/> and no placed records.</summary>
    public static LevelData CopySettings(LevelData source) => source.WithoutRecords();
}
