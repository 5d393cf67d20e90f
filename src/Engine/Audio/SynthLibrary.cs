using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Content;
using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// A set of named sound descriptions read from JSON ({ "button": { ... }, "music": { ... } }). Faults are
/// collected as messages that name the sound; they are never thrown, and a faulty sound is left out.
/// </summary>
public static class SynthLibrary
{
    /// <summary>The most sounds one list may hold.</summary>
    public const int MaxSounds = 64;

    /// <summary>How much one list may make at start-up, in seconds of sound times layers and tracks (the shipped set uses a fraction).</summary>
    public const float MaxVoiceSeconds = 960f;

    /// <summary>Reading options: case-insensitive names, enumerations by name, comments and trailing commas allowed, unknown fields refused.</summary>
    public static JsonSerializerOptions JsonOptions { get; } = CreateOptions();

    /// <summary>Reads one description; null and the reason when it cannot be read.</summary>
    public static SynthDescription? ParseDescription(string json, out string? error) =>
        Content.JsonObjectText.Deserialize<SynthDescription>(json, JsonOptions, "The description is empty (null).", out error);

    /// <summary>Reads every description of a set; each fault is added to <paramref name="errors"/>.</summary>
    public static Dictionary<string, SynthDescription> Parse(string json, List<string> errors)
    {
        var result = new Dictionary<string, SynthDescription>(StringComparer.Ordinal);
        using var doc = Content.JsonObjectText.Parse(json, errors, "The sound list is not valid JSON: ", "The sound list must be an object of named sounds.");
        if (doc is null) return result;
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (result.Count == MaxSounds)
            {
                errors.Add($"The sound list has more than {MaxSounds} sounds; the rest are left out.");
                break;
            }
            var d = ParseDescription(entry.Value.GetRawText(), out var error);
            if (d is null) errors.Add($"Sound \"{entry.Name}\": {error}");
            else result[entry.Name] = d;
        }
        return result;
    }

    /// <summary>Reads and renders every sound of a set (loops streamed); each fault is added to <paramref name="errors"/>.</summary>
    public static Dictionary<string, AudioClip> Render(string json, List<string> errors)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        var budget = MaxVoiceSeconds;
        // Each sound's fault or the work that makes it, in the list's order; the work then runs on a few threads.
        var faults = new List<string?>();
        var outcomes = new List<Synthesizer.SoundWork?>();
        var works = new List<Synthesizer.SoundWork>();
        foreach (var (name, description) in Parse(json, errors))
        {
            // What a sound costs to make: its length for each of its layers and tracks.
            var cost = Synthesizer.LengthOf(description) * Math.Max(1, (description.Layers?.Length ?? 0) + (description.Tracks?.Length ?? 0));
            if (cost > budget)
            {
                faults.Add($"Sound \"{name}\": its length times its layers and tracks passes what is left of the list's {MaxVoiceSeconds:0} voice-seconds; it is left out.");
                outcomes.Add(null);
                continue;
            }
            budget -= cost;
            // Music loops are made as they play; one-shot sounds are held whole.
            var work = Synthesizer.PrepareStream(name, description, out var error);
            faults.Add(work is null ? $"Sound \"{name}\": {error}" : null);
            outcomes.Add(work);
            if (work is not null) works.Add(work);
        }
        Synthesizer.RenderAll(works);
        for (var i = 0; i < outcomes.Count; i++)
        {
            if (outcomes[i] is { } work) clips[work.Name] = work.Finish();
            else errors.Add(faults[i]!);
        }
        return clips;
    }

    /// <summary>Reads and renders a set from a file under the content root ("audio/Clips.json"), logging each fault as an error.</summary>
    public static Dictionary<string, AudioClip> Load(World world, string relativePath = "audio/Clips.json")
    {
        var text = world.Content.LoadText(relativePath);
        if (text is null)
        {
            world.Log.Error($"[Synth]: The sound list \"{relativePath}\" is missing.");
            return new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        }
        var errors = new List<string>();
        var clips = Render(text, errors);
        for (var i = 0; i < errors.Count; i++) world.Log.Error($"[Synth]: {relativePath}: {errors[i]}");
        return clips;
    }

    /// <summary>Writes a clip as a 16-bit mono WAV file (for listening to a sound outside the game).</summary>
    public static void WriteWav(AudioClip clip, Stream output)
    {
        using var w = new BinaryWriter(output, System.Text.Encoding.ASCII, leaveOpen: true);
        var data = clip.SampleCount * 2;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        var samples = clip.Samples;
        for (var i = 0; i < samples.Length; i++) w.Write((short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
    }

    private static JsonSerializerOptions CreateOptions() => EngineJsonContext.Default.ReadingOptions();
}
