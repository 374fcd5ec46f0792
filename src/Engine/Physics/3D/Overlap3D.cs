using System.Numerics;

namespace Pinwheel.Physics;

/// <summary>A box in the world: centre, three unit axes and the half size along each.</summary>
readonly record struct OrientedBox(Vector3 Center, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half)
{
    public Vector3 Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;

    public Vector3 ClosestPoint(Vector3 p)
    {
        var d = p - Center;
        return Center +
               X * Math.Clamp(Vector3.Dot(d, X), -Half.X, Half.X) +
               Y * Math.Clamp(Vector3.Dot(d, Y), -Half.Y, Half.Y) +
               Z * Math.Clamp(Vector3.Dot(d, Z), -Half.Z, Half.Z);
    }
}

/// <summary>How far apart two box or sphere colliders are (negative: how deep they overlap), along which normal.</summary>
static class Overlap3D
{
    /// <summary>The separation of <paramref name="a"/> and <paramref name="b"/> with the unit normal from A towards B and a point between them; false for shapes without overlap tests (meshes).</summary>
    public static bool Separation(Collider a, Collider b, out Vector3 normal, out float separation, out Vector3 point)
    {
        switch (a, b)
        {
            case (SphereCollider sa, SphereCollider sb):
                SphereSphere(sa.WorldCenter, sa.WorldRadius, sb.WorldCenter, sb.WorldRadius, out normal, out separation, out point);
                return true;
            case (SphereCollider sa, BoxCollider bb):
                SphereBox(sa.WorldCenter, sa.WorldRadius, bb.WorldBox, out normal, out separation, out point);
                return true;
            case (BoxCollider ba, SphereCollider sb):
                SphereBox(sb.WorldCenter, sb.WorldRadius, ba.WorldBox, out normal, out separation, out point);
                normal = -normal;
                return true;
            case (BoxCollider ba, BoxCollider bb):
                BoxBox(ba.WorldBox, bb.WorldBox, out normal, out separation, out point);
                return true;
            default:
                (normal, separation, point) = (Vector3.Zero, 0, Vector3.Zero);
                return false;
        }
    }

    static void SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, out Vector3 normal, out float separation, out Vector3 point)
    {
        var d = cb - ca;
        float distance = d.Length();
        normal = distance > 1e-12f ? d / distance : Vector3.UnitY;
        separation = distance - ra - rb;
        point = ca + normal * (ra + separation * 0.5f);
    }

    /// <summary>Normal from the sphere towards the box.</summary>
    static void SphereBox(Vector3 c, float r, in OrientedBox box, out Vector3 normal, out float separation, out Vector3 point)
    {
        var q = box.ClosestPoint(c);
        var d = q - c;
        float distance = d.Length();
        if (distance > 1e-9f)
        {
            normal = d / distance;
            separation = distance - r;
            point = q;
            return;
        }
        // The centre is inside: out through the nearest face.
        var local = c - box.Center;
        float best = float.PositiveInfinity;
        normal = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            float along = Vector3.Dot(local, box.Axis(i));
            float toFace = box.Half[i] - MathF.Abs(along);
            if (toFace >= best) continue;
            best = toFace;
            normal = -box.Axis(i) * (along >= 0 ? 1 : -1);
        }
        separation = -(r + best);
        point = c;
    }

    /// <summary>Separating-axis test over the 15 axes; the separation is the largest gap found (the depth when all overlap).</summary>
    static void BoxBox(in OrientedBox a, in OrientedBox b, out Vector3 normal, out float separation, out Vector3 point)
    {
        var t = b.Center - a.Center;
        separation = float.NegativeInfinity;
        normal = Vector3.UnitY;
        for (int k = 0; k < 15; k++)
        {
            var axis = k < 3 ? a.Axis(k) : k < 6 ? b.Axis(k - 3) : Vector3.Cross(a.Axis((k - 6) / 3), b.Axis((k - 6) % 3));
            float length = axis.Length();
            if (length < 1e-6f) continue;
            axis /= length;
            float ra = Reach(a, axis), rb = Reach(b, axis), along = Vector3.Dot(t, axis);
            float gap = MathF.Abs(along) - ra - rb;
            // Face axes win ties over edge axes, which are only tried when clearly better.
            if (gap > separation + (k < 6 ? 0 : 1e-4f))
            {
                separation = gap;
                normal = along >= 0 ? axis : -axis;
            }
        }
        point = (a.ClosestPoint(b.Center) + b.ClosestPoint(a.Center)) * 0.5f;
    }

    static float Reach(in OrientedBox box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.X, axis)) + box.Half.Y * MathF.Abs(Vector3.Dot(box.Y, axis)) + box.Half.Z * MathF.Abs(Vector3.Dot(box.Z, axis));
}
