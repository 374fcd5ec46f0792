/*
 * Each check returns its argument unchanged or throws, so a caller can validate and assign in one
 * expression.
 */
using System.Numerics;

namespace Pinwheel.Physics;

/// <summary>Argument checks of the physics settings, with the value in the message.</summary>
static class Checks
{
    /// <summary>
    /// One NaN or infinite component rejects the whole vector.
    /// </summary>
    public static Vector2 Finite(Vector2 v, string what) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : throw new ArgumentException($"{what} must be finite, got {v}", what);

    public static Vector3 Finite(Vector3 v, string what) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : throw new ArgumentException($"{what} must be finite, got {v}", what);

    public static float Finite(float v, string what) =>
        float.IsFinite(v) ? v : throw new ArgumentException($"{what} must be finite, got {v}", what);

    /// <summary>
    /// NaN already fails v &gt;= 0, so IsFinite is what stops positive infinity; -0 passes because
    /// it compares equal to 0.
    /// </summary>
    public static float NonNegative(float v, string what) =>
        v >= 0 && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(what, v, $"{what} must be a finite number >= 0");
}
