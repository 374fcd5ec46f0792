using System.Numerics;

namespace Pinwheel;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy.
/// Matrices use System.Numerics' row-vector convention (a point transforms as <c>p * M</c>);
/// local-to-world is scale, then rotation, then translation, then the parent's local-to-world.
/// Euler angles are degrees, applied about z, then x, then y.
/// </summary>
public class Transform : Component
{
    [Stored] Vector3 _localPosition;
    [Stored] Quaternion _localRotation = Quaternion.Identity;
    [Stored] Vector3 _localScale = Vector3.One;

    Transform? _parent;
    // Made on the first child: most objects in a big scene are leaves.
    List<Transform>? _children;
    // Local-to-world is affine (its last column is always 0, 0, 0, 1), so three columns are kept: 16 B less per object.
    Vector3 _worldRow1, _worldRow2, _worldRow3, _worldRow4;
    bool _worldDirty = true;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children?.Count ?? 0;
    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)_children ?? [];
    public Transform GetChild(int index) =>
        index >= 0 && index < ChildCount ? _children![index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {ChildCount} children");

    List<Transform> ChildList => _children ??= [];

    /// <summary>Grows by one on every change of the world pose of this transform or of a parent.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = CheckFinite(value, "local position"); Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Normalised(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = CheckFinite(value, "local scale"); Invalidate(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get { var m = LocalToWorld; return new Vector3(m.M41, m.M42, m.M43); }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>The overall scale, as the product of the scales up the hierarchy (exact without skew).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                var m = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;
                _worldRow1 = new Vector3(m.M11, m.M12, m.M13);
                _worldRow2 = new Vector3(m.M21, m.M22, m.M23);
                _worldRow3 = new Vector3(m.M31, m.M32, m.M33);
                _worldRow4 = new Vector3(m.M41, m.M42, m.M43);
                _worldDirty = false;
            }
            return new Matrix4x4(
                _worldRow1.X, _worldRow1.Y, _worldRow1.Z, 0,
                _worldRow2.X, _worldRow2.Y, _worldRow2.Z, 0,
                _worldRow3.X, _worldRow3.Y, _worldRow3.Z, 0,
                _worldRow4.X, _worldRow4.Y, _worldRow4.Z, 1);
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);
    /// <summary>Rotation only: the length is kept.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocal);

    public void Translate(Vector3 delta) => LocalPosition += delta;
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * EulerMath.FromEuler(eulerDegrees);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    // ---- hierarchy ----

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of its scene). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were; otherwise the
    /// local pose is kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        ThrowIfDestroyed();
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Name}' under '{parent!.Name}': it is one of its own children");
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorldPose)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        var engine = SceneObject.Engine;
        Detach();
        _parent = parent;
        if (parent is null) SceneObject.Scene.AddRoot(SceneObject);
        else
        {
            parent.ChildList.Add(this);
            if (parent.SceneObject.Scene != SceneObject.Scene) SetSceneRecursive(parent.SceneObject.Scene);
        }
        if (keepWorldPose)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
            _localRotation = parent is null ? rot : Normalised(Quaternion.Inverse(parent.Rotation) * rot);
            Invalidate();
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
        }
        Invalidate();
        OnParentChanged(keepWorldPose);
        engine.RefreshActivation(SceneObject);
    }

    /// <summary>Called after the parent changed (the UI keeps either the world position or its anchored layout).</summary>
    protected virtual void OnParentChanged(bool keptWorldPose) { }

    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            var siblings = Siblings;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
            OnSiblingOrderChanged();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    protected virtual void OnSiblingOrderChanged() { }

    List<Transform> Siblings => _parent?.ChildList ?? SceneObject.Scene.RootTransforms;

    /// <summary>A descendant by a slash-separated path of names ("Panel/Button/Label"), or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            if (t._children is { } children)
                foreach (var child in children)
                    if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    internal void Detach()
    {
        if (_parent is not null) _parent._children!.Remove(this);
        else SceneObject.Scene.RemoveRoot(SceneObject);
        _parent = null;
    }

    internal void SetSceneRecursive(Scene scene)
    {
        SceneObject.Scene = scene;
        if (_children is null) return;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    /// <summary>Used when a rect transform replaces a plain one: takes its pose and place in the hierarchy.</summary>
    internal void TakeOver(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _parent = old._parent;
        var siblings = old._parent?.ChildList ?? old.SceneObject.Scene.RootTransforms;
        int index = siblings.IndexOf(old);
        if (index >= 0) siblings[index] = this;
        foreach (var child in old.Children)
        {
            child._parent = this;
            ChildList.Add(child);
        }
        old._children = null;
        Invalidate();
    }

    /// <summary>Links a transform under construction without the activation and pose work of SetParent.</summary>
    internal void AttachUnder(Transform parent)
    {
        _parent = parent;
        parent.ChildList.Add(this);
        SetSceneRecursive(parent.SceneObject.Scene);
        Invalidate();
    }

    /// <summary>After stored fields were written directly (instantiation, templates).</summary>
    internal void Invalidated()
    {
        OnStoredStateWritten();
        Invalidate();
    }

    /// <summary>Called when stored fields were written directly, before the world pose is recomputed (the UI places its rectangle from them).</summary>
    protected virtual void OnStoredStateWritten() { }

    protected void Invalidate()
    {
        Version++;
        _worldDirty = true;
        OnWorldChanged();
        if (_children is null) return;
        foreach (var c in _children) c.Invalidate();
    }

    /// <summary>Called when the world pose of this transform changes.</summary>
    protected virtual void OnWorldChanged() { }

    static float Divide(float a, float b) => b == 0 ? a : a / b;

    static Quaternion Normalised(Quaternion q)
    {
        float length = q.Length();
        if (!(length > 1e-12f) || float.IsNaN(length)) throw new ArgumentException("rotation must be a finite, non-zero quaternion");
        return Quaternion.Normalize(q);
    }

    static Vector3 CheckFinite(Vector3 v, string what) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : throw new ArgumentException($"{what} must be finite, got {v}");
}

/// <summary>Degrees and quaternions, with rotations applied about z, then x, then y.</summary>
public static class EulerMath
{
    const float Deg = 180f / MathF.PI;
    const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    /// <summary>Angles in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // m is the transpose of the column-vector rotation R = Ry * Rx * Rz.
        float sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sinX), y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 359.9995f ? 0 : d;
    }
}
