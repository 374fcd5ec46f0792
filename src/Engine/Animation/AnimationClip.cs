using Pinwheel.Rendering;
using Pinwheel.Tweening;

namespace Pinwheel.Animation;

public enum AnimationWrapMode
{
    /// <summary>Plays to the end, holds the last pose and stops.</summary>
    Once,
    /// <summary>Starts again from the beginning at the end.</summary>
    Loop,
}

/// <summary>One key of a curve: from here to the next key the value moves by <see cref="Ease"/>.</summary>
public readonly record struct AnimationKey(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>
/// A float over time, from keys sorted by time. Before the first key it holds the first value, after the last the
/// last one; between two keys it goes from one to the other by the first key's ease.
/// </summary>
public sealed class AnimationCurve
{
    readonly AnimationKey[] _keys;

    public AnimationCurve(IEnumerable<AnimationKey> keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        foreach (var key in _keys)
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value)) throw new ArgumentException($"key ({key.Time}, {key.Value}) is not a finite number", nameof(keys));
    }

    public IReadOnlyList<AnimationKey> Keys => _keys;
    public float Duration => _keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        // Binary search for the last key at or before the time.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        float t = span <= 0 ? 1 : (time - a.Time) / span;
        return a.Value + (b.Value - a.Value) * Eases.Evaluate(a.Ease, t);
    }
}

/// <summary>
/// What a curve drives on the object at <see cref="Path"/> (relative to the animated object, "" for itself):
/// "position.x|y|z" (local), "rotation.x|y|z" (local Euler degrees), "scale.x|y|z", "color.r|g|b|a" (of a sprite
/// renderer, a UI graphic or another <see cref="IAnimatedVisual"/>), or "Type.member" for any float field or
/// property of a component of that type on the object (such as "USprite.skewX").
/// </summary>
public sealed record AnimationCurveBinding(string Path, string Property, AnimationCurve Curve);

/// <summary>A key of a sprite track: from <see cref="Time"/> on the sprite is <see cref="Sprite"/>.</summary>
public readonly record struct SpriteKey(float Time, Sprite? Sprite);

/// <summary>Sprite frames shown on the object at <see cref="Path"/>, each from its key's time until the next key's.</summary>
public sealed class SpriteTrack
{
    readonly SpriteKey[] _keys;

    public SpriteTrack(string path, IEnumerable<SpriteKey> keys)
    {
        Path = path;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("a sprite track needs at least one key", nameof(keys));
    }

    public string Path { get; }
    public IReadOnlyList<SpriteKey> Keys => _keys;
    public float Duration => _keys[^1].Time;

    public Sprite? Evaluate(float time)
    {
        var shown = _keys[0].Sprite;
        foreach (var key in _keys)
        {
            if (key.Time > time) break;
            shown = key.Sprite;
        }
        return shown;
    }
}

/// <summary>An event at a time of a clip: the animator raises it and sends <see cref="Name"/> as a message to its object.</summary>
public sealed record AnimationEvent(float Time, string Name, string Argument = "");

/// <summary>
/// An animation: property curves, sprite frames and events over <see cref="Length"/> seconds, played once or in a
/// loop by an <see cref="Animator"/>. Made in code or loaded as content ("animation" assets, see
/// <see cref="AnimationClipLoader"/>).
/// </summary>
public sealed class AnimationClip : EngineObject
{
    public AnimationClip(string name, float length, AnimationWrapMode wrapMode,
        IEnumerable<AnimationCurveBinding>? curves = null, IEnumerable<SpriteTrack>? sprites = null, IEnumerable<AnimationEvent>? events = null)
    {
        Name = name;
        Curves = curves?.ToArray() ?? [];
        SpriteTracks = sprites?.ToArray() ?? [];
        Events = events?.OrderBy(e => e.Time).ToArray() ?? [];
        float longest = Curves.Select(c => c.Curve.Duration).Concat(SpriteTracks.Select(s => s.Duration)).Concat(Events.Select(e => e.Time)).DefaultIfEmpty(0).Max();
        Length = length > 0 ? length : longest;
        if (!float.IsFinite(Length)) throw new ArgumentException($"clip \"{name}\": its length is not a finite number", nameof(length));
        WrapMode = wrapMode;
    }

    /// <summary>Seconds of one pass; a clip of length 0 shows its first pose.</summary>
    public float Length { get; }
    public AnimationWrapMode WrapMode { get; }
    public IReadOnlyList<AnimationCurveBinding> Curves { get; }
    public IReadOnlyList<SpriteTrack> SpriteTracks { get; }
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }
}

/// <summary>A component whose sprite and colour an animation can drive, beside sprite renderers and UI graphics.</summary>
public interface IAnimatedVisual
{
    Sprite? AnimatedSprite { get; set; }
    Color AnimatedColor { get; set; }
}

/// <summary>What an animator calls on the components of its object.</summary>
public interface IAnimatorListener
{
    /// <summary>The inverse-kinematics pass of one layer (not raised: there is no skinning and no IK).</summary>
    void OnAnimatorIK(int layerIndex);
    /// <summary>The animator has applied this frame's pose; the listener may move the object itself.</summary>
    void OnAnimatorMove();
}
