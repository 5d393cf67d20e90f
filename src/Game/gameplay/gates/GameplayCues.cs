using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// Where gates and boosters reach the sound set and the particle service. Until the audio and particle services
/// are part of the build, named sounds and named effects are only announced through <see cref="Played"/>;
/// each call switches to its service here, and nowhere else, once it lands. Effect objects that a gate or
/// booster owns are played directly.
/// </summary>
public static class GameplayCues
{
    public const string KIND_SOUND = "sound";
    public const string KIND_PARTICLE = "particle";

    public const string SOUND_OBJECT_HIT = "objectHit";
    public const string SOUND_BUFF = "buff";
    public const string SOUND_DEBUFF = "debuff";

    /// <summary>Raised for every cue: its kind, its name and where it plays (zero for sounds).</summary>
    public static event Action<string, string, Vector3>? Played;

    /// <summary>Plays a clip of the sound set by its field name, at volume 1 and pitch 1.</summary>
    public static void PlaySound(string clipField) => Played?.Invoke(KIND_SOUND, clipField, Vector3.Zero);

    /// <summary>Plays a registered effect by name at <paramref name="position"/>.</summary>
    public static void PlayParticle(string name, Vector3 position) => Played?.Invoke(KIND_PARTICLE, name, position);

    /// <summary>Starts an effect object the caller owns, where it stands.</summary>
    public static void PlayParticle(ParticleSystem particle)
    {
        particle.SceneObject.SetActive(true);
        particle.Clear();
        particle.Play();
        Played?.Invoke(KIND_PARTICLE, particle.Name, particle.Transform.Position);
    }

    /// <summary>Forgets the subscribers (cold restart, tests).</summary>
    public static void UnloadStatic() => Played = null;
}
