using System.Text.Json;
using Engine;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// Reads the effects authored in content: { "Gate Hit": { "preload": 4, "layers": [ {effect}, ... ] }, ... }.
/// The first layer is the effect's root, each further layer a child object with its own effect, all started
/// and stopped together. Every effect becomes a template (also in the world's template library as
/// "FX/" + name, for level objects that carry an effect of their own).
/// </summary>
public static class ParticleEffectLibrary
{
    public const string TEMPLATE_PREFIX = "FX/";

    /// <summary>The effects of a content file as <see cref="Read"/> found them, with the faults not yet logged.</summary>
    public sealed record EffectList(string Path, List<Particle> Effects, IReadOnlyList<string> Faults)
    {
        /// <summary>Logs the faults as <see cref="Load"/> does and gives the effects.</summary>
        public List<Particle> LogTo(Log log)
        {
            for (var i = 0; i < Faults.Count; i++) log.Error(Faults[i]);
            return Effects;
        }
    }

    /// <summary>Reads the effects of a content file; each fault is logged with the file, the effect and the rule, and that effect is left out.</summary>
    public static List<Particle> Load(World world, string relativePath) => Read(world, relativePath).LogTo(world.Log);

    /// <summary>Reads the effects of a content file as <see cref="Load"/> does, keeping the faults for the caller to log.</summary>
    public static EffectList Read(World world, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(world);
        var text = world.Content.LoadText(relativePath);
        if (text is null) return new EffectList(relativePath, new List<Particle>(), [$"[Particles]: The effect list \"{relativePath}\" is missing."]);
        var errors = new List<string>();
        var result = Parse(world, text, errors);
        for (var i = 0; i < errors.Count; i++) errors[i] = $"[Particles]: {relativePath}: {errors[i]}";
        return new EffectList(relativePath, result, errors);
    }

    public static List<Particle> Parse(World world, string json, List<string> errors)
    {
        var result = new List<Particle>();
        using var doc = JsonObjectText.Parse(json, errors, "the file is not valid JSON: ", "the file must be an object of named effects.");
        if (doc is null) return result;
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            var particle = ParseEffect(entry.Name, entry.Value, errors);
            if (particle is null) continue;
            result.Add(particle);
            world.Templates.Register(new Template(TEMPLATE_PREFIX + entry.Name, particle.particlePrefab!.Instantiate));
        }
        return result;
    }

    private static Particle? ParseEffect(string name, JsonElement value, List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            errors.Add("an effect has an empty name.");
            return null;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"effect \"{name}\" must be an object with \"layers\".");
            return null;
        }
        var preload = 1;
        JsonElement layersElement = default;
        var hasLayers = false;
        foreach (var property in value.EnumerateObject())
        {
            switch (property.Name)
            {
                case "layers":
                    layersElement = property.Value;
                    hasLayers = true;
                    break;
                case "preload":
                    if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out preload) || preload < 1 || preload > 256)
                    {
                        errors.Add($"effect \"{name}\": \"preload\" must be a whole number from 1 to 256.");
                        return null;
                    }
                    break;
                case "comment":
                    break;
                default:
                    errors.Add($"effect \"{name}\" has an unknown field \"{property.Name}\".");
                    return null;
            }
        }
        if (!hasLayers || layersElement.ValueKind != JsonValueKind.Array || layersElement.GetArrayLength() == 0)
        {
            errors.Add($"effect \"{name}\" needs a non-empty \"layers\" list.");
            return null;
        }
        var layers = new ParticleSettings[layersElement.GetArrayLength()];
        var index = 0;
        foreach (var layer in layersElement.EnumerateArray())
        {
            if (!ParticleSettings.TryParse(layer.GetRawText(), out var settings, out var error))
            {
                errors.Add($"effect \"{name}\", layer {index + 1}: {error}");
                return null;
            }
            layers[index++] = settings;
        }
        return new Particle(name, BuildTemplate(name, layers)) { preloadCount = preload };
    }

    /// <summary>A template of one effect object per layer: the root carries the first, children the rest.</summary>
    public static Template BuildTemplate(string name, IReadOnlyList<ParticleSettings> layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        if (layers.Count == 0) throw new ArgumentException("An effect needs at least one layer.", nameof(layers));
        return new Template(name, (world, parent) =>
        {
            // Built switched off and switched on once complete, so each system makes its particle buffer for its own
            // settings rather than first for the defaults.
            var root = new SceneObject(world, name, parent);
            root.SetActive(false);
            root.AddComponent<ParticleSystem>().Settings = layers[0];
            for (var i = 1; i < layers.Count; i++)
            {
                var child = new SceneObject(world, name + " " + (i + 1), root.Transform);
                child.AddComponent<ParticleSystem>().Settings = layers[i];
            }
            root.SetActive(true);
            return root;
        });
    }
}
