/*
 * Connects the property names of animation curves to live values on scene objects.
 * AnimationChannel.Bind parses a name such as "rotation.z" once and picks a channel for the
 * transform, a visual's colour or a component's float member; after that, Get and Set work without
 * parsing or searching again. Channels on the same transform share a TransformPose through the
 * caller's dictionary, and compiled member accessors are shared through a static cache. Sprite
 * frames are not floats, so they go through the separate SpriteChannel.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Animation;

/// <summary>One animated float of one object, bound once per clip and animator.</summary>
abstract class AnimationChannel
{
    public abstract float Get();
    public abstract void Set(float value);

    /// <summary>The channel for a curve's property on <paramref name="target"/>; null (and the reason) when it has none.</summary>
    public static AnimationChannel? Bind(SceneObject target, string property, Dictionary<Transform, TransformPose> poses, out string? problem)
    {
        problem = null;
        // Splitting at the last dot lets the head be a full type name: "Game.Arm.bend" gives
        // "Game.Arm" and "bend". The test rejects a missing dot (-1), a leading one and a trailing
        // one.
        int dot = property.LastIndexOf('.');
        if (dot <= 0 || dot == property.Length - 1)
        {
            problem = $"property \"{property}\" is not of the form \"name.member\"";
            return null;
        }
        string head = property[..dot], member = property[(dot + 1)..];
        // Both spellings map to the same index, so "color.x" binds red just as "color.r" does.
        // Index 3 is valid for colour alone, which the guards below enforce.
        int axis = member switch { "x" or "r" => 0, "y" or "g" => 1, "z" or "b" => 2, "a" => 3, _ => -1 };
        switch (head)
        {
            case "position" or "rotation" or "scale" when axis is >= 0 and < 3:
                // The same dictionary must be passed for all curves of a transform. Otherwise
                // rotation.x and rotation.z would each hold their own Euler angles, and one would
                // read back what the other had written as a foreign change.
                if (!poses.TryGetValue(target.Transform, out var pose)) poses[target.Transform] = pose = new TransformPose(target.Transform);
                return new TransformChannel(pose, head switch { "position" => 0, "rotation" => 1, _ => 2 }, axis);
            case "color" when axis >= 0:
                var visual = ColorChannel.Find(target);
                if (visual is null) problem = $"\"{target.Name}\" has no sprite renderer, UI graphic or animated visual for \"{property}\"";
                return visual is null ? null : new ColorChannel(visual, axis);
            // Reached when the guards above refused the axis. It also keeps these four heads from
            // being looked up as component names.
            case "position" or "rotation" or "scale" or "color":
                problem = $"property \"{property}\": the member is one of {(head == "color" ? "r, g, b, a" : "x, y, z")}";
                return null;
        }
        // Compares the component's exact runtime type, so the name of a base class does not match.
        // With several components of that type, the first one is bound.
        var component = target.GetComponents<Component>().FirstOrDefault(c => c.GetType().Name == head || c.GetType().FullName == head);
        if (component is null)
        {
            problem = $"\"{target.Name}\" has no component {head} for \"{property}\"";
            return null;
        }
        var accessor = MemberAccessor.Of(component.GetType(), member);
        if (accessor is null)
        {
            problem = $"{head} has no writable float field or property \"{member}\"";
            return null;
        }
        return new MemberChannel(component, accessor);
    }
}

/// <summary>
/// A transform's animated pose. Euler angles are kept as last written, so that a clip turning one axis past
/// 90° does not see the other axes flip when the rotation is read back; a rotation changed by someone else is
/// read afresh.
/// </summary>
sealed class TransformPose(Transform transform)
{
    Vector3 _euler;
    /// <summary>
    /// The rotation as the transform returned it after the last read or write here. A difference
    /// from it means that other code has turned the transform.
    /// </summary>
    Quaternion _written;
    bool _known;

    public readonly Transform Transform = transform;

    public Vector3 Euler
    {
        get
        {
            // The quaternions are compared exactly, so even a tiny outside change discards the
            // kept angles.
            if (!_known || Transform.LocalRotation != _written)
            {
                _euler = Transform.LocalEulerAngles;
                _known = true;
                _written = Transform.LocalRotation;
            }
            return _euler;
        }
        set
        {
            _euler = value;
            Transform.LocalEulerAngles = value;
            // Read back from the transform rather than computed, so the next comparison sets the
            // transform's own value against itself. It has to follow the assignment above.
            _written = Transform.LocalRotation;
            _known = true;
        }
    }
}

/// <summary>
/// The kind is 0 for position, 1 for rotation and anything else for scale, as chosen in Bind.
/// Rotation goes through the shared pose, the other two straight to the transform.
/// </summary>
sealed class TransformChannel(TransformPose pose, int kind, int axis) : AnimationChannel
{
    public override float Get() => kind switch
    {
        0 => pose.Transform.LocalPosition[axis],
        1 => pose.Euler[axis],
        _ => pose.Transform.LocalScale[axis],
    };

    /// <summary>
    /// Vectors are value types, so one axis is changed in a copy that is then written back whole.
    /// An unchanged value returns early and leaves the transform's setter uncalled.
    /// </summary>
    public override void Set(float value)
    {
        var t = pose.Transform;
        switch (kind)
        {
            case 0: { var v = t.LocalPosition; if (v[axis] == value) return; v[axis] = value; t.LocalPosition = v; break; }
            case 1: { var v = pose.Euler; if (v[axis] == value) return; v[axis] = value; pose.Euler = v; break; }
            default: { var v = t.LocalScale; if (v[axis] == value) return; v[axis] = value; t.LocalScale = v; break; }
        }
    }
}

sealed class ColorChannel(Component visual, int channel) : AnimationChannel
{
    /// <summary>
    /// The order decides which component wins when an object has several: an IAnimatedVisual comes
    /// before a sprite renderer, and that before a UI graphic.
    /// </summary>
    public static Component? Find(SceneObject target) =>
        (Component?)target.GetComponent<IAnimatedVisual>() ?? (Component?)target.GetComponent<SpriteRenderer>() ?? target.GetComponent<Graphic>();

    /// <summary>
    /// Tests the types in the same order as Find and SetColor. A graphic that also implements
    /// IAnimatedVisual is thus read and written through the same property.
    /// </summary>
    public static Color GetColor(Component visual) => visual switch
    {
        IAnimatedVisual v => v.AnimatedColor,
        SpriteRenderer r => r.Color,
        Graphic g => g.Color,
        _ => Color.White,
    };

    static void SetColor(Component visual, Color color)
    {
        switch (visual)
        {
            case IAnimatedVisual v: v.AnimatedColor = color; break;
            case SpriteRenderer r: r.Color = color; break;
            case Graphic g: g.Color = color; break;
        }
    }

    public override float Get()
    {
        var c = GetColor(visual);
        return channel switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };
    }

    public override void Set(float value)
    {
        // The colour is read afresh on each call, so the components driven by other channels or
        // set by other code survive the write.
        var c = GetColor(visual);
        switch (channel) { case 0: c.R = value; break; case 1: c.G = value; break; case 2: c.B = value; break; default: c.A = value; break; }
        SetColor(visual, c);
    }
}

/// <summary>Compiled get and set of one float field or property of a component type, made once per type and member.</summary>
sealed class MemberAccessor(Func<object, float> get, Action<object, float> set)
{
    /// <summary>
    /// Keyed by runtime type and member name. A failed lookup is stored as null too, so reflection
    /// is not repeated for a wrong name.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MemberAccessor?> Cache = new();

    public readonly Func<object, float> Get = get;
    public readonly Action<object, float> Set = set;

    /// <summary>A public float field or property with a setter, or a non-public float field marked stored.</summary>
    public static MemberAccessor? Of(Type type, string name) => Cache.GetOrAdd((type, name), key => Make(key.Item1, key.Item2));

    static MemberAccessor? Make(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MemberInfo? member = null;
        // Climbs from the type to its bases, looking only at members declared on each level.
        // Reflection on a derived type does not return a base's private fields, so this is how
        // stored ones are found. The most derived match wins, and a field goes before a property
        // on the same level.
        for (var t = type; t is not null && member is null; t = t.BaseType)
        {
            var field = t.GetField(name, Flags | BindingFlags.DeclaredOnly);
            if (field is { FieldType: var ft } && ft == typeof(float) && !field.IsInitOnly && (field.IsPublic || field.IsDefined(typeof(StoredAttribute))))
                member = field;
            var prop = t.GetProperty(name, Flags | BindingFlags.DeclaredOnly);
            if (member is null && prop is { PropertyType: var pt } && pt == typeof(float) && prop.GetMethod?.IsPublic == true && prop.SetMethod?.IsPublic == true)
                member = prop;
        }
        if (member is null) return null;
        var instance = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(float));
        // The cast lets one delegate signature serve all component types. It throws if the
        // accessor is given an object that is not of the type it was made for.
        var access = Expression.MakeMemberAccess(Expression.Convert(instance, type), member);
        var get = Expression.Lambda<Func<object, float>>(access, instance).Compile();
        var set = Expression.Lambda<Action<object, float>>(Expression.Assign(access, value), instance, value).Compile();
        return new MemberAccessor(get, set);
    }
}

sealed class MemberChannel(Component component, MemberAccessor accessor) : AnimationChannel
{
    public override float Get() => accessor.Get(component);
    public override void Set(float value) => accessor.Set(component, value);
}

/// <summary>Where a sprite track's frames go: a sprite renderer, a UI image or another animated visual.</summary>
sealed class SpriteChannel(Component visual)
{
    public static SpriteChannel? Bind(SceneObject target)
    {
        // Asks for Image where ColorChannel.Find accepts any Graphic, so an object may have an
        // animatable colour but no place for sprites.
        var visual = (Component?)target.GetComponent<IAnimatedVisual>() ?? (Component?)target.GetComponent<SpriteRenderer>() ?? target.GetComponent<Image>();
        return visual is null ? null : new SpriteChannel(visual);
    }

    /// <summary>
    /// A null sprite is passed on like any other, so a frame without a sprite clears the picture.
    /// </summary>
    public void Set(Sprite? sprite)
    {
        switch (visual)
        {
            case IAnimatedVisual v: if (v.AnimatedSprite != sprite) v.AnimatedSprite = sprite; break;
            case SpriteRenderer r: r.Sprite = sprite; break;
            case Image i: i.Sprite = sprite; break;
        }
    }
}
