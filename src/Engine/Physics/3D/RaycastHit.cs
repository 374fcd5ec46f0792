using System.Numerics;

namespace Pinwheel.Physics;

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
