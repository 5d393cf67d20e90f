namespace Corvel;

/// <summary>Maps normalised progress to eased progress (not clamped: overshooting easings overshoot).</summary>
public interface IEasingFunction
{
    float Interpolate(float p);
}
