/*
 * Moves a position along X only and holds the result between two road edges.
 */
using System.Numerics;

namespace Corvel;

/// <summary>The sideways shift both movement modes share.</summary>
internal static class LateralClamp
{
    public static Vector3 Shift(Vector3 position, float dx, float left, float right)
    {
        var x = position.X + dx;
        // NaN fails both comparisons below and would slip through the clamp, so the old X is kept.
        if (float.IsNaN(x)) x = position.X;
        if (x < left) x = left;
        else if (x > right) x = right;
        return new Vector3(x, position.Y, position.Z);
    }
}
