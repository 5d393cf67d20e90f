using Engine.Content;
using System.Text.Json;
using Engine;
using Engine.Audio;

namespace Corvel;

/// <summary>
/// The game's sound set. Read from content: { "clipsFile": "audio/Clips.json", "buttonSound": "button", ...,
/// "screams": ["scream_1", ...], "shotClipHandler": { ... } }, where each name is a sound of the
/// synthesised clip list. Every clip of that list can also be found by name (<see cref="GetClip"/>).
/// </summary>
public sealed class AudioClips
{
    public const string DEFAULT_CLIPS_FILE = "audio/Clips.json";

    public AudioClip? buttonSound;
    public AudioClip? objectHit;
    public AudioClip? shot;
    public AudioClip? obstcleDestroyed;
    public AudioClip? buff;
    public AudioClip? debuff;
    public AudioClip? win;
    public AudioClip? lose;
    public AudioClip? heal;
    public AudioClip? reward;
    public List<AudioClip> screams = new();
    public AudioClipHandler shotClipHandler = new();

    private Dictionary<string, AudioClip> library = new(StringComparer.Ordinal);

    private static readonly string[] ClipFields =
        ["buttonSound", "objectHit", "shot", "obstcleDestroyed", "buff", "debuff", "win", "lose", "heal", "reward"];

    /// <summary>A clip of the synthesised list by its name ("coin", "music"), or none.</summary>
    public AudioClip? GetClip(string? name) => name is not null && library.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>A random clip of <see cref="screams"/>, or none when the list is empty.</summary>
    public AudioClip? GetRandomScream(RandomSource random)
    {
        if (screams.Count == 0) return null;
        return screams[random.Range(0, screams.Count)];
    }

    /// <summary>Reads the sound set from a content file, logging every fault with the file, the field and the rule.</summary>
    public static AudioClips? Load(World world, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(world);
        var text = world.Content.LoadText(relativePath);
        if (text is null)
        {
            world.Log.Error($"[AudioController]: The sound set \"{relativePath}\" is missing.");
            return null;
        }
        var errors = new List<string>();
        var clips = Parse(text, name => SynthLibrary.Load(world, name), errors);
        for (var i = 0; i < errors.Count; i++) world.Log.Error($"[AudioController]: {relativePath}: {errors[i]}");
        return clips;
    }

    /// <summary>
    /// Reads a sound set; <paramref name="renderClips"/> turns the clip list's file name into clips by name.
    /// A name that is not in the list leaves its field empty and is reported; a file that cannot be read gives none.
    /// </summary>
    public static AudioClips? Parse(string json, Func<string, Dictionary<string, AudioClip>> renderClips, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(renderClips);
        using var doc = JsonObjectText.Parse(json, errors, "the file is not valid JSON: ", "the sound set must be an object.");
        if (doc is null) return null;
        var root = doc.RootElement;
        var clipsFile = DEFAULT_CLIPS_FILE;
        if (root.TryGetProperty("clipsFile", out var file))
        {
            if (file.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(file.GetString()))
            {
                errors.Add("\"clipsFile\" must be the path of the clip list.");
                return null;
            }
            clipsFile = file.GetString()!;
        }
        var set = new AudioClips { library = renderClips(clipsFile) };
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "clipsFile":
                case "comment":
                    break;
                case "screams":
                    ReadScreams(set, property.Value, clipsFile, errors);
                    break;
                case "shotClipHandler":
                    if (AudioClipHandler.TryParse(property.Value, out var handler, out var error)) set.shotClipHandler = handler;
                    else errors.Add("\"shotClipHandler\": " + error);
                    break;
                default:
                    if (Array.IndexOf(ClipFields, property.Name) < 0)
                    {
                        errors.Add($"\"{property.Name}\" is not a field of the sound set.");
                        break;
                    }
                    var clip = ReadClip(set, property.Name, property.Value, clipsFile, errors);
                    if (clip is not null) set.Assign(property.Name, clip);
                    break;
            }
        }
        for (var i = 0; i < ClipFields.Length; i++)
        {
            if (!root.TryGetProperty(ClipFields[i], out _)) errors.Add($"\"{ClipFields[i]}\" is not given; that sound stays silent.");
        }
        return set;
    }

    private static void ReadScreams(AudioClips set, JsonElement value, string clipsFile, List<string> errors)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            errors.Add("\"screams\" must be a list of clip names.");
            return;
        }
        foreach (var item in value.EnumerateArray())
        {
            var clip = ReadClip(set, "screams", item, clipsFile, errors);
            if (clip is not null) set.screams.Add(clip);
        }
    }

    private static AudioClip? ReadClip(AudioClips set, string field, JsonElement value, string clipsFile, List<string> errors)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            errors.Add($"\"{field}\" must name a clip of {clipsFile}.");
            return null;
        }
        var name = value.GetString()!;
        var clip = set.GetClip(name);
        if (clip is null) errors.Add($"\"{field}\": there is no clip \"{name}\" in {clipsFile}.");
        return clip;
    }

    private void Assign(string field, AudioClip clip)
    {
        switch (field)
        {
            case "buttonSound": buttonSound = clip; break;
            case "objectHit": objectHit = clip; break;
            case "shot": shot = clip; break;
            case "obstcleDestroyed": obstcleDestroyed = clip; break;
            case "buff": buff = clip; break;
            case "debuff": debuff = clip; break;
            case "win": win = clip; break;
            case "lose": lose = clip; break;
            case "heal": heal = clip; break;
            case "reward": reward = clip; break;
        }
    }
}
