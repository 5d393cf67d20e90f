using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A particle effect simulated by the engine and drawn by the presenter. Particles live in a buffer made when
/// the settings are assigned, as large as one play of them can have alive at once
/// (<see cref="ParticleSettings.PeakParticles"/>), so a running effect allocates nothing. The effect advances
/// in the late phase on the world's clock (scaled, or unscaled with <see cref="UseUnscaledTime"/>); random
/// values come from a generator seeded from the world's generator at each <see cref="Play"/>, so a seeded run
/// repeats exactly.
/// <para>Playing: after <see cref="ParticleSettings.StartDelay"/> the effect emits for
/// <see cref="Duration"/> seconds (for ever with <see cref="Loop"/>); a non-looping effect stops playing
/// once its duration has passed and its last particle has died. <see cref="IsAlive"/> is true while it
/// plays or any particle is left.</para>
/// </summary>
public sealed class ParticleSystem : Component, ILateUpdatable
{
    private const int MaxCycleSegments = 64;

    // Settings never change once made, so every system that has not been given its own starts from the same ones.
    private static readonly ParticleSettings Defaults = new();

    private ParticleSettings settings = Defaults;
    private Particle[] particles;
    private int count;
    private float time;
    private float emitAccumulator;
    private bool playing;
    private bool startedByEnable;
    private ParticleRandom random = new(1);

    public ParticleSystem()
    {
        // The buffer is made when the settings are given (or, without them, before the first frame), so a system
        // added and then given its settings makes one buffer, not two.
        particles = [];
        ApplyTimingFrom(settings);
    }

