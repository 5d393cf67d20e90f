/*
 * Decides whether a requested clip is played, at what pitch and on which player. Both Play
 * overloads go straight to the AudioController pool while advancedSettings is off; otherwise Admit
 * applies the delay and pitch rules first, and PlayCustom takes over when a customAudioSource is
 * set. Init subscribes to AudioController.VolumeChanged, which keeps a custom source in step with
 * volume changes, until Unload. TryParse builds a handler from JSON, refusing unknown fields and
 * bad values.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Audio;

namespace Corvel;

/// <summary>
/// Plays a repeated sound (a gun shot): with advanced settings it drops plays closer than
/// <see cref="minDelay"/> and, with dynamic pitch, climbs from the first pitch towards the second over
/// <see cref="pitchSteps"/> plays, falling back once it has been silent for <see cref="pitchResetTime"/>.
/// </summary>
public sealed class AudioClipHandler
{
    /// <summary>
    /// Picks the volume that scales customAudioSource; plays through the pool use the sound volume
    /// whatever is set here.
    /// </summary>
    public AudioType audioType = AudioType.Sound;
    public float clipVolume = 1f;
    public bool advancedSettings;
    public float minDelay;
    public bool dynamicPitch;
    public FloatRange pitchRange = new(1f, 1f);
    public int pitchSteps = 1;
    public float pitchResetTime;
    public AudioSource? customAudioSource;

    /// <summary>
    /// The lowest float lets the first play through: adding an ordinary minDelay to it still gives
    /// a time far below the game time.
    /// </summary>
    private float lastPlayedTime = float.MinValue;
    private int currentPitchStep;
    /// <summary>
    /// Holds a deadline, the last admitted play's time plus pitchResetTime, not the time of the
    /// step itself.
    /// </summary>
    private float lastPitchStepTime;
    private TweenCase? volumeCase;
    private Action<AudioType, float>? volumeHandler;

    public float LastPlayedTime => lastPlayedTime;

    public int CurrentPitchStep => currentPitchStep;

    /// <summary>Subscribes to volume changes and forgets the last play.</summary>
    public void Init()
    {
        // Unsubscribing first keeps a single subscription when Init runs again; otherwise each
        // volume change would call the handler twice.
        Unload();
        volumeHandler ??= OnVolumeChanged;
        AudioController.VolumeChanged += volumeHandler;
        lastPlayedTime = float.MinValue;
    }

    public void Play(AudioClip? clip)
    {
        var pitch = 1f;
        if (!advancedSettings)
        {
            AudioController.PlaySound(clip, clipVolume, pitch);
            return;
        }
        if (!Admit(ref pitch)) return;
        // A destroyed custom source still counts as set, so the play is silent instead of going to
        // the pool.
        if (customAudioSource is not null) PlayCustom(clip, pitch);
        else AudioController.PlaySound(clip, clipVolume, pitch);
    }

    public void Play(AudioClip? clip, Vector3 position)
    {
        var pitch = 1f;
        if (!advancedSettings)
        {
            AudioController.PlaySound(clip, position, clipVolume, pitch);
            return;
        }
        if (!Admit(ref pitch)) return;
        if (customAudioSource is not null)
        {
            if (!customAudioSource.IsDestroyed) customAudioSource.Transform.Position = position;
            PlayCustom(clip, pitch);
        }
        else
        {
            AudioController.PlaySound(clip, position, clipVolume, pitch);
        }
    }

    /// <summary>Animates <see cref="clipVolume"/> (dedicated player only); none otherwise.</summary>
    public TweenCase? DoVolume(float volume, float duration)
    {
        if (!advancedSettings || customAudioSource is null) return null;
        // Two live tweens would both write clipVolume, so the earlier one is killed. The player
        // itself gets the new factor at the next play or volume change.
        volumeCase?.Kill();
        var from = clipVolume;
        volumeCase = Tween.DoFloat(from, volume, duration, v => clipVolume = v);
        return volumeCase;
    }

    public void StopPlaying()
    {
        if (advancedSettings && customAudioSource is { IsDestroyed: false } source) source.Stop();
    }

    public void OnVolumeChanged(AudioType type, float volume)
    {
        // Uses the same product as PlayCustom: a clipVolume of 0.5 and a new type volume of 0.4
        // give 0.2.
        if (advancedSettings && customAudioSource is { IsDestroyed: false } source && type == audioType) source.Volume = clipVolume * volume;
    }

    public void Unload()
    {
        if (volumeHandler is not null) AudioController.VolumeChanged -= volumeHandler;
    }

    /// <summary>Reads a handler from content (field names as in code; the pitch range as [first, second]).</summary>
    public static bool TryParse(JsonElement value, out AudioClipHandler handler, out string? error)
    {
        // On failure the handler may hold the fields read so far, so callers use it only when the
        // result is true.
        handler = new AudioClipHandler();
        error = null;
        if (value.ValueKind != JsonValueKind.Object)
        {
            error = "a clip handler must be an object.";
            return false;
        }
        try
        {
            foreach (var p in value.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "audioType":
                        // Names are case-sensitive. Enum.TryParse also accepts numeric text, so
                        // IsDefined is needed to refuse "7", while "1" passes as Sound.
                        if (!Enum.TryParse<AudioType>(p.Value.GetString(), false, out var type) || !Enum.IsDefined(type))
                        {
                            error = "\"audioType\" must be \"Music\" or \"Sound\".";
                            return false;
                        }
                        handler.audioType = type;
                        break;
                    case "clipVolume": handler.clipVolume = p.Value.GetSingle(); break;
                    case "advancedSettings": handler.advancedSettings = p.Value.GetBoolean(); break;
                    case "minDelay": handler.minDelay = p.Value.GetSingle(); break;
                    case "dynamicPitch": handler.dynamicPitch = p.Value.GetBoolean(); break;
                    case "pitchSteps": handler.pitchSteps = p.Value.GetInt32(); break;
                    case "pitchResetTime": handler.pitchResetTime = p.Value.GetSingle(); break;
                    case "pitchRange":
                        if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2)
                        {
                            error = "\"pitchRange\" must be a pair [first, second].";
                            return false;
                        }
                        handler.pitchRange = new FloatRange(p.Value[0].GetSingle(), p.Value[1].GetSingle());
                        break;
                    default:
                        error = $"\"{p.Name}\" is not a field of a clip handler.";
                        return false;
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // The JSON getters throw InvalidOperationException for a wrong kind and
            // FormatException for a number that does not fit, such as 1.5 for pitchSteps.
            error = "a value has the wrong kind: " + e.Message;
            return false;
        }
        if (handler.clipVolume < 0f || handler.clipVolume > 1f || handler.minDelay < 0f || handler.pitchResetTime < 0f)
        {
            error = "\"clipVolume\" must be from 0 to 1, and \"minDelay\" and \"pitchResetTime\" cannot be negative.";
            return false;
        }
        if (handler.pitchSteps < 1)
        {
            error = "\"pitchSteps\" must be at least 1.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Only an admitted play moves lastPlayedTime, so refused ones do not extend the wait. With
    /// minDelay 0.25 and a play at 2.0, one at 2.125 is refused and one at 2.25 is admitted.
    /// </summary>
    private bool Admit(ref float pitch)
    {
        var now = AudioController.GameTime;
        if (now < lastPlayedTime + minDelay) return false;
        lastPlayedTime = now;
        if (dynamicPitch)
        {
            // The step counts up first and returns to 0 if the deadline has passed. With a range
            // of 1 to 2 and pitchSteps 4, plays inside the deadline after a reset get 1.25, 1.5,
            // 1.75 and 2, then stay at 2.
            currentPitchStep++;
            if (now > lastPitchStepTime) currentPitchStep = 0;
            lastPitchStepTime = now + pitchResetTime;
            // A handler without steps goes straight to the second pitch on its second play.
            var k = pitchSteps > 0 ? Math.Clamp(currentPitchStep / (float)pitchSteps, 0f, 1f) : currentPitchStep > 0 ? 1f : 0f;
            pitch = pitchRange.Lerp(k);
        }
        return true;
    }

    private void PlayCustom(AudioClip? clip, float pitch)
    {
        var source = customAudioSource!;
        if (source.IsDestroyed) return;
        source.Clip = clip;
        source.Volume = AudioController.GetVolume(audioType) * clipVolume;
        source.Pitch = pitch;
        source.Play();
    }
}
