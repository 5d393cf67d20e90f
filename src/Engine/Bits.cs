using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// Equality to the bit, for caches that hand back what they worked out before only when its inputs are exactly the
/// ones of then (unlike ==, it tells 0 from -0, and a NaN equals the same NaN).
/// </summary>
internal static class Bits
{
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    public static bool Same(Quaternion a, Quaternion b) =>
        Vector128.EqualsAll(Unsafe.BitCast<Quaternion, Vector128<int>>(a), Unsafe.BitCast<Quaternion, Vector128<int>>(b));
}