    /// <summary>
    /// The effect's description. Assigning it sizes the particle buffer (keeping live particles that fit)
    /// and takes <see cref="Duration"/>, <see cref="Loop"/>, <see cref="PlayOnEnable"/> and
    /// <see cref="UseUnscaledTime"/> from it.
    /// </summary>
    public ParticleSettings Settings
    {
        get => settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            settings = value;
            count = Math.Min(count, Cap);
            var size = Math.Max(value.PeakParticles, count);
            if (particles.Length != size)
            {
                var next = new Particle[size];
                Array.Copy(particles, next, count);
                particles = next;
            }
            ApplyTimingFrom(value);
            if (playing && time <= 0f && count == 0)
            {
                // Settings given right after the component was added apply as if they had been there from the start.
                if (startedByEnable && !PlayOnEnable) playing = false;
                else time = -Math.Max(0f, value.StartDelay);
            }
        }
    }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>From <see cref="Play"/> until stopped, or (not looping) until the duration has passed and no particle is left.</summary>
    public bool IsPlaying => playing;

    /// <summary>Playing, past the start delay and (not looping) within the duration.</summary>
    public bool IsEmitting => playing && time >= 0f && (Loop || time < Duration);

    /// <summary>Seconds since the effect started emitting (0 during the start delay).</summary>
    public float Time => time < 0f ? 0f : time;

    public int ParticleCount => count;

    /// <summary>How many particles the buffer holds.</summary>
    public int Capacity => particles.Length;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    public bool IsAlive() => playing || count > 0;

    /// <summary>Starts the effect from the beginning of its cycle; particles still alive are kept. No effect while it plays.</summary>
    public void Play()
    {
        if (playing) return;
        startedByEnable = false;
        if (SceneObject is not null) random = new ParticleRandom((uint)World.Random.Range(1, int.MaxValue));
        playing = true;
        time = -Math.Max(0f, settings.StartDelay);
        emitAccumulator = 0f;
    }

    /// <summary>Stops emitting; particles alive live out their lifetime.</summary>
    public void Stop() => Stop(ParticleStopBehavior.StopEmitting);

    public void Stop(ParticleStopBehavior behavior)
    {
        playing = false;
        emitAccumulator = 0f;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
    }

    /// <summary>Removes every particle; a playing effect goes on emitting.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="amount"/> particles now (as many as fit).</summary>
    public void Emit(int amount)
    {
        if (amount <= 0) return;
        EnsureBuffer();
        var s = settings;
        var t = SceneObject?.Transform;
        var scale = t is null ? 1f : UniformScale(t.LossyScale);
        var world = s.SimulationSpace == ParticleSimulationSpace.World && t is not null;
        var matrix = world ? t!.LocalToWorld : Matrix4x4.Identity;
        var rotation = world ? t!.Rotation : Quaternion.Identity;
        var cap = Cap;
        for (var i = 0; i < amount && count < cap; i++)
        {
            if (count == particles.Length) Grow();
            SampleShape(s, out var position, out var direction);
            var speed = s.StartSpeed.Pick(ref random);
            ref var p = ref particles[count++];
            if (world)
            {
                p.Position = Vector3.Transform(position, matrix);
                p.Velocity = Vector3.Transform(direction, rotation) * (speed * scale);
            }
            else
            {
                p.Position = position;
                p.Velocity = direction * speed;
            }
            p.Age = 0f;
            p.Lifetime = Math.Max(0.001f, s.StartLifetime.Pick(ref random));
            p.StartSize = s.StartSize.Pick(ref random) * scale;
            p.Size = p.StartSize * (s.SizeOverLifetime?.Evaluate(0f) ?? 1f);
            p.StartColor = s.StartColor.Pick(ref random);
            p.Color = s.ColorOverLifetime is null ? p.StartColor : p.StartColor * s.ColorOverLifetime.Evaluate(0f);
            p.Rotation = s.StartRotation.Pick(ref random);
            p.AngularVelocity = s.AngularVelocity.Pick(ref random);
            p.Axis = random.OnUnitSphere();
        }
    }

    /// <summary>Advances the effect by <paramref name="deltaTime"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        AdvanceParticles(deltaTime);
        if (!playing) return;

        var previous = time;
        time += deltaTime;
        if (time < 0f) return;

        var from = Math.Max(previous, 0f);
        var to = Loop ? time : Math.Min(time, Duration);
        if (to > from)
        {
            emitAccumulator += (to - from) * settings.RateOverTime;
            var n = (int)emitAccumulator;
            if (n > 0)
            {
                emitAccumulator -= n;
                Emit(n);
            }
            EmitBursts(from, to);
        }

        if (Loop)
        {
            // Keep the clock small so float precision holds over long runs.
            if (time >= Duration && Duration > 0f) time %= Duration;
        }
        else if (time >= Duration && count == 0)
        {
            playing = false;
        }
    }

    /// <summary>Where a particle is in the world (local-space particles follow the emitter).</summary>
    public Vector3 GetWorldPosition(in Particle particle) =>
        settings.SimulationSpace == ParticleSimulationSpace.World || SceneObject is null
            ? particle.Position
            : Vector3.Transform(particle.Position, Transform.LocalToWorld);

    /// <summary>A particle's velocity in the world.</summary>
    public Vector3 GetWorldVelocity(in Particle particle) =>
        settings.SimulationSpace == ParticleSimulationSpace.World || SceneObject is null
            ? particle.Velocity
            : Vector3.TransformNormal(particle.Velocity, Transform.LocalToWorld);

    public void LateUpdate()
    {
        var clock = World.Time;
        Simulate(UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    protected override void OnFirstFrame() => EnsureBuffer();

    private int Cap => Math.Max(1, settings.MaxParticles);

    private void EnsureBuffer()
    {
        if (particles.Length == 0) particles = new Particle[settings.PeakParticles];
    }

    // Only when emitted beyond one play's peak (played again after a stop, while the last play's particles live):
    // the cap stays what the settings say.
    private void Grow()
    {
        var next = new Particle[Cap];
        Array.Copy(particles, next, count);
        particles = next;
    }

    protected override void OnEnabled()
    {
        if (!PlayOnEnable) return;
        Play();
        startedByEnable = true;
    }

    protected override void OnDisabled() => Stop(ParticleStopBehavior.StopEmittingAndClear);

    private void ApplyTimingFrom(ParticleSettings s)
    {
        Duration = s.Duration;
        Loop = s.Loop;
        PlayOnEnable = s.PlayOnEnable;
        UseUnscaledTime = s.UseUnscaledTime;
    }

    private void AdvanceParticles(float dt)
    {
        if (count == 0) return;
        var s = settings;
        var gravity = new Vector3(0f, -ParticleSettings.Gravity * s.GravityModifier, 0f);
        if (s.SimulationSpace == ParticleSimulationSpace.Local && SceneObject is not null && gravity != Vector3.Zero)
        {
            // Gravity pulls down in the world, whatever way the emitter is turned.
            var t = Transform;
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(t.Rotation)) / Math.Max(1e-4f, UniformScale(t.LossyScale));
        }
        var damping = s.Drag > 0f ? MathF.Max(0f, 1f - s.Drag * dt) : 1f;
        var colorCurve = s.ColorOverLifetime;
        var sizeCurve = s.SizeOverLifetime;

        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var k = p.Age / p.Lifetime;
            p.Color = colorCurve is null ? p.StartColor : p.StartColor * colorCurve.Evaluate(k);
            p.Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(k);
            i++;
        }
    }

    private void EmitBursts(float from, float to)
    {
        var bursts = settings.Bursts;
        if (bursts.Length == 0 || !(Duration > 0f)) return;
        var segments = 0;
        while (from < to && segments++ < MaxCycleSegments)
        {
            var cycleStart = MathF.Floor(from / Duration) * Duration;
            var end = Math.Min(to, cycleStart + Duration);
            for (var b = 0; b < bursts.Length; b++)
            {
                var burst = bursts[b];
                for (var c = 0; c < burst.Cycles; c++)
                {
                    var offset = burst.Time + c * burst.Interval;
                    if (offset >= Duration) break;
                    var at = cycleStart + offset;
                    if (at >= from && at < end)
                    {
                        var extra = burst.CountVariance > 0 ? (int)(random.NextUInt() % (uint)(burst.CountVariance + 1)) : 0;
                        Emit(burst.Count + extra);
                    }
                }
            }
            from = end;
        }
    }

    private void SampleShape(ParticleSettings s, out Vector3 position, out Vector3 direction)
    {
        switch (s.Shape)
        {
            case ParticleShapeType.Sphere:
            {
                var d = random.OnUnitSphere();
                var r = s.EmitFromShell ? s.Radius : s.Radius * MathF.Cbrt(random.NextFloat());
                position = d * r;
                direction = d;
                break;
            }
            case ParticleShapeType.Cone:
            {
                // A point on the base disc, and a direction that leans outwards with it, up to the half angle.
                var angle = random.NextFloat() * MathF.Tau;
                var rim = s.EmitFromShell ? 1f : MathF.Sqrt(random.NextFloat());
                var cos = MathF.Cos(angle);
                var sin = MathF.Sin(angle);
                position = new Vector3(cos * rim * s.Radius, 0f, sin * rim * s.Radius);
                var lean = Math.Clamp(s.Angle, 0f, 89.9f) * Mathf.Deg2Rad * (s.Radius > 0f ? rim : MathF.Sqrt(random.NextFloat()));
                var horizontal = MathF.Sin(lean);
                direction = new Vector3(cos * horizontal, MathF.Cos(lean), sin * horizontal);
                break;
            }
            case ParticleShapeType.Box:
            {
                var half = s.BoxSize * 0.5f;
                position = new Vector3(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y), random.Range(-half.Z, half.Z));
                direction = Vector3.UnitY;
                break;
            }
            default:
                position = Vector3.Zero;
                direction = random.OnUnitSphere();
                break;
        }
    }

    private static float UniformScale(Vector3 s) => (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
}
