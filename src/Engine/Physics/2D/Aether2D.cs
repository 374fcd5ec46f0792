using System.Numerics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pinwheel.Physics;

/// <summary>Conversions between the engine's types and those of the 2D simulation library, which stay inside the engine.</summary>
static class Aether2D
{
    public const float Degrees = 180f / MathF.PI;

    public static AetherVector2 To(Vector2 v) => new(v.X, v.Y);
    public static Vector2 From(AetherVector2 v) => new(v.X, v.Y);

    public static Vector2 PlanePosition(Transform t)
    {
        var m = t.LocalToWorld;
        return new Vector2(m.M41, m.M42);
    }

    /// <summary>The angle (radians) of the object's x axis in the plane: its rotation about z.</summary>
    public static float PlaneAngle(Transform t)
    {
        var m = t.LocalToWorld;
        return MathF.Atan2(m.M12, m.M11);
    }

    /// <summary>Body space to world space for a body at <paramref name="position"/> turned by <paramref name="angle"/> radians.</summary>
    public static Matrix4x4 Pose(Vector2 position, float angle) =>
        Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(position.X, position.Y, 0);
}
