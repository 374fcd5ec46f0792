/*
 * Builds tweens that read and write one transform property through a getter and a setter. The
 * getter runs when the tween begins, after any delay, so a move made during the delay becomes the
 * start value; the setter then runs on each advance. Nothing here stops an earlier tween of the
 * same property, and two running together would both write it.
 */
using System.Numerics;

namespace Pinwheel.Tweening;

/// <summary>Tween shortcuts for transforms; each tween's target is the transform, so killing it stops them.</summary>
public static class TransformTweens
{
    public static Tween<Vector3> TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(transform, () => transform.Position, v => transform.Position = v, to, duration);

    public static Tween<Vector3> TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, to, duration);

    /// <summary>
    /// Tweens the quaternion itself, so it takes no RotationMode; use TweenEulerAngles to choose
    /// one.
    /// </summary>
    public static Tween<Quaternion> TweenRotation(this Transform transform, Quaternion to, float duration) =>
        Tweens.To(transform, () => transform.Rotation, v => transform.Rotation = v, to, duration);

    public static Tween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        Tweens.To(transform, () => transform.LocalRotation, v => transform.LocalRotation = v, to, duration);

    /// <summary>
    /// Goes through ToAngles because the end may have to be resolved against the start angles, so
    /// EndValue can differ from toDegrees once the tween has begun.
    /// </summary>
    public static Tween<Vector3> TweenEulerAngles(this Transform transform, Vector3 toDegrees, float duration, RotationMode mode = RotationMode.Shortest) =>
        Tweens.ToAngles(transform, () => transform.EulerAngles, v => transform.EulerAngles = v, toDegrees, duration, mode);

    public static Tween<Vector3> TweenLocalEulerAngles(this Transform transform, Vector3 toDegrees, float duration, RotationMode mode = RotationMode.Shortest) =>
        Tweens.ToAngles(transform, () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, toDegrees, duration, mode);

    /// <summary>The local scale.</summary>
    public static Tween<Vector3> TweenScale(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(transform, () => transform.LocalScale, v => transform.LocalScale = v, to, duration);

    /// <summary>The local scale, the same on every axis.</summary>
    public static Tween<Vector3> TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);
}
