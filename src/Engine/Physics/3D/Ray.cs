using System.Numerics;

namespace Pinwheel.Physics;

/// <summary>A half-line: an origin and a unit direction (a camera's ray through a screen point, for instance).</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Checks.Finite(origin, nameof(origin));
        float length = direction.Length();
        if (!(length > 1e-20f) || !float.IsFinite(length)) throw new ArgumentException($"ray direction must be finite and not zero, got {direction}", nameof(direction));
        Origin = origin;
        Direction = direction / length;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// Where a 3D ray met a collider. For mesh colliders also the triangle and the texture coordinate at the
/// hit, interpolated from the triangle's three vertices; other colliders give triangle -1 and (0, 0).
/// </summary>
public readonly record struct RaycastHit(
    Collider Collider,
    Vector3 Point,
    Vector3 Normal,
    float Distance,
    Vector2 TextureCoord,
    int TriangleIndex,
    Vector3 BarycentricCoordinate)
{
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
