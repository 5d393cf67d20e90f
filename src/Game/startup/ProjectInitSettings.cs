using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Engine.Content;
using Engine.Diagnostics;

namespace Corvel;

/// <summary>The ordered list of start-up modules; entries may be empty.</summary>
public sealed class ProjectInitSettings
{
    public const string CONTENT_PATH = "ProjectInitSettings.json";

    private static readonly JsonSerializerOptions ModuleJson = ModuleJsonContext.Default.ReadingOptions();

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
    /// Each entry's fields fill the module class named by "type". A bad entry is logged and left empty; a key written
    /// twice and a null where a setting needs a value are logged too, and the last key or an empty value is used.
    /// </summary>
    public static ProjectInitSettings Parse(string json, Log log, string fileName = CONTENT_PATH)
    {
        var settings = new ProjectInitSettings();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            log.Error($"{fileName}: the file is not valid JSON ({e.Message}); no module will start.");
            return settings;
        }
        using (document)
        {
            var report = new ContentReport();
            RepeatedKeys.Report(System.Text.Encoding.UTF8.GetBytes(json), fileName, report);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("modules", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                report.LogTo(log);
                log.Error($"{fileName}: the file needs a \"modules\" list; no module will start.");
                return settings;
            }
            var index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                settings.modules.Add(ParseModule(entry, index++, log, fileName, report));
            }
            report.LogTo(log);
        }
        return settings;
    }

    private static InitModule? ParseModule(JsonElement node, int index, Log log, string fileName, ContentReport report)
    {
        if (node.ValueKind == JsonValueKind.Null) return null;
        if (node.ValueKind != JsonValueKind.Object)
        {
            log.Error($"{fileName}, module #{index + 1}: the entry must be an object with a \"type\"; it is left empty.");
            return null;
        }
        if (!node.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            log.Error($"{fileName}, module #{index + 1}: \"type\" must be the name of a module, written as a text; the entry is left empty.");
            return null;
        }
        var typeName = typeElement.GetString()!;
        var type = FindModuleType(typeName);
        if (type is null)
        {
            log.Error($"{fileName}, module #{index + 1}: \"{typeName}\" is not a known module type; the entry is left empty.");
            return null;
        }
        try
        {
            var module = (InitModule?)node.Deserialize(ModuleJson.GetTypeInfo(type));
            return module is null ? null : (InitModule)ContentNulls.Repair(module, fileName, report, ModuleJson, $"module #{index + 1} ({typeName})");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException or FormatException or OverflowException)
        {
            log.Error($"{fileName}, module #{index + 1} ({typeName}): the settings could not be read ({e.Message}); the entry is left empty.");
            return null;
        }
    }

    /// <summary>
    /// The module type of that name in the game's namespace. Looked up by its full name, so that starting the game
    /// does not load every type of the assembly (and the libraries some of them pull in) just to find eight.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's assemblies are trimming roots, and every module type is in ModuleJsonContext.")]
    private static Type? FindModuleType(string name)
    {
        if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) return null;
        var type = typeof(InitModule).Assembly.GetType(typeof(InitModule).Namespace + "." + name, throwOnError: false);
        return type is not null && !type.IsAbstract && typeof(InitModule).IsAssignableFrom(type) ? type : null;
    }
}
