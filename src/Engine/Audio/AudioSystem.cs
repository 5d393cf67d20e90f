using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// The world's sound: the output device, the listener, the master volume, and the live sources, which it
/// updates once at the end of every frame (playback clocks, 3D attenuation and pan). The world is
/// left-handed, so a sound to the listener's +X is panned right.
/// </summary>
public sealed class AudioSystem
{
    private readonly World world;
    private readonly List<AudioSource> sources = new();
    private IAudioDevice device = new NullAudioDevice();
    private float masterVolume = 1f;

    internal AudioSystem(World world) => this.world = world;

    /// <summary>
    /// Where sound goes. Replacing it releases every voice on the old device and disposes it; looping
    /// sounds carry on on the new one.
    /// </summary>
    public IAudioDevice Device
    {
        get => device;
        set
        {
            var next = value ?? new NullAudioDevice();
            if (next == device) return;
            for (var i = 0; i < sources.Count; i++) sources[i].ReleaseVoices();
            var old = device;
            device = next;
            try { old.Dispose(); }
            catch (Exception e) { world.Log.Exception(e); }
        }
    }

    public AudioListener? Listener { get; set; }

    /// <summary>Multiplies every sound, 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>Sources enabled in the world.</summary>
    public int SourceCount => sources.Count;

    /// <summary>Advances every live source on unscaled time and hands the device its frame.</summary>
    public void Update()
    {
        var dt = world.Time.UnscaledDeltaTime;
        for (var i = 0; i < sources.Count; i++) sources[i].Tick(this, dt);
        try { device.Update(); }
        catch (Exception e) { world.Log.Exception(e); }
    }

    /// <summary>Stops every sound and closes the device (the host calls this when it exits).</summary>
    public void Shutdown()
    {
        for (var i = 0; i < sources.Count; i++)
        {
            sources[i].Stop();
            sources[i].ReleaseVoices();
        }
        Device = new NullAudioDevice();
    }

    /// <summary>The volume and pan a source plays at now: its volume × master × distance gain (3D), pan from the listener.</summary>
    public void Compute(AudioSource source, out float volume, out float pan)
    {
        var gain = source.Volume * masterVolume;
        pan = 0f;
        var blend = source.SpatialBlend;
        if (blend <= 0f)
        {
            volume = gain;
            return;
        }
        Vector3 listenerPosition;
        Quaternion listenerRotation;
        var listener = Listener;
        if (listener is not null && !listener.IsDestroyed)
        {
            listenerPosition = listener.Transform.Position;
            listenerRotation = listener.Transform.Rotation;
        }
        else
        {
            listenerPosition = Vector3.Zero;
            listenerRotation = Quaternion.Identity;
        }
        var offset = source.WorldPosition - listenerPosition;
        var distance = offset.Length();
        var attenuation = source.Attenuation(distance);
        volume = gain * (1f - blend + blend * attenuation);
        if (distance > 1e-4f)
        {
            var local = Vector3.Transform(offset, Quaternion.Inverse(listenerRotation));
            var spreadFactor = 1f - Math.Clamp(source.Spread, 0f, 180f) / 180f;
            pan = Math.Clamp(local.X / distance, -1f, 1f) * blend * spreadFactor;
        }
    }

    internal void Add(AudioSource source)
    {
        if (source.SystemSlot >= 0) return;
        source.SystemSlot = sources.Count;
        sources.Add(source);
    }

    internal void Remove(AudioSource source)
    {
        var slot = source.SystemSlot;
        if (slot < 0) return;
        var last = sources.Count - 1;
        sources[slot] = sources[last];
        sources[slot].SystemSlot = slot;
        sources.RemoveAt(last);
        source.SystemSlot = -1;
    }
}
