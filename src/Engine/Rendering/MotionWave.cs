namespace Engine.Rendering;

/// <summary>Shape of an oscillation over one cycle.</summary>
public enum MotionWave
{
    /// <summary>A sine from -1 to 1 (legs and arms swinging).</summary>
    Sine,

    /// <summary>The absolute sine, 0 to 1, twice per cycle (a run bob).</summary>
    Bounce,
}
