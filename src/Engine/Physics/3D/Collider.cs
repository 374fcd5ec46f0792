using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Physics;

/// <summary>
/// A 3D collision shape on a scene object, in the object's local space under its world transform. Enabled
/// colliders on active objects are found by the ray casts of <see cref="Physics3D"/> (by the object's layer)
/// and, with a <see cref="Rigidbody"/> on the object or a parent, take part in the 3D contact events.
/// </summary>
public abstract class Collider : Behaviour
{
    [Stored] bool _isTrigger;

    Physics3D? _system;
    Transform? _poseTransform;
    int _poseVersion = -1;
    Matrix4x4 _localToWorld, _worldToLocal;
    int _frontSign = 1;

    internal int RegistrySlot = -1;

    /// <summary>A trigger reports overlaps (trigger events) and is not pushed against.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The enabled rigid body that moves this collider: on its object or the nearest parent, or null.</summary>
    public Rigidbody? AttachedRigidbody => BodyLookup.Nearest<Rigidbody>(Transform);

    protected sealed override void OnEnable()
    {
        _system = Physics3D.Of(SceneObject.Engine);
        _system.Register(this);
    }

    protected sealed override void OnDisable() => _system?.Unregister(this);

    /// <summary>The nearest hit of the ray from outside the shape within <paramref name="maxDistance"/>.</summary>
    internal abstract bool Raycast(in Ray ray, float maxDistance, bool hitBackfaces, out RaycastHit hit);

    /// <summary>The world box around the shape.</summary>
    internal abstract (Vector3 Min, Vector3 Max) WorldBounds { get; }

    internal Matrix4x4 LocalToWorld
    {
        get
        {
            RefreshPose();
            return _localToWorld;
        }
    }

    internal Matrix4x4 WorldToLocal
    {
        get
        {
            RefreshPose();
            return _worldToLocal;
        }
    }

    /// <summary>-1 when the transform mirrors (its determinant is negative), which turns triangle fronts around.</summary>
    internal int FrontSign
    {
        get
        {
            RefreshPose();
            return _frontSign;
        }
    }

    void RefreshPose()
    {
        var t = Transform;
        if (t == _poseTransform && t.Version == _poseVersion) return;
        _localToWorld = t.LocalToWorld;
        _worldToLocal = Matrix4x4.Invert(_localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        _frontSign = _localToWorld.GetDeterminant() < 0 ? -1 : 1;
        _poseTransform = t;
        _poseVersion = t.Version;
    }

    /// <summary>A local-space normal in world space, unit length.</summary>
    internal Vector3 NormalToWorld(Vector3 localNormal)
    {
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(WorldToLocal));
        float length = n.Length();
        return length > 0 ? n / length : n;
    }

    internal (Vector3 Origin, Vector3 Direction) RayToLocal(in Ray ray)
    {
        var m = WorldToLocal;
        // Not renormalised: distances along the local ray stay world distances.
        return (Vector3.Transform(ray.Origin, m), Vector3.TransformNormal(ray.Direction, m));
    }

    /// <summary>The world box around a local box.</summary>
    internal (Vector3 Min, Vector3 Max) BoundsToWorld(Vector3 localMin, Vector3 localMax)
    {
        var m = LocalToWorld;
        var center = Vector3.Transform((localMin + localMax) * 0.5f, m);
        var half = (localMax - localMin) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return (center - extent, center + extent);
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in local space.</summary>
public sealed class BoxCollider : Collider
{
    [Stored] Vector3 _center;
    [Stored] Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => _center = Checks.Finite(value, nameof(Center));
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            Checks.Finite(value, nameof(Size));
            if (value.X < 0 || value.Y < 0 || value.Z < 0) throw new ArgumentOutOfRangeException(nameof(Size), value, "box size must be >= 0");
            _size = value;
        }
    }

    internal Vector3 LocalMin => _center - Vector3.Abs(_size) * 0.5f;
    internal Vector3 LocalMax => _center + Vector3.Abs(_size) * 0.5f;

    internal override (Vector3 Min, Vector3 Max) WorldBounds => BoundsToWorld(LocalMin, LocalMax);

    /// <summary>The box in the world (exact unless a parent's uneven scale skews it).</summary>
    internal OrientedBox WorldBox
    {
        get
        {
            var m = LocalToWorld;
            Vector3 x = new(m.M11, m.M12, m.M13), y = new(m.M21, m.M22, m.M23), z = new(m.M31, m.M32, m.M33);
            float sx = x.Length(), sy = y.Length(), sz = z.Length();
            var half = Vector3.Abs(_size) * 0.5f;
            return new OrientedBox(Vector3.Transform(_center, m),
                sx > 0 ? x / sx : Vector3.UnitX, sy > 0 ? y / sy : Vector3.UnitY, sz > 0 ? z / sz : Vector3.UnitZ,
                new Vector3(half.X * sx, half.Y * sy, half.Z * sz));
        }
    }

