using System.Numerics;

namespace Pinwheel.Tweening;

/// <summary>
/// Starting and stopping tweens on the current engine. Any value with a getter and a setter can be tweened;
/// other modules add shortcuts for their own types on top of <see cref="To{T}"/> (a colour, a UI size, an alpha).
/// </summary>
public static class Tweens
{
    /// <summary>The ease of a tween that does not choose one.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    static TweenSystem System =>
        TweenSystem.Of(Engine.Current ?? throw new InvalidOperationException("tweens run in an engine; none runs on this thread"));

    /// <param name="target">What the tween animates, so <see cref="Kill"/> can find it; null for none.</param>
    public static Tween<T> To<T>(object? target, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> interpolate) =>
        Start(new Tween<T>(target, get, set, end, duration, interpolate));

    public static Tween<float> To(object? target, Func<float> get, Action<float> set, float end, float duration) =>
        To(target, get, set, end, duration, static (a, b, t) => a + (b - a) * t);

    public static Tween<Vector2> To(object? target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        To(target, get, set, end, duration, Vector2.Lerp);

    public static Tween<Vector3> To(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        To(target, get, set, end, duration, Vector3.Lerp);

    /// <summary>Also colours as (r, g, b, a).</summary>
    public static Tween<Vector4> To(object? target, Func<Vector4> get, Action<Vector4> set, Vector4 end, float duration) =>
        To(target, get, set, end, duration, Vector4.Lerp);

    /// <summary>Rotations, by the shorter way round.</summary>
    public static Tween<Quaternion> To(object? target, Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) =>
        To(target, get, set, end, duration, Quaternion.Slerp);

    /// <summary>Euler angles in degrees; <see cref="RotationMode.Shortest"/> turns each axis at most half a turn.</summary>
    public static Tween<Vector3> ToAngles(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 endDegrees, float duration, RotationMode mode) =>
        Start(new Tween<Vector3>(target, get, set, endDegrees, duration, Vector3.Lerp,
            mode == RotationMode.Shortest ? ShortestAngles : null));

    /// <summary>Types <paramref name="text"/> into <paramref name="set"/> from empty to whole over the duration.</summary>
    /// <param name="richText">Tags are kept whole and not counted as characters.</param>
    public static Tween<float> TypeText(object? target, Action<string> set, string text, float duration, bool richText)
    {
        var typing = new TextTyping(text, richText);
        return To(target, static () => 0f, p => set(typing.At(p)), 1f, duration);
    }

    /// <summary>Ends every running tween of <paramref name="target"/>; with <paramref name="complete"/>, at its end value.</summary>
    /// <returns>How many were running.</returns>
    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    public static void KillAll(bool complete = false) => System.KillAll(complete);

    public static bool IsTweening(object target) => System.IsTweening(target);

    static Tween<T> Start<T>(Tween<T> tween)
    {
        System.Add(tween);
        return tween;
    }

    static Vector3 ShortestAngles(Vector3 start, Vector3 end) =>
        start + new Vector3(WrapDegrees(end.X - start.X), WrapDegrees(end.Y - start.Y), WrapDegrees(end.Z - start.Z));

    static float WrapDegrees(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped > 180f) wrapped -= 360f;
        else if (wrapped <= -180f) wrapped += 360f;
        return wrapped;
    }
}

public enum RotationMode
{
    /// <summary>Each axis takes the shorter way, at most half a turn.</summary>
    Shortest,
    /// <summary>The angles are animated as given: from 0 to 720 is two full turns.</summary>
    Exact,
}
