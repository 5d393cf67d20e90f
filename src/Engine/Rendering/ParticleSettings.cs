using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// Everything that describes one effect, readable from JSON so content can author effects. Field names
/// are matched without regard to case; enumerations are written by name ("Cone", "World", "Spark").
/// </summary>
public sealed record ParticleSettings
{
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; init; } = 1f;

    public bool Loop { get; init; }

    /// <summary>Seconds between <see cref="ParticleSystem.Play"/> and the first emission.</summary>
    public float StartDelay { get; init; }

    /// <summary>Starts playing whenever its object becomes active (as when it comes out of a pool).</summary>
    public bool PlayOnEnable { get; init; } = true;

    /// <summary>Advances on unscaled time, so the effect runs on while the game is paused.</summary>
    public bool UseUnscaledTime { get; init; }

    public int MaxParticles { get; init; } = 100;

    public ParticleRange StartLifetime { get; init; } = 1f;

    public ParticleRange StartSpeed { get; init; } = 2f;

    public ParticleRange StartSize { get; init; } = 0.2f;

    public ParticleColorRange StartColor { get; init; } = Color.White;

    /// <summary>Initial turn in degrees.</summary>
    public ParticleRange StartRotation { get; init; }

    /// <summary>Spin in degrees per second.</summary>
    public ParticleRange AngularVelocity { get; init; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; init; } = 10f;

    public ParticleBurst[] Bursts { get; init; } = [];

    public ParticleShapeType Shape { get; init; } = ParticleShapeType.Cone;

    public float Radius { get; init; } = 0.1f;

    /// <summary>Half angle of the cone in degrees.</summary>
    public float Angle { get; init; } = 25f;

    public Vector3 BoxSize { get; init; } = Vector3.One;

    /// <summary>Sphere and cone: born on the rim rather than inside.</summary>
    public bool EmitFromShell { get; init; }

    /// <summary>Multiplier of the world's gravity (9.81 m/s² down).</summary>
    public float GravityModifier { get; init; }

    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag { get; init; }

    public ParticleSimulationSpace SimulationSpace { get; init; } = ParticleSimulationSpace.Local;

    /// <summary>Multiplies the start colour over each particle's life; none keeps the start colour.</summary>
    public ParticleGradient? ColorOverLifetime { get; init; }

    /// <summary>Multiplies the start size over each particle's life; none keeps the start size.</summary>
    public ParticleCurve? SizeOverLifetime { get; init; }

    public ParticleRenderShape RenderShape { get; init; } = ParticleRenderShape.Billboard;

    public ParticleBlendMode BlendMode { get; init; } = ParticleBlendMode.Alpha;

    /// <summary>Sparks: seconds of travel the streak shows behind the particle.</summary>
    public float SparkLength { get; init; } = 0.05f;

    public const float Gravity = 9.81f;

    /// <summary>
    /// Room for the frame a particle is emitted in, beyond its lifetime: the clock's longest frame (0.1 s) at more than
    /// twice the speed.
    /// </summary>
    public const float PeakFrameAllowance = 0.25f;

    /// <summary>
    /// The most particles one play can have alive at once, never above <see cref="MaxParticles"/>: what the rate emits
    /// over the longest lifetime (and one frame), plus every burst of the play, or, looping, the bursts of as many cycles
    /// as that span can meet. The particle buffer is made this large.
    /// </summary>
    [JsonIgnore]
    public int PeakParticles
    {
        get
        {
            var cap = Math.Max(1, MaxParticles);
            var span = (double)Math.Max(0.001f, Math.Max(StartLifetime.Min, StartLifetime.Max)) + PeakFrameAllowance;
            var peak = 0.0;
            if (RateOverTime > 0f) peak += Math.Ceiling(RateOverTime * (Loop ? span : Math.Min(span, Duration))) + 1;
            var perCycle = 0.0;
            for (var b = 0; b < Bursts.Length && Duration > 0f; b++)
            {
                var burst = Bursts[b];
                // The cycles a play reaches, found as the play finds them.
                for (var c = 0; c < burst.Cycles; c++)
                {
                    if (burst.Time + c * burst.Interval >= Duration) break;
                    perCycle += (double)burst.Count + burst.CountVariance;
                    if (perCycle >= cap) break;
                }
            }
            peak += Loop ? perCycle * (Math.Floor(span / Duration) + 1) : perCycle;
            return (int)Math.Clamp(peak, 1, cap);
        }
    }

    /// <summary>Reading options: case-insensitive names, enumerations by name, comments and trailing commas allowed.</summary>
    public static JsonSerializerOptions JsonOptions { get; } = CreateOptions();

    /// <summary>Reads one effect. A fault is reported in <paramref name="error"/>, never thrown.</summary>
    public static bool TryParse(string json, out ParticleSettings settings, out string? error)
    {
        settings = new ParticleSettings();
        var parsed = Content.JsonObjectText.Deserialize<ParticleSettings>(json, JsonOptions, "The effect is empty (null).", out error);
        if (parsed is null) return false;
        error = parsed.Validate();
        if (error is not null) return false;
        settings = parsed;
        return true;
    }

    /// <summary>
    /// Reads a set of named effects ({ "name": { ... }, ... }). Each faulty effect is named in
    /// <paramref name="errors"/> and left out; the rest are kept.
    /// </summary>
    public static Dictionary<string, ParticleSettings> ParseLibrary(string json, List<string> errors)
    {
        var result = new Dictionary<string, ParticleSettings>(StringComparer.Ordinal);
        using var doc = Content.JsonObjectText.Parse(json, errors, "", "The effect list must be an object of named effects.");
        if (doc is null) return result;
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (TryParse(entry.Value.GetRawText(), out var settings, out var error)) result[entry.Name] = settings;
            else errors.Add($"Effect \"{entry.Name}\": {error}");
        }
        return result;
    }

    /// <summary>The first rule this effect breaks, or null.</summary>
    public string? Validate()
    {
        if (!(Duration > 0f)) return "\"duration\" must be above 0.";
        if (MaxParticles < 1 || MaxParticles > 100000) return "\"maxParticles\" must be between 1 and 100000.";
        if (!(StartLifetime.Min > 0f) || !(StartLifetime.Max > 0f)) return "\"startLifetime\" must be above 0.";
        if (StartDelay < 0f || float.IsNaN(StartDelay)) return "\"startDelay\" cannot be negative.";
        if (RateOverTime < 0f || float.IsNaN(RateOverTime)) return "\"rateOverTime\" cannot be negative.";
        if (Drag < 0f || float.IsNaN(Drag)) return "\"drag\" cannot be negative.";
        if (Bursts is null) return "\"bursts\" cannot be null.";
        for (var i = 0; i < Bursts.Length; i++)
        {
            var b = Bursts[i];
            if (b is null) return $"Burst {i + 1} is null.";
            if (b.Count < 0 || b.CountVariance < 0) return $"Burst {i + 1}: the count cannot be negative.";
            if (b.Cycles < 1) return $"Burst {i + 1}: \"cycles\" must be at least 1.";
            if (b.Cycles > 1 && !(b.Interval > 0f)) return $"Burst {i + 1}: a repeating burst needs an \"interval\" above 0.";
            if (b.Time < 0f) return $"Burst {i + 1}: \"time\" cannot be negative.";
        }
        return null;
    }

    private static JsonSerializerOptions CreateOptions() =>
        EngineJsonContext.Default.ReadingOptions(new ColorJsonConverter(), new Vector3JsonConverter());
}
