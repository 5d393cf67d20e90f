using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// A sound player on a scene object. Whether it is playing, and how far it has got (<see cref="Time"/>),
/// is kept by the engine on unscaled time × <see cref="Pitch"/>, so a headless run knows exactly when a
/// sound ends. Disabling the component (or deactivating its object) stops it.
/// <para>A 2D sound (<see cref="SpatialBlend"/> 0) plays at <see cref="Volume"/> in the middle; a 3D
/// sound (1) is attenuated by distance from the listener (<see cref="RolloffMode"/> between
/// <see cref="MinDistance"/> and <see cref="MaxDistance"/>) and panned by where it is relative to the
/// listener; values between blend the two.</para>
/// </summary>
public sealed class AudioSource : Component
{
    public const int MaxOneShots = 4;

    private readonly OneShot[] oneShots = new OneShot[MaxOneShots];
    private AudioSystem? system;
    private IAudioDevice? voiceDevice;
    private AudioClip? voiceClip;
    private int voice;
    private bool playing;
    private bool justStarted;
    private float time;
    // One-shots still sounding: a source that plays nothing has nothing to tick.
    private int sounding;

    internal int SystemSlot = -1;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>Playback speed; 2 plays an octave up and twice as fast. 0 to 3.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }

    /// <summary>0 for a 2D sound, 1 for a fully 3D one.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Gain (0..1) of the distance over <see cref="MaxDistance"/> (0..1), for <see cref="AudioRolloffMode.Custom"/>; linear when none.</summary>
    public Func<float, float>? CustomRolloff { get; set; }

    /// <summary>Degrees over which a 3D sound spreads between the speakers: 0 pans fully, 180 or more not at all.</summary>
    public float Spread { get; set; }

    public bool PlayOnEnable { get; set; }

    /// <summary>Playing the clip, or any one-shot.</summary>
    public bool IsPlaying
    {
        get
        {
            if (playing) return true;
            for (var i = 0; i < oneShots.Length; i++)
            {
                if (oneShots[i].Clip is not null) return true;
            }
            return false;
        }
    }

    /// <summary>Seconds into the clip (in the clip's own time).</summary>
    public float Time => time;

    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;

    /// <summary>Plays <see cref="Clip"/> from the start. Without a clip nothing plays.</summary>
    public void Play()
    {
        var clip = Clip;
        StopMain();
        if (clip is null || !IsActiveAndEnabled) return;
        playing = true;
        justStarted = true;
        time = 0f;
        var s = Attach();
        if (s is null) return;
        EnsureVoice(s.Device, clip);
        if (voice != 0)
        {
            Apply(s, voice, 1f);
            s.Device.Start(voice, Loop);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        var s = Attach();
        if (s is null) return;
        var slot = 0;
        for (var i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].Clip is null) { slot = i; break; }
            if (oneShots[i].Time > oneShots[slot].Time) slot = i; // all busy: replace the one furthest along
        }
        EndOneShot(slot);
        ref var o = ref oneShots[slot];
        sounding++;
        o.Clip = clip;
        o.Time = 0f;
        o.JustStarted = true;
        o.VolumeScale = Mathf.Clamp01(volumeScale);
        o.Device = s.Device;
        o.Voice = s.Device.CreateVoice(clip);
        if (o.Voice != 0)
        {
            Apply(s, o.Voice, o.VolumeScale);
            s.Device.Start(o.Voice, false);
        }
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        for (var i = 0; i < oneShots.Length; i++) EndOneShot(i);
    }

    /// <summary>Gain of this source's distance roll-off at <paramref name="distance"/> from the listener.</summary>
    public float Attenuation(float distance)
    {
        var min = Math.Max(1e-4f, MinDistance);
        var max = Math.Max(min, MaxDistance);
        var d = Math.Max(0f, distance);
        switch (RolloffMode)
        {
            case AudioRolloffMode.Linear:
                return d <= min ? 1f : d >= max ? 0f : 1f - (d - min) / (max - min);
            case AudioRolloffMode.Custom:
            {
                var x = Mathf.Clamp01(d / max);
                var f = CustomRolloff;
                return Mathf.Clamp01(f is null ? 1f - x : f(x));
            }
            default:
                return min / Math.Clamp(d, min, max);
        }
    }

    internal void Tick(AudioSystem s, float dt)
    {
        if (!playing && sounding == 0) return;
        if (playing)
        {
            var clip = Clip;
            if (clip is null || clip != voiceClip && voiceClip is not null)
            {
                // The clip was swapped or removed under a playing source: it stops, as a player would.
                StopMain();
            }
            else
            {
                // The frame that started the sound does not count towards it.
                if (justStarted) justStarted = false;
                else time += dt * pitch;
                var length = clip.Length;
                if (time >= length - 0.5f / clip.SampleRate)
                {
                    if (Loop && length > 0f) time %= length;
                    else StopMain();
                }
                if (playing)
                {
                    if (voiceDevice != s.Device)
                    {
                        // A new device: looping sounds carry on there; others end silently on the engine clock.
                        ReleaseVoice();
                        if (Loop)
                        {
                            EnsureVoice(s.Device, clip);
                            if (voice != 0) s.Device.Start(voice, true);
                        }
                    }
                    if (voice != 0) Apply(s, voice, 1f);
                }
            }
        }

        for (var i = 0; i < oneShots.Length; i++)
        {
            ref var o = ref oneShots[i];
            if (o.Clip is null) continue;
            if (o.JustStarted) o.JustStarted = false;
            else o.Time += dt * pitch;
            if (o.Time >= o.Clip.Length - 0.5f / o.Clip.SampleRate || o.Device != s.Device) EndOneShot(i);
            else if (o.Voice != 0) Apply(s, o.Voice, o.VolumeScale);
        }
    }

    /// <summary>Drops every voice (the device is going away).</summary>
    internal void ReleaseVoices()
    {
        ReleaseVoice();
        for (var i = 0; i < oneShots.Length; i++)
        {
            ref var o = ref oneShots[i];
            if (o.Voice != 0) o.Device?.DestroyVoice(o.Voice);
            o.Voice = 0;
            o.Device = null;
        }
    }

    protected override void OnEnabled()
    {
        Attach();
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        Stop();
        ReleaseVoice();
        system?.Remove(this);
        system = null;
    }

    private AudioSystem? Attach()
    {
        if (system is null && SceneObject is not null)
        {
            system = World.Audio;
            system.Add(this);
        }
        return system;
    }

    private void Apply(AudioSystem s, int v, float volumeScale)
    {
        s.Compute(this, out var gain, out var pan);
        s.Device.SetVoice(v, gain * volumeScale, pitch, pan);
    }

    private void EnsureVoice(IAudioDevice device, AudioClip clip)
    {
        if (voice != 0 && voiceDevice == device && voiceClip == clip) return;
        ReleaseVoice();
        voice = device.CreateVoice(clip);
        voiceDevice = device;
        voiceClip = clip;
    }

    private void ReleaseVoice()
    {
        if (voice != 0) voiceDevice?.DestroyVoice(voice);
        voice = 0;
        voiceDevice = null;
        voiceClip = null;
    }

    private void StopMain()
    {
        if (playing && voice != 0) voiceDevice?.Stop(voice);
        playing = false;
        time = 0f;
    }

    private void EndOneShot(int i)
    {
        ref var o = ref oneShots[i];
        if (o.Clip is not null) sounding--;
        if (o.Voice != 0) o.Device?.DestroyVoice(o.Voice);
        o = default;
    }

    internal Vector3 WorldPosition => Transform.Position;

    private struct OneShot
    {
        public AudioClip? Clip;
        public IAudioDevice? Device;
        public int Voice;
        public float Time;
        public float VolumeScale;
        public bool JustStarted;
    }
}
