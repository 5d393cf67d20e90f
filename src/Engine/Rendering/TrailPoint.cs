using System.Numerics;

namespace Engine.Rendering;

/// <summary>One recorded point of a trail: where the object was, and when (on the trail's clock).</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);
