using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Tweening;

namespace Pinwheel.Shell;

/// <summary>The shape of a drag component's hover and drop test (the components' own enumerations have the same values).</summary>
enum TriggerShape { Point = 0, Circle = 1, Range = 2 }

/// <summary>Which return a drag component runs (the components' own enumerations have the same values).</summary>
enum BackKind { None = 0, Immediately = 1, TweenPosition = 2, TweenScale = 3, ScaleDestroy = 4, FadeOutDestroy = 5, Destroy = 6, Keep = 7 }

/// <summary>A pose of the carried object: a position (local or world, as the component records it), scale, Euler angles and sibling index.</summary>
readonly record struct DragPose(Vector3 Position, Vector3 Scale, Vector3 Angles, int SiblingIndex);

/// <summary>
/// What the UI drag and the sprite drag share: the trigger test at the trigger point, the hover and drop
/// messages to the colliders found, and the tweens of scale, angles and position they start and return with.
/// </summary>
static class DragSupport
{
    /// <summary>
    /// The 2D colliders under the trigger: at the trigger's world X and Y, on the mask's layers, with depths within
    /// plus and minus <paramref name="depth"/>. A box is twice <paramref name="range"/> in size, turned with the trigger.
    /// </summary>
    public static Collider2D[] TriggerTest(Transform trigger, TriggerShape shape, float radius, Vector2 range, int mask, float depth)
    {
        if (mask == LayerMask.Nothing) return [];
        var world = trigger.Position;
        var at = new Vector2(world.X, world.Y);
        var physics = Physics2D.Current;
        return shape switch
        {
            TriggerShape.Circle => physics.OverlapCircleAll(at, radius, mask, -depth, depth),
            TriggerShape.Range => physics.OverlapBoxAll(at, range * 2, trigger.EulerAngles.Z, mask, -depth, depth),
            _ => physics.OverlapPointAll(at, mask, -depth, depth),
        };
    }

    /// <summary>
    /// Sends <paramref name="method"/> with the carried object to the scene object of each collider found (only the
    /// first collider with <paramref name="firstOnly"/>), never to the component's own object, and then to the own
    /// object with the whole array. No receiver is required.
    /// </summary>
    public static void SendToColliders(Collider2D[] found, string method, SceneObject own, SceneObject carried, bool firstOnly)
    {
        foreach (var collider in found)
        {
            if (!collider.IsDestroyed && collider.SceneObject != own) collider.SceneObject.SendMessage(method, carried);
            if (firstOnly) break;
        }
        own.SendMessage(method, found);
    }

    /// <summary>
    /// The hover reaction to a trigger test: the found-callback when it has subscribers, else the hover messages; with
    /// nothing found, the out-callback, else the hover-out message to the own object (on every drag step, not only
    /// when the last target is left).
    /// </summary>
    public static void Hover<TDrag>(TDrag drag, Collider2D[] found, Action<TDrag, Collider2D[]>? onFound, Action<TDrag>? onNothing,
        string hoverMethod, string hoverOutMethod, SceneObject own, SceneObject carried, bool firstOnly)
    {
        if (found.Length > 0)
        {
            if (onFound is not null) onFound(drag, found);
            else SendToColliders(found, hoverMethod, own, carried, firstOnly);
        }
        else if (onNothing is not null) onNothing(drag);
        else own.SendMessage(hoverOutMethod);
    }

    /// <summary>The drop reaction: the callback when it has subscribers, else the drop messages; nothing when nothing was found.</summary>
    public static void Drop<TDrag>(TDrag drag, Collider2D[] found, Action<TDrag, Collider2D[]>? onFound, string dropMethod,
        SceneObject own, SceneObject carried, bool firstOnly)
    {
        if (found.Length == 0) return;
        if (onFound is not null) onFound(drag, found);
        else SendToColliders(found, dropMethod, own, carried, firstOnly);
    }

    /// <summary>Whether every subscriber of a check agrees; no subscriber is no objection.</summary>
    public static bool Allows<T>(Func<T, bool>? check, T argument)
    {
        if (check is null) return true;
        foreach (Func<T, bool> one in check.GetInvocationList())
            if (!one(argument)) return false;
        return true;
    }

    public static bool Allows(Func<bool>? check)
    {
        if (check is null) return true;
        foreach (Func<bool> one in check.GetInvocationList())
            if (!one()) return false;
        return true;
    }

    public static Tween ScaleTo(Transform target, Vector3 scale, float duration, Ease? ease = null) =>
        WithEase(target.TweenScale(scale, duration), ease);

    public static Tween AnglesTo(Transform target, Vector3 angles, float duration, Ease? ease = null) =>
        WithEase(target.TweenLocalEulerAngles(angles, duration, RotationMode.Shortest), ease);

    static Tween WithEase(Tween tween, Ease? ease) => ease is { } e ? tween.SetEase(e) : tween;

    public static bool Alive(EngineObject? obj) => obj is { IsDestroyed: false };
}
