using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// The one place where enemies, obstacles, drops and finish lines reach the sound set, the particle service,
/// haptics and floating texts. Every cue is also announced through <see cref="Played"/>. A service that is not
/// running is skipped (an effect object of the caller's own then plays by itself); floating texts are drawn as
/// world labels until the floating-text service is part of the build, and switch to it here.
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
    public static void PlaySound(string clipField, float volume = 1f)
    {
        if (string.IsNullOrEmpty(clipField)) return;
        Raise(KIND_SOUND, clipField, volume);
        var clips = AudioController.IsInitialized ? AudioController.AudioClips : null;
        if (clips is null) return;
        var clip = clipField switch
        {
            "objectHit" => clips.objectHit,
            "obstcleDestroyed" => clips.obstcleDestroyed,
            "heal" => clips.heal,
            "reward" => clips.reward,
            "buff" => clips.buff,
            "debuff" => clips.debuff,
            _ => clips.GetClip(clipField),
        };
        if (clip is not null) AudioController.PlaySound(clip, volume);
    }

    /// <summary>Plays one clip of the sound set's list of screams, chosen at random.</summary>
    public static void PlayScream(World world)
    {
        var clips = AudioController.IsInitialized ? AudioController.AudioClips : null;
        if (clips is null)
        {
            Raise(KIND_SOUND, Screams[world.Random.Range(0, Screams.Length)], 1f);
            return;
        }
        var clip = clips.GetRandomScream(world.Random);
        Raise(KIND_SOUND, clip?.Name ?? "", 1f);
        if (clip is not null) AudioController.PlaySound(clip, 1f, 1f);
    }

    /// <summary>Plays the sound set's "shot" clip through its shot clip handler, which throttles and steps its pitch.</summary>
    public static void PlayShot()
    {
        Raise(KIND_SOUND, "shot", 1f);
        var clips = AudioController.IsInitialized ? AudioController.AudioClips : null;
        if (clips is null) return;
        if (clips.shotClipHandler is { } handler) handler.Play(clips.shot);
        else AudioController.PlaySound(clips.shot);
    }

    public static void PlayLightHaptic()
    {
        Raise(KIND_HAPTIC, HAPTIC_LIGHT, 1f);
        Haptic.Play(Haptic.HAPTIC_LIGHT);
    }

    /// <summary>Plays a registered effect by name at <paramref name="position"/>.</summary>
    public static void PlayParticle(string name, Vector3 position)
    {
        if (string.IsNullOrEmpty(name)) return;
        Raise(KIND_PARTICLE, name, 1f);
        if (ParticlesController.Instance is null || !ParticlesController.HasParticle(name)) return;
        ParticlesController.PlayParticleAt(name, position);
    }

    /// <summary>Plays an effect object the caller owns, where it stands.</summary>
    public static void PlayParticle(ParticleSystem? particle)
    {
        if (particle is null || particle.IsDestroyed) return;
        Raise(KIND_PARTICLE, particle.Name, 1f);
        if (ParticlesController.Instance is not null)
        {
            ParticlesController.PlayOwnedParticle(particle);
            return;
        }
        particle.SceneObject.SetActive(true);
        particle.Play();
    }

    /// <summary>
    /// Shows a floating text of <paramref name="kind"/> at <paramref name="position"/> through the floating-text
    /// service, or as a world label while the service is not running; none when it cannot be shown.
    /// </summary>
    public static Component? SpawnFloatingText(World world, string kind, Vector3 position, string text, float scaleMultiplier, Color color)
    {
        if (FloatingTextController.Instance is { IsDestroyed: false })
            return FloatingTextController.SpawnFloatingText(kind, text, position, Quaternion.Identity, scaleMultiplier, color);
        return FloatingWorldText.Spawn(world, kind, position, text, scaleMultiplier, color);
    }

    /// <summary>Rewrites a floating text while it shows.</summary>
    public static void SetFloatingText(Component? floatingText, string text)
    {
        switch (floatingText)
        {
            case FloatingTextBehavior behavior:
                behavior.SetText(text);
                break;
            case FloatingTextBaseBehavior other when other.TextRef is not null:
                other.TextRef.Value = text;
                break;
            case FloatingWorldText label:
                label.SetText(text);
                break;
        }
    }

    /// <summary>The words a floating text shows.</summary>
    public static string TextOf(Component? floatingText) => floatingText switch
    {
        FloatingTextBaseBehavior behavior => behavior.TextRef?.Value ?? "",
        FloatingWorldText label => label.Text,
        _ => "",
    };

    /// <summary>Whether a floating text is still on its way (not yet back in its pool).</summary>
    public static bool IsShowing(Component? floatingText) => floatingText is { IsDestroyed: false } && floatingText.SceneObject.ActiveInHierarchy;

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