    internal override bool Raycast(in Ray ray, float maxDistance, bool hitBackfaces, out RaycastHit hit)
    {
        hit = default;
        var (o, d) = RayToLocal(ray);
        Vector3 min = LocalMin, max = LocalMax;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int enterAxis = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis];
            if (MathF.Abs(da) < 1e-20f)
            {
                if (oa < min[axis] || oa > max[axis]) return false;
                continue;
            }
            float t1 = (min[axis] - oa) / da, t2 = (max[axis] - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter) { enter = t1; enterAxis = axis; }
            exit = MathF.Min(exit, t2);
        }
        // A ray that starts inside does not hit the box (as a hit from outside is what rays look for).
        if (enterAxis < 0 || enter < 0 || enter > exit || enter > maxDistance) return false;
        var localNormal = Vector3.Zero;
        localNormal[enterAxis] = d[enterAxis] > 0 ? -1 : 1;
        hit = new RaycastHit(this, ray.GetPoint(enter), NormalToWorld(localNormal), enter, Vector2.Zero, -1, Vector3.Zero);
        return true;
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; it grows with the largest of the object's scales.</summary>
public sealed class SphereCollider : Collider
{
    [Stored] Vector3 _center;
    [Stored] float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set => _center = Checks.Finite(value, nameof(Center));
    }

    public float Radius
    {
        get => _radius;
        set => _radius = Checks.NonNegative(value, nameof(Radius));
    }

    internal Vector3 WorldCenter => Vector3.Transform(_center, LocalToWorld);

    internal float WorldRadius
    {
        get
        {
            var m = LocalToWorld;
            float sx = new Vector3(m.M11, m.M12, m.M13).Length();
            float sy = new Vector3(m.M21, m.M22, m.M23).Length();
            float sz = new Vector3(m.M31, m.M32, m.M33).Length();
            return MathF.Abs(_radius) * MathF.Max(sx, MathF.Max(sy, sz));
        }
    }

    internal override (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector3(WorldRadius);
            return (c - r, c + r);
        }
    }

    internal override bool Raycast(in Ray ray, float maxDistance, bool hitBackfaces, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        float r = WorldRadius;
        var m = ray.Origin - c;
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0) return false; // starts inside
        float b = Vector3.Dot(m, ray.Direction);
        float disc = b * b - cc;
        if (b > 0 || disc < 0) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        var point = ray.GetPoint(t);
        hit = new RaycastHit(this, point, Vector3.Normalize(point - c), t, Vector2.Zero, -1, Vector3.Zero);
        return true;
    }
}

/// <summary>
/// Triangles of a mesh (<see cref="SharedMesh"/>, by default the shared mesh of the object's mesh filter). Ray
/// hits give the triangle and its interpolated texture coordinate. Only triangle fronts are hit (the side from
/// which they wind clockwise) unless the 3D physics hits back faces. Mesh colliders take part in ray casts only.
/// The collider follows its mesh: new vertex positions refit its triangle tree, new triangles rebuild it.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Stored] Mesh? _sharedMesh;

    readonly TriangleBvh _tree = new();
    Mesh? _treeMesh;
    int _treeTopology = -1, _treeGeometry = -1;
    bool _treeUsable;

    /// <summary>The mesh the collider hits; another one (or a change to this one) takes effect at the next ray cast.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh ??= GetComponent<MeshFilter>()?.SharedMesh;
        set => _sharedMesh = value;
    }

    internal override (Vector3 Min, Vector3 Max) WorldBounds => RefreshTree() is null ? (Vector3.Zero, Vector3.Zero) : BoundsToWorld(_tree.Min, _tree.Max);

    /// <summary>Brings the tree up to date with the mesh; null when there is nothing to hit.</summary>
    Mesh? RefreshTree()
    {
        var mesh = SharedMesh;
        if (mesh is null) return null;
        if (mesh != _treeMesh || mesh.TopologyVersion != _treeTopology)
        {
            // Triangles naming missing vertices (a mesh half-way through an edit) leave nothing to hit until fixed.
            _treeUsable = IndicesValid(mesh.AllTriangles, mesh.PositionSpan.Length);
            _tree.Build(mesh.PositionSpan, _treeUsable ? mesh.AllTriangles : []);
            (_treeMesh, _treeTopology, _treeGeometry) = (mesh, mesh.TopologyVersion, mesh.GeometryVersion);
        }
        else if (mesh.GeometryVersion != _treeGeometry)
        {
            if (_treeUsable) _tree.Refit(mesh.PositionSpan, mesh.AllTriangles);
            _treeGeometry = mesh.GeometryVersion;
        }
        return _tree.IsEmpty ? null : mesh;
    }

    static bool IndicesValid(ReadOnlySpan<int> triangles, int vertexCount)
    {
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertexCount) return false;
        return triangles.Length % 3 == 0;
    }

    internal override bool Raycast(in Ray ray, float maxDistance, bool hitBackfaces, out RaycastHit hit)
    {
        hit = default;
        if (RefreshTree() is not { } mesh) return false;
        var (o, d) = RayToLocal(ray);
        var positions = mesh.PositionSpan;
        var triangles = mesh.AllTriangles;
        if (!_tree.Raycast(o, d, maxDistance, hitBackfaces ? 0 : FrontSign, positions, triangles, out int triangle, out float distance, out float u, out float v))
            return false;
        int i0 = triangles[3 * triangle], i1 = triangles[3 * triangle + 1], i2 = triangles[3 * triangle + 2];
        var weights = new Vector3(1 - u - v, u, v);
        var uv = mesh.UVSpan;
        var textureCoord = uv.Length == positions.Length ? uv[i0] * weights.X + uv[i1] * weights.Y + uv[i2] * weights.Z : Vector2.Zero;
        var faceNormal = Vector3.Cross(positions[i1] - positions[i0], positions[i2] - positions[i0]);
        hit = new RaycastHit(this, ray.GetPoint(distance), NormalToWorld(faceNormal) * FrontSign, distance, textureCoord, triangle, weights);
        return true;
    }
}
