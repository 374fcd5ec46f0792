/*
 * Checks how animation curves are evaluated and how an Animator plays clips onto scene objects:
 * looping, events, finishing, cross-fading, and bindings that cannot be resolved. Most tests build
 * an object through Animated, call Play and then step time by hand with Advance, so the expected
 * values follow from exact local times. One test lets the headless host run frames instead, which
 * covers the path from the frame loop to the animator. Listener and the animator's own events
 * record what was raised, and the transforms show what was written.
 */
using System.Numerics;
using Pinwheel.Animation;
using Pinwheel.Rendering;
using Pinwheel.Tweening;

namespace Pinwheel.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test has a host of its own. The
    /// field is set before the test body runs, and so before the scene objects the body creates.
    /// </summary>
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A component with a plain float the animator can drive by name.</summary>
    public sealed class Dial : Behaviour
    {
        /// <summary>
        /// The binding "Dial.turn" finds this field by component type name and member name, so
        /// renaming either one without changing that string would leave the curve with no target.
        /// </summary>
        public float turn;
        public List<string> Heard = new();
    }

    /// <summary>
    /// Added to the same object as the animator, it receives the clip's events and the move
    /// callback. An event's argument is joined on with a colon only when it has one: "Step" with
    /// "left" is recorded as "Step:left", while "Start" stays "Start".
    /// </summary>
    sealed class Listener : Behaviour, IAnimationEventListener, IAnimatorListener
    {
        public readonly List<string> Heard = new();
        public int Moves;
        public void OnAnimationEvent(AnimationEvent e) => Heard.Add(e.Name + (e.Argument.Length > 0 ? ":" + e.Argument : ""));
        public void OnAnimatorIK(int layerIndex) => Heard.Add("IK");
        public void OnAnimatorMove() => Moves++;
    }

    static AnimationCurve Curve(params AnimationKey[] keys) => new(keys);

    [Theory]
    [InlineData(-1f, 0f)]     // before the first key: its value
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]    // linear half-way
    [InlineData(1f, 10f)]     // at a key
    [InlineData(1.5f, 15f)]   // InQuad from 10 to 30: a quarter of the way at half time
    [InlineData(2f, 30f)]
    [InlineData(9f, 30f)]     // after the last key: its value
    public void A_curve_holds_its_ends_and_eases_between_keys(float time, float expected)
    {
        // A key's ease shapes the stretch that leaves it, not the one that arrives. InQuad on the
        // key at 1 gives 10 + 20 × 0.5² = 15 at time 1.5, while the stretch before it stays linear
        // and gives 5 at 0.5.
        var curve = Curve(new(0, 0), new(1, 10, Ease.InQuad), new(2, 30));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    (Animator Animator, Listener Listener, SceneObject Obj) Animated(params AnimationClip[] clips)
    {
        var obj = new SceneObject("hero");
        var listener = obj.AddComponent<Listener>();
        var animator = obj.AddComponent<Animator>();
        foreach (var clip in clips) animator.AddClip(clip);
        return (animator, listener, obj);
    }

    [Theory]
    // seconds advanced in steps → local time, x
    [InlineData(new[] { 0.25f }, 0.25f, 2.5f)]
    [InlineData(new[] { 0.75f, 0.5f }, 0.25f, 2.5f)]       // across the loop boundary
    [InlineData(new[] { 3.5f }, 0.5f, 5f)]                 // several passes in one frame
    [InlineData(new[] { 1f }, 0f, 0f)]                     // exactly at the end: the next pass's start
    public void A_looping_clip_wraps_its_time(float[] steps, float localTime, float x)
    {
        // The curve climbs 10 units in its one second, so x mirrors the local time: 0.75 + 0.5 =
        // 1.25 s wraps to 0.25 and x = 2.5, and a single step of 3.5 s wraps to 0.5 and x = 5.
        var clip = new AnimationClip("slide", 1, AnimationWrapMode.Loop, [new AnimationCurveBinding("", "position.x", Curve(new(0, 0), new(1, 10)))]);
        var (animator, _, obj) = Animated(clip);
        animator.Play("slide");
        foreach (var s in steps) animator.Advance(s);
        Assert.Equal(localTime, animator.time, 4);
        Assert.Equal(x, obj.Transform.LocalPosition.X, 3);
        Assert.True(animator.isPlaying);
    }

    [Fact]
    public void Events_come_once_per_pass_also_when_a_frame_skips_over_them()
    {
        // The end of one pass and the start of the next fall on the same instant, so the events at
        // 1 and at 0 meet there. The order expected is "End" first, then "Start".
        var clip = new AnimationClip("walk", 1, AnimationWrapMode.Loop, events:
            [new AnimationEvent(0, "Start"), new AnimationEvent(0.5f, "Step", "left"), new AnimationEvent(1, "End")]);
        var (animator, listener, _) = Animated(clip);
        var heard = new List<string>();
        animator.onEvent += e => heard.Add(e.Name);
        animator.Play("walk");

        animator.Advance(0.4f);
        Assert.Equal(["Start"], listener.Heard);
        animator.Advance(0.2f);
        Assert.Equal(["Start", "Step:left"], listener.Heard);
        // One long frame from 0.6 to 3.1: the end of pass 0, then passes 1 and 2 whole, and the start of pass 3.
        listener.Heard.Clear();
        animator.Advance(2.5f);
        Assert.Equal(["End", "Start", "Step:left", "End", "Start", "Step:left", "End", "Start"], listener.Heard);
        // This list is not cleared along with the listener's, so it holds the 2 events of the
        // short steps plus the 8 of the long one.
        Assert.Equal(10, heard.Count);
    }

    [Fact]
    public void A_clip_played_once_raises_its_last_event_holds_its_last_pose_and_stops()
    {
        // The length passed is 0, and the clip then takes it from its last curve key, at 1 s.
        // OutBack overshoots its target before settling, so the exact 3 checked below shows that
        // the final pose is the last key's value and not a point on the eased stretch.
        var clip = new AnimationClip("pop", 0, AnimationWrapMode.Once,
            [new AnimationCurveBinding("", "scale.y", Curve(new(0, 1), new(0.5f, 2, Ease.OutBack), new(1, 3)))],
            events: [new AnimationEvent(1, "Done")]);
        var (animator, listener, obj) = Animated(clip);
        string? finished = null;
        animator.onFinished += name => finished = name;
        Assert.Equal(1, clip.Length);   // from the last key
        animator.Play("pop");
        animator.Advance(0.9f);
        Assert.Null(finished);
        // This step would carry the time to 5.9 s, far beyond the end, yet the event lying exactly
        // on the end must still be raised. The later step checks that it is not raised again once
        // the clip has stopped.
        animator.Advance(5);
        Assert.Equal(["Done"], listener.Heard);
        Assert.Equal("pop", finished);
        Assert.False(animator.isPlaying);
        Assert.Equal(3, obj.Transform.LocalScale.Y);
        animator.Advance(1);
        Assert.Equal(["Done"], listener.Heard);
    }

    [Fact]
    public void Curves_drive_children_rotation_colour_and_named_float_members_and_the_frame_drives_the_animator()
    {
        // The animator starts without a clip because the sprite track needs the frames made below.
        // The clip and playOnStart must both be in place before the first frame runs, as that
        // frame starts the animator.
        var (animator, listener, obj) = Animated();
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(obj.Transform, false);
        var renderer = arm.AddComponent<SpriteRenderer>();
        var dial = arm.AddComponent<Dial>();
        var texture = new Texture2D(8, 4);
        var frames = new[] { Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)), Sprite.Create(texture, new Rect(4, 0, 4, 4), new Vector2(0.5f, 0.5f)) };
        animator.AddClip(new AnimationClip("wave", 1, AnimationWrapMode.Loop,
            [
                new AnimationCurveBinding("arm", "rotation.x", Curve(new(0, 0), new(1, 180))),
                new AnimationCurveBinding("arm", "rotation.z", Curve(new(0, 0), new(1, 90))),
                new AnimationCurveBinding("arm", "color.a", Curve(new(0, 1), new(1, 0))),
                new AnimationCurveBinding("arm", "Dial.turn", Curve(new(0, 0), new(1, 4))),
            ],
            [new SpriteTrack("arm", [new SpriteKey(0, frames[0]), new SpriteKey(0.5f, frames[1])])]));
        animator.playOnStart = "wave";
        // At 0.75 s the curves stand at x = 180 × 0.75 = 135°, z = 67.5°, alpha = 1 - 0.75 = 0.25
        // and turn = 3, and the sprite key at 0.5 has taken over from the one at 0.
        _host.FrameDelta = 0.125;
        _host.RunFrames(6);   // the first frame starts the animator and advances it too: 0.75 s

        // Two axes animated, x past 90°: each frame's angles build on those written, not on a flipped read-back.
        var expected = EulerMath.FromEuler(new Vector3(135, 0, 67.5f));
        // A quaternion and its negative are the same rotation, so a dot product near -1 is as good
        // a match as one near 1; hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, arm.Transform.LocalRotation)) > 0.9999f, $"rotation {arm.Transform.LocalEulerAngles}");
        Assert.Equal(0.25f, renderer.Color.A, 3);
        Assert.Equal(3, dial.turn, 3);
        Assert.Same(frames[1], renderer.Sprite);
        Assert.Equal(6, listener.Moves);
        Assert.DoesNotContain("IK", listener.Heard);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_clip_before_and_ends_on_the_new_one()
    {
        // Both clips hold constant values, so only the blend weight can move the result. Half-way
        // through the 0.5 s fade x is -10 × 0.5 + 10 × 0.5 = 0, and y is half-way from its resting
        // 0 to 4.
        var left = new AnimationClip("left", 1, AnimationWrapMode.Loop, [new AnimationCurveBinding("", "position.x", Curve(new(0, -10), new(1, -10)))]);
        var right = new AnimationClip("right", 1, AnimationWrapMode.Loop,
            [new AnimationCurveBinding("", "position.x", Curve(new(0, 10), new(1, 10))), new AnimationCurveBinding("", "position.y", Curve(new(0, 4), new(1, 4)))]);
        var (animator, _, obj) = Animated(left, right);
        animator.Play("left");
        animator.Advance(0.1f);
        Assert.Equal(-10, obj.Transform.LocalPosition.X);

        Assert.True(animator.CrossFade("right", 0.5f));
        animator.Advance(0.25f);
        Assert.True(animator.isCrossFading);
        Assert.Equal(0, obj.Transform.LocalPosition.X, 3);
        Assert.Equal(2, obj.Transform.LocalPosition.Y, 3);   // a channel of the new clip only blends from where it was
        animator.Advance(0.25f);
        Assert.False(animator.isCrossFading);
        // After the fade the new clip writes alone. The comparison is exact, so no remainder of
        // the old clip may be left in the position.
        animator.Advance(0.01f);
        Assert.Equal(new Vector2(10, 4), new Vector2(obj.Transform.LocalPosition.X, obj.Transform.LocalPosition.Y));
        Assert.Equal("right", animator.currentClip);
    }

    [Fact]
    public void Unknown_clips_and_missing_targets_are_reported_and_the_rest_plays()
    {
        // The capture has to be open before the first Play, because the warnings are counted. One
        // comes from the unknown clip and three from bindings that find no target. Play("mixed")
        // still returns true, and the fourth binding still writes its 7.
        using var log = Log.Capture();
        var clip = new AnimationClip("mixed", 1, AnimationWrapMode.Once,
        [
            new AnimationCurveBinding("nobody", "position.x", Curve(new AnimationKey(0, 1))),
            new AnimationCurveBinding("", "Missing.value", Curve(new AnimationKey(0, 1))),
            new AnimationCurveBinding("", "position.w", Curve(new AnimationKey(0, 1))),
            new AnimationCurveBinding("", "position.y", Curve(new AnimationKey(0, 7))),
        ]);
        var (animator, _, obj) = Animated(clip);
        Assert.False(animator.Play("absent"));
        Assert.True(animator.Play("mixed"));
        animator.Advance(0.1f);
        Assert.Equal(7, obj.Transform.LocalPosition.Y);
        var warnings = log.Texts(LogLevel.Warning).ToList();
        Assert.Equal(4, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("no clip \"absent\""));
        Assert.Contains(warnings, w => w.Contains("no object at \"nobody\""));
        Assert.Contains(warnings, w => w.Contains("no component Missing"));
        Assert.Contains(warnings, w => w.Contains("position.w"));
    }
}
