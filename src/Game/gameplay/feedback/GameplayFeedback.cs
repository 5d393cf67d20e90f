using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// The one place where enemies, obstacles, drops and finish lines reach the sound set, the particle service,
/// haptics and floating texts. Until those services are part of the build, particles play on the caller's own
/// effect objects, named effects and sounds are only announced through <see cref="Played"/>, and floating texts
/// are drawn as world labels; each call switches to its service here, and nowhere else, once it lands.
/// </summary>
public static class GameplayFeedback
{
    public const string KIND_SOUND = "sound";
    public const string KIND_PARTICLE = "particle";
    public const string KIND_HAPTIC = "haptic";
    public const string HAPTIC_LIGHT = "light";

    /// <summary>The clips of the sound set's <c>screams</c> list.</summary>
    public static readonly string[] Screams = ["scream_1", "scream_2", "scream_3"];

    /// <summary>Raised for every cue sent: its kind (sound, particle, haptic), its name and its volume (1 for the others).</summary>
    public static event Action<string, string, float>? Played;

    /// <summary>Plays a clip of the sound set by its field name ("objectHit", "obstcleDestroyed", "heal", "reward" ...).</summary>
    public static void PlaySound(string clipField, float volume = 1f) => Raise(KIND_SOUND, clipField, volume);

    /// <summary>Plays one clip of the sound set's list of screams, chosen at random.</summary>
    public static void PlayScream(World world) => Raise(KIND_SOUND, Screams[world.Random.Range(0, Screams.Length)], 1f);

    public static void PlayLightHaptic() => Raise(KIND_HAPTIC, HAPTIC_LIGHT, 1f);

    /// <summary>Plays a registered effect by name at <paramref name="position"/>.</summary>
    public static void PlayParticle(string name, Vector3 position)
    {
        if (string.IsNullOrEmpty(name)) return;
        Raise(KIND_PARTICLE, name, 1f);
    }

    /// <summary>Plays an effect object the caller owns, where it stands.</summary>
    public static void PlayParticle(ParticleSystem? particle)
    {
        if (particle is null || particle.IsDestroyed) return;
        particle.SceneObject.SetActive(true);
        particle.Play();
        Raise(KIND_PARTICLE, particle.Name, 1f);
    }

    /// <summary>Shows a floating text of <paramref name="kind"/> at <paramref name="position"/>; none when it cannot be shown.</summary>
    public static FloatingWorldText? SpawnFloatingText(World world, string kind, Vector3 position, string text, float scaleMultiplier, Color color) =>
        FloatingWorldText.Spawn(world, kind, position, text, scaleMultiplier, color);

    private static void Raise(string kind, string name, float volume) => Played?.Invoke(kind, name, volume);

    /// <summary>Releases what the game scene made: the pools of floating texts.</summary>
    public static void Unload() => FloatingWorldText.Unload();

    /// <summary>Forgets the subscribers and pools (cold restart, tests).</summary>
    public static void UnloadStatic()
    {
        Played = null;
        FloatingWorldText.UnloadStatic();
    }
}
