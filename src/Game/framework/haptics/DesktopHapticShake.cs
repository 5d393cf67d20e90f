using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>
/// Where there is no vibrator, a haptic pulse shakes the active camera a little for the pulse's length. The
/// offset is added after the frame (so a follow rig never smooths towards it) and taken off again before the
/// next per-frame updates; pulses that overlap take the stronger, they do not add up.
/// </summary>
public sealed class DesktopHapticShake : Component, IUpdatable
{
    public const string OBJECT_NAME = "[HAPTIC SHAKE]";

    /// <summary>World units of shake for the weakest pulse, and the extra at full intensity.</summary>
    public float baseAmplitude = 0.035f;
    public float intensityAmplitude = 0.07f;

    private float remaining;
    private float duration;
    private float amplitude;
    private Transform? shaken;
    private Vector3 applied;
    private Action? frameEnded;

    public static DesktopHapticShake Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var host = new SceneObject(world, OBJECT_NAME);
        host.DontDestroyOnLoad();
        return host.AddComponent<DesktopHapticShake>();
    }

    public bool IsShaking => remaining > 0f;

    /// <summary>The offset currently added to the camera.</summary>
    public Vector3 AppliedOffset => applied;

    public void Pulse(float seconds, float intensity)
    {
        if (!(seconds > 0f)) return;
        var strength = baseAmplitude + intensityAmplitude * Math.Clamp(float.IsNaN(intensity) ? 0f : intensity, 0f, 1f);
        var current = remaining > 0f ? amplitude * (remaining / duration) : 0f;
        if (strength < current) return;
        amplitude = strength;
        duration = seconds;
        remaining = seconds;
    }

    public void Update() => Restore();

    protected override void OnEnabled()
    {
        frameEnded ??= ApplyAfterFrame;
        World.FrameEnded += frameEnded;
    }

    protected override void OnDisabled()
    {
        if (frameEnded is not null) World.FrameEnded -= frameEnded;
        Restore();
        remaining = 0f;
    }

    private void ApplyAfterFrame()
    {
        Restore();
        if (remaining <= 0f) return;
        var camera = World.Graphics.ActiveCamera;
        remaining -= World.Time.UnscaledDeltaTime;
        if (camera is null || camera.IsDestroyed) return;
        var fade = Math.Clamp(remaining / duration, 0f, 1f);
        var r = World.Random;
        var offset = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), 0f) * (amplitude * fade);
        shaken = camera.Transform;
        shaken.Position += offset;
        applied = offset;
    }

    private void Restore()
    {
        if (shaken is not null && !shaken.SceneObject.IsDestroyed) shaken.Position -= applied;
        shaken = null;
        applied = Vector3.Zero;
    }
}
