/*
 * Turns JSON text into named easings whose shape is a curve, and evaluates that curve for tweens.
 * LoadAll parses the whole text once and passes the array's entries in order to ReadEntry, which
 * gives back either a finished easing or null with a problem text. Only LoadAll logs, so
 * ReadEntry's messages are fragments that it completes with the file name and entry number.
 * Nothing is cached here: another call to LoadAll builds new easings.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine;
using Engine.Diagnostics;

namespace Corvel;

/// <summary>A named easing drawn as an authored curve over [0, 1]; its value at p is the curve at p.</summary>
public sealed class CustomEasingFunction : IEasingFunction
{
    public string name = "";
    /// <summary>
    /// A straight line from (0, 0) to (1, 1), so an easing made without a curve leaves progress
    /// unchanged: 0.25 gives 0.25.
    /// </summary>
    public AnimationCurve easingCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>
    /// Interpolate does not use this: p is already normalised. LoadAll lets in only finite values
    /// above zero, but the constructor and the field itself check nothing.
    /// </summary>
    public float totalEasingTime = 1f;

    public CustomEasingFunction()
    {
    }

    public CustomEasingFunction(string name, AnimationCurve easingCurve, float totalEasingTime = 1f)
    {
        this.name = name;
        this.easingCurve = easingCurve;
        this.totalEasingTime = totalEasingTime;
    }

    public float Interpolate(float p) => easingCurve.Evaluate(p);

    public override string ToString() => name;

    /// <summary>
    /// Reads a list of custom easings: [{"name": "...", "totalEasingTime": 1, "easingCurve": [keys]}, ...].
    /// A bad entry is logged and skipped; a file that is not a list yields none.
    /// </summary>
    public static CustomEasingFunction[] LoadAll(string json, Log log, string fileName = "tween/CustomEasings.json")
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log.Error($"[Tween]: {fileName} is not valid JSON ({e.Message}); no custom easing is loaded.");
            return [];
        }
        // The elements read below are views into the document, so every entry must be fully
        // converted before it is disposed.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                log.Error($"[Tween]: {fileName} must be a list of custom easings; no custom easing is loaded.");
                return [];
            }
            var result = new List<CustomEasingFunction>();
            var index = 0;
            foreach (var entry in document.RootElement.EnumerateArray())
            {
                // Counted before the read and for bad entries too, so the number is the entry's
                // place in the file, from 1: if the second of three is bad, the log says #2 and
                // two easings are returned.
                index++;
                var easing = ReadEntry(entry, out var problem);
                if (easing is null)
                {
                    log.Error($"[Tween]: {fileName}, custom easing #{index}: {problem}; the entry is skipped.");
                    continue;
                }
                result.Add(easing);
            }
            return [.. result];
        }
    }

    private static CustomEasingFunction? ReadEntry(JsonElement entry, out string problem)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problem = "an entry must be an object with \"name\" and \"easingCurve\"";
            return null;
        }
        // The kind is tested before GetString, which throws on a number or an object.
        if (!entry.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(nameElement.GetString()))
        {
            problem = "\"name\" must be a non-empty text";
            return null;
        }
        var name = nameElement.GetString()!;
        if (!entry.TryGetProperty("easingCurve", out var curveElement))
        {
            problem = $"\"{name}\" has no \"easingCurve\"";
            return null;
        }
        AnimationCurve? curve;
        try
        {
            // A failure here must end as a problem text: an exception that escaped would lose the
            // whole list, not just this entry.
            curve = curveElement.Deserialize(CurveInfo());
        }
        catch (JsonException e)
        {
            problem = $"the curve of \"{name}\" cannot be read ({e.Message})";
            return null;
        }
        catch (InvalidOperationException e)
        {
            problem = $"the curve of \"{name}\" cannot be read ({e.Message})";
            return null;
        }
        if (curve is null || curve.Length == 0)
        {
            problem = $"the curve of \"{name}\" has no keys";
            return null;
        }
        var total = 1f;
        if (entry.TryGetProperty("totalEasingTime", out var totalElement))
        {
            // The kind comes first because TryGetSingle throws on anything but a number. A value
            // too large for a float, such as 1e39, can be read as infinity, hence the finite test.
            // A missing property keeps 1.
            if (totalElement.ValueKind != JsonValueKind.Number || !totalElement.TryGetSingle(out total) || !float.IsFinite(total) || total <= 0f)
            {
                problem = $"\"totalEasingTime\" of \"{name}\" must be a positive number";
                return null;
            }
        }
        problem = "";
        return new CustomEasingFunction(name, curve, total);
    }

    // The curve's own converter, without runtime code or reflection; made for each read, as the easings are read once.
    private static JsonTypeInfo<AnimationCurve> CurveInfo() =>
        JsonMetadataServices.CreateValueInfo<AnimationCurve>(new JsonSerializerOptions { TypeInfoResolver = JsonTypeInfoResolver.Combine() }, new AnimationCurveJsonConverter());
}
