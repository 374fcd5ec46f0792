using System.Numerics;

namespace Pinwheel.Physics;

/// <summary>
/// A 2D collision shape on a scene object, in the plane of the object's world x and y. It takes the
/// object's world transform (position, rotation about z, scale), its layer, and its world z as its depth.
/// Enabled colliders on active objects take part in the 2D queries of <see cref="Physics2D"/> and, with
/// a <see cref="Rigidbody2D"/> on the object or a parent, in the simulation; without one a collider is static.
/// </summary>
public abstract class Collider2D : Behaviour
{
    [Stored] Vector2 _offset;
    [Stored] bool _isTrigger;
    [Stored] float _friction = 0.4f;
    [Stored] float _bounciness;

    readonly Shape2D _worldShape = new();
    Transform? _shapeTransform;
    int _shapeTransformVersion = -1, _shapeSettingsVersion = -1;
    float _depth;
    Physics2D? _system;

    internal int RegistrySlot = -1;
    /// <summary>Grows whenever a setting that changes the outline changes.</summary>
    internal int SettingsVersion { get; private set; }
    /// <summary>What the simulation built for this collider, if anything.</summary>
    internal ColliderFixtures? Fixtures;

    /// <summary>Shifts the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = Checks.Finite(value, nameof(Offset)); SettingsChanged(); }
    }

    /// <summary>A trigger reports overlaps (trigger events) but does not collide.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; SettingsChanged(); }
    }

    /// <summary>Friction of the surface in the simulation, 0 or more.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = Checks.NonNegative(value, nameof(Friction)); SettingsChanged(); }
    }

    /// <summary>Restitution in the simulation: 0 does not bounce, 1 bounces back fully.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Checks.NonNegative(value, nameof(Bounciness)); SettingsChanged(); }
    }

    /// <summary>The world z of the object: the depth the queries filter and order by.</summary>
    public float Depth
    {
        get
        {
            RefreshWorldShape();
            return _depth;
        }
    }

    /// <summary>The enabled rigid body that moves this collider: on its object or the nearest parent, or null.</summary>
    public Rigidbody2D? AttachedRigidbody => BodyLookup.Nearest<Rigidbody2D>(Transform);

    /// <summary>Whether the world point lies in the shape (edges included).</summary>
    public bool OverlapPoint(Vector2 point) => Geometry2D.ContainsPoint(WorldShape, point);

    protected sealed override void OnEnable()
    {
        _system = Physics2D.Of(SceneObject.Engine);
        _system.Register(this);
    }

    protected sealed override void OnDisable() => _system?.Unregister(this);

    /// <summary>Writes the outline, with <see cref="Offset"/> applied, transformed from the object's local space by <paramref name="toSpace"/>.</summary>
    internal abstract void WriteShape(in Matrix4x4 toSpace, Shape2D into);

    internal Shape2D WorldShape
    {
        get
        {
            RefreshWorldShape();
            return _worldShape;
        }
    }

    void RefreshWorldShape()
    {
        var t = Transform;
        if (t == _shapeTransform && t.Version == _shapeTransformVersion && SettingsVersion == _shapeSettingsVersion) return;
        var m = t.LocalToWorld;
        WriteShape(m, _worldShape);
        _depth = m.M43;
        _shapeTransform = t;
        _shapeTransformVersion = t.Version;
        _shapeSettingsVersion = SettingsVersion;
    }

    protected void SettingsChanged()
    {
        SettingsVersion++;
        _system?.Invalidate(this);
    }

    // ---- helpers for the shapes ----

    /// <summary>A local point in the space of <paramref name="m"/> (the plane z = 0 of the object).</summary>
    protected static Vector2 Apply(in Matrix4x4 m, Vector2 p) =>
        new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    /// <summary>The larger of the two in-plane scale factors of <paramref name="m"/>: what a circle's radius grows by.</summary>
    protected static float PlaneScale(in Matrix4x4 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
}

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Stored] Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            Checks.Finite(value, nameof(Size));
            if (value.X < 0 || value.Y < 0) throw new ArgumentOutOfRangeException(nameof(Size), value, "box size must be >= 0");
            _size = value;
            SettingsChanged();
        }
    }

    internal override void WriteShape(in Matrix4x4 toSpace, Shape2D into)
    {
        var half = Vector2.Abs(_size) * 0.5f;
        var c = Offset;
        var corners = into.BeginPolygon(4);
        corners[0] = Apply(toSpace, c + new Vector2(-half.X, -half.Y));
        corners[1] = Apply(toSpace, c + new Vector2(half.X, -half.Y));
        corners[2] = Apply(toSpace, c + new Vector2(half.X, half.Y));
        corners[3] = Apply(toSpace, c + new Vector2(-half.X, half.Y));
        into.EndPolygon();
    }
}

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>; it grows with the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Stored] float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = Checks.NonNegative(value, nameof(Radius)); SettingsChanged(); }
    }

    internal override void WriteShape(in Matrix4x4 toSpace, Shape2D into) =>
        into.SetCircle(Apply(toSpace, Offset), MathF.Abs(_radius) * PlaneScale(toSpace));
}

/// <summary>A simple polygon (convex or concave, either winding) through <see cref="Points"/>, shifted by <see cref="Collider2D.Offset"/>.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [Stored] Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline in local space; a copy. At least three finite points.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 3) throw new ArgumentException($"a polygon needs at least 3 points, got {value.Length}", nameof(value));
            foreach (var p in value) Checks.Finite(p, "polygon point");
            _points = (Vector2[])value.Clone();
            SettingsChanged();
        }
    }

    internal override void WriteShape(in Matrix4x4 toSpace, Shape2D into)
    {
        var outline = into.BeginPolygon(_points.Length);
        var offset = Offset;
        for (int i = 0; i < _points.Length; i++) outline[i] = Apply(toSpace, _points[i] + offset);
        into.EndPolygon();
    }
}
