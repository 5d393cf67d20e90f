using System.Numerics;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// Where gates and boosters reach the sound set and the particle service. Every cue is also announced through
/// <see cref="Played"/>. Named effects play only when registered, so a scene without the effect set stays
/// quiet rather than logging at every bullet. An effect object of the caller's own plays through the service
/// when it runs, and directly otherwise; either way <c>ended</c> runs once it has finished.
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
    public static void PlaySound(string clipField)
    {
        var clips = AudioController.AudioClips;
        if (clips is not null)
        {
            var clip = clipField switch
            {
                SOUND_OBJECT_HIT => clips.objectHit,
                SOUND_BUFF => clips.buff,
                SOUND_DEBUFF => clips.debuff,
                _ => null,
            };
            if (clip is not null) AudioController.PlaySound(clip, 1f, 1f);
        }
        Played?.Invoke(KIND_SOUND, clipField, Vector3.Zero);
    }

    /// <summary>Plays a registered effect by name hash at <paramref name="position"/>.</summary>
    public static void PlayParticle(string name, int nameHash, Vector3 position)
    {
        if (ParticlesController.HasParticle(nameHash)) ParticlesController.PlayParticleAt(nameHash, position);
        Played?.Invoke(KIND_PARTICLE, name, position);
    }

    /// <summary>Starts an effect object the caller owns, where it stands; <paramref name="ended"/> runs when it has finished.</summary>
    public static TweenCase? PlayParticle(ParticleSystem particle, Action ended)
    {
        TweenCase? wait = null;
        if (ParticlesController.Instance is { IsDestroyed: false })
        {
            ParticlesController.PlayOwnedParticle(particle, ended);
        }
        else
        {
            particle.SceneObject.SetActive(true);
            particle.Clear();
            particle.Play();
            wait = particle.WaitForEnd().OnComplete(ended);
        }
        Played?.Invoke(KIND_PARTICLE, particle.Name, particle.Transform.Position);
        return wait;
    }

    /// <summary>Forgets the subscribers (cold restart, tests).</summary>
    public static void UnloadStatic() => Played = null;
}
