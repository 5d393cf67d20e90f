using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;

namespace Corvel;

/// <summary>The ordered list of start-up modules; entries may be empty.</summary>
public sealed class ProjectInitSettings
{
    public const string CONTENT_PATH = "ProjectInitSettings.json";

    private static readonly JsonSerializerOptions ModuleJson = new() { IncludeFields = true, PropertyNameCaseInsensitive = false };

    public List<InitModule?> modules = new();

    public IReadOnlyList<InitModule?> Modules => modules;

    public T? GetModule<T>() where T : InitModule
    {
        for (var i = 0; i < modules.Count; i++)
        {
            if (modules[i] is T t) return t;
        }
        return null;
    }

    /// <summary>Creates every non-empty module in list order; each finishes before the next starts.</summary>
    public void Init(Initializer initializer)
    {
        for (var i = 0; i < modules.Count; i++)
        {
            var module = modules[i];
            if (module is null) continue;
            try
            {
                module.CreateComponent();
            }
            catch (Exception e)
            {
                initializer.World.Log.Error($"Module \"{module.ModuleName}\" failed to start: {e}");
            }
        }
    }

    /// <summary>
    /// Reads the module list: {"modules": [{"type": "SaveInitModule", "autoSaveDelay": 30, ...}, null, ...]}.
    /// Each entry's fields fill the module class named by "type". A bad entry is logged and left empty.
    /// </summary>
    public static ProjectInitSettings Parse(string json, Log log, string fileName = CONTENT_PATH)
    {
        var settings = new ProjectInitSettings();
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            log.Error($"{fileName}: the file is not valid JSON ({e.Message}); no module will start.");
            return settings;
        }
        if (root?["modules"] is not JsonArray list)
        {
            log.Error($"{fileName}: the file needs a \"modules\" list; no module will start.");
            return settings;
        }
        for (var i = 0; i < list.Count; i++)
        {
            settings.modules.Add(ParseModule(list[i], i, log, fileName));
        }
        return settings;
    }

    private static InitModule? ParseModule(JsonNode? node, int index, Log log, string fileName)
    {
        if (node is null) return null;
        var typeName = node["type"]?.GetValue<string>();
        var type = typeName is null ? null : FindModuleType(typeName);
        if (type is null)
        {
            log.Error($"{fileName}, module #{index + 1}: \"{typeName}\" is not a known module type; the entry is left empty.");
            return null;
        }
        try
        {
            return (InitModule?)node.Deserialize(type, ModuleJson);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            log.Error($"{fileName}, module #{index + 1} ({typeName}): the settings could not be read ({e.Message}); the entry is left empty.");
            return null;
        }
    }

    private static Type? FindModuleType(string name)
    {
        foreach (var type in typeof(InitModule).Assembly.GetTypes())
        {
            if (type.Name == name && !type.IsAbstract && typeof(InitModule).IsAssignableFrom(type)) return type;
        }
        return null;
    }
}
