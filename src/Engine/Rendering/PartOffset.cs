using System.Numerics;

namespace Engine.Rendering;

/// <summary>One part's offset from its rest pose within a pose clip: Euler degrees about its own axes, and a move in its parent's axes.</summary>
public readonly record struct PartOffset(string Part, Vector3 Rotation, Vector3 Position = default);
