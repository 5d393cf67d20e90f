using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Records the world positions of its object over the last <see cref="Time"/> seconds, for the presenter
/// to draw as a ribbon that narrows from <see cref="StartWidth"/> at the object to <see cref="EndWidth"/>
/// at the tail. Points are kept in a ring buffer of <see cref="Capacity"/> entries (the oldest is dropped
/// when it is full), so a running trail allocates nothing. A new point is recorded once the object has
/// moved <see cref="MinVertexDistance"/> from the last one. The trail is cleared whenever its object is
/// enabled, so a pooled object never draws a streak from where it was before.
/// </summary>
public sealed class TrailRenderer : Component, ILateUpdatable
{
    // A gradient never changes, so every trail that keeps the default shares one.
    private static readonly ParticleGradient WhiteFade = ParticleGradient.Between(Color.White, Color.White.WithAlpha(0f));

    private TrailPoint[] points = new TrailPoint[64];
    private int head;  // index of the oldest point
    private int count;
    private float clock;

    /// <summary>How long a point stays, in seconds.</summary>
    public float Time { get; set; } = 0.3f;

    public float MinVertexDistance { get; set; } = 0.1f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    /// <summary>Colour along the trail: 0 at the object, 1 at the tail.</summary>
    public ParticleGradient ColorGradient { get; set; } = WhiteFade;

    public ParticleBlendMode BlendMode { get; set; } = ParticleBlendMode.Alpha;

    /// <summary>While false no new points are recorded; those recorded fade out as usual.</summary>
    public bool Emitting { get; set; } = true;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Most points kept; changing it clears the trail.</summary>
    public int Capacity
    {
        get => points.Length;
        set
        {
            var n = Math.Max(2, value);
            if (n == points.Length) return;
            points = new TrailPoint[n];
            Clear();
        }
    }

    public int PointCount => count;

    /// <summary>The trail's own clock, in seconds (the time stamps of <see cref="TrailPoint"/>).</summary>
    public float CurrentTime => clock;

    /// <summary>A recorded point, 0 being the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[(head + index) % points.Length];
    }

    /// <summary>Age of a point over <see cref="Time"/>: 0 just recorded, 1 about to vanish.</summary>
    public float GetNormalizedAge(int index) => Time <= 0f ? 1f : Mathf.Clamp01((clock - GetPoint(index).Time) / Time);

    public float GetWidth(float normalizedAge) => StartWidth + (EndWidth - StartWidth) * Mathf.Clamp01(normalizedAge);

    public void Clear()
    {
        head = 0;
        count = 0;
    }

    public void LateUpdate()
    {
        var t = World.Time;
        Advance(UseUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime);
    }

    /// <summary>Moves the trail's clock on, drops expired points and records the object's position.</summary>
    public void Advance(float deltaTime)
    {
        if (deltaTime > 0f) clock += deltaTime;
        while (count > 0 && clock - points[head].Time >= Time)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (!Emitting) return;
        var position = Transform.Position;
        if (count > 0)
        {
            var newest = points[(head + count - 1) % points.Length].Position;
            if (Vector3.DistanceSquared(newest, position) < MinVertexDistance * MinVertexDistance) return;
        }
        if (count == points.Length)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        points[(head + count) % points.Length] = new TrailPoint(position, clock);
        count++;
    }

    protected override void OnEnabled() => Clear();
}
