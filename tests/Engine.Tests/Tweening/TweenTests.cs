/*
 * Drives tweens through a headless engine that advances by a fixed time per frame, so each
 * expected value can be worked out by hand. A test creates its tweens first, then steps the host
 * directly or through Run, and compares what the setters have written. TweenValue reads and writes
 * the _value field, and Run samples that field after each step, so simple cases need no scene
 * object. xUnit builds a new instance of the class for each test case, which gives every case its
 * own host and a _value of 0, and Dispose then ends the host.
 */
using System.Numerics;
using Pinwheel.Tests;

namespace Pinwheel.Tweening.Tests;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// Seconds per frame: a tween of 1 s takes ten steps.
    /// </summary>
    readonly HeadlessHost _host = new(0.1);
    float _value;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The start value is not passed in: the tween gets it from the getter, so whatever _value
    /// holds at that moment becomes the start.
    /// </summary>
    Tween<float> TweenValue(float to, float duration, object? target = null) =>
        Tweens.To(target, () => _value, v => _value = v, to, duration);

    /// <summary>The value after each of <paramref name="frames"/> frames of 0.1 s.</summary>
    float[] Run(int frames)
    {
        var values = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            _host.Step();
            values[i] = _value;
        }
        return values;
    }

    /// <summary>
    /// Allows a difference of 1e-4, since 0.1 has no exact binary form and sums of it drift. A
    /// failure names the first wrong frame, counted from 1, and prints the whole run.
    /// </summary>
    static void AssertValues(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 1e-4, $"frame {i + 1}: expected {expected[i]}, got {actual[i]} (all: {string.Join(", ", actual)})");
    }

    [Fact]
    public void Linear_tween_reaches_its_end_on_time_and_completes_once()
    {
        int completions = 0;
        var tween = TweenValue(10, 1).SetEase(Ease.Linear).SetOnComplete(() => completions++);
        // Ten frames reach the end; the eleventh shows that the value stays there and that
        // completion is not raised again.
        AssertValues([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10], Run(11));
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, TweenSystem.Of(_host.Engine).ActiveCount);
    }

    /// <summary>
    /// The tween runs from 0 to 1, so its value in frame 5 of 10 is the ease itself at 0.5. Values
    /// may leave that range on the way: InBack is below 0 here, OutBack and OutElastic are above 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InBack, -0.08770f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    public void Eases_shape_the_value_halfway(Ease ease, float halfway)
    {
        TweenValue(1, 1).SetEase(ease);
        Assert.Equal(halfway, Run(5)[4], 4);
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        // Walks the enum itself, so an ease added later is checked without a change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
        }
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_is_read_when_it_ends()
    {
        TweenValue(10, 1).SetEase(Ease.Linear).SetDelay(0.3f);
        _host.Step();
        _value = 5; // moved by something else during the delay
        // The delay of 0.3 s takes three frames: the one already stepped and the first two here,
        // which leave 5 alone. The tween then covers the 5 that remain up to 10, at 0.5 per frame.
        AssertValues([5, 5, 5.5f, 6, 6.5f], Run(5));
    }

    /// <summary>
    /// Four frames make one pass. Where a Restart pass ends, the frame already shows the start of
    /// the next, so frame 4 gives 0 and only the last pass shows 10. Two yoyo passes finish back at
    /// 0; with three, the run stops half way up the last one, at 5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, new[] { 2.5f, 5f, 7.5f, 0f, 2.5f, 5f, 7.5f, 10f, 10f, 10f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 0f, 0f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 2.5f, 5f })]
    public void Loops_restart_or_go_back_and_forth(LoopType type, int loops, float[] everyQuarterSecond)
    {
        // A quarter has an exact binary form, so every fourth frame lands right on the end of a
        // pass.
        _host.FrameDelta = 0.25;
        TweenValue(10, 1).SetEase(Ease.Linear).SetLoops(loops, type);
        AssertValues(everyQuarterSecond, Run(10));
    }

    [Fact]
    public void Endless_loops_never_complete_until_killed_with_completion()
    {
        int completions = 0;
        var tween = TweenValue(10, 1).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetOnComplete(() => completions++);
        // 95 frames are 9.5 s: nine full passes and half of another.
        Run(95);
        Assert.True(tween.IsActive);
        Assert.Equal(9, tween.CompletedLoops);
        Assert.Equal(5f, _value, 4); // going back in the tenth pass
        Tweens.Kill(tween, complete: false);
        Assert.True(tween.IsActive); // the tween is not its own target
        // Completing sets the end value 10 and raises the callback, although the loop is endless
        // and the value was on its way down to 0.
        tween.Kill(complete: true);
        Assert.Equal(10f, _value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero()
    {
        float scaled = 0, unscaled = 0;
        Tweens.To(null, () => scaled, v => scaled = v, 1f, 1).SetEase(Ease.Linear);
        Tweens.To(null, () => unscaled, v => unscaled = v, 1f, 1).SetEase(Ease.Linear).SetUnscaledTime();
        // At a scale of 0 the scaled tween stands still while the other moves 0.1 per frame; at 2,
        // one frame moves the scaled one by 0.2.
        _host.Engine.Time.TimeScale = 0;
        Run(5);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
        _host.Engine.Time.TimeScale = 2;
        Run(1);
        Assert.Equal(0.2f, scaled, 4);
    }

    [Fact]
    public void Kill_by_target_with_and_without_completing()
    {
        var fill = new object();
        float other = 0;
        int completions = 0;
        TweenValue(10, 1, fill).SetEase(Ease.Linear).SetOnComplete(() => completions++);
        Tweens.To(new object(), () => other, v => other = v, 1f, 1).SetEase(Ease.Linear);
        Run(3);

        Assert.True(Tweens.IsTweening(fill));
        Assert.Equal(1, Tweens.Kill(fill));
        // Two more frames show that the killed tween writes nothing more, while the one with
        // another target goes on from 0.3 to 0.5.
        Run(2);
        Assert.Equal(3f, _value, 4);
        Assert.Equal(0, completions);
        Assert.Equal(0.5f, other, 4);

        TweenValue(20, 1, fill).SetOnComplete(() => completions++);
        // One frame of ten cannot finish the tween, so the value 20 and the completion counted
        // below come from the kill.
        Run(1);
        Assert.Equal(1, Tweens.Kill(fill, complete: true));
        Assert.Equal(20f, _value);
        Assert.Equal(1, completions);
        Assert.False(Tweens.IsTweening(fill));
    }

    [Fact]
    public void A_tween_created_during_a_frame_starts_with_the_next_frame()
    {
        var starter = new SceneObject("starter").AddComponent<StartsTweenInUpdate>();
        starter.Begin = () => TweenValue(10, 1).SetEase(Ease.Linear);
        // This step creates the tween from inside an update. The tween is not advanced in the same
        // frame, so the value is still 0, and the next step moves it by one frame's worth, 1.
        _host.Step();
        Assert.Equal(0f, _value);
        _host.Step();
        Assert.Equal(1f, _value, 4);
    }

    /// <summary>
    /// Runs Begin in one update and then clears it, so later frames do not start more tweens. With
    /// Begin left null the update does nothing, which lets it also serve as a plain owner for a
    /// task.
    /// </summary>
    sealed class StartsTweenInUpdate : Behaviour
    {
        public Action? Begin;
        protected override void OnUpdate()
        {
            Begin?.Invoke();
            Begin = null;
        }
    }

    [Fact]
    public void A_task_waits_for_a_tween()
    {
        var owner = new SceneObject("owner").AddComponent<StartsTweenInUpdate>();
        int resumedAtFrame = 0;
        owner.StartTask(WaitForTween());
        Run(12);
        // The tween lasts 0.5 s, which is five frames, and the task goes on in frame 6.
        Assert.Equal(6, resumedAtFrame);

        System.Collections.IEnumerator WaitForTween()
        {
            yield return TweenValue(1, 0.5f);
            resumedAtFrame = _host.Engine.Time.FrameCount;
        }
    }

    [Fact]
    public void Destroying_the_target_ends_its_tweens_silently()
    {
        var obj = new SceneObject("logo");
        bool completed = false;
        obj.Transform.TweenScale(1.2f, 1).SetOnComplete(() => completed = true);
        Run(2);
        EngineObject.DestroyImmediate(obj);
        // Twelve frames in all outlast the 1 s tween, so one that was still alive would have
        // completed and set the flag.
        Run(10);
        Assert.False(completed);
        Assert.Equal(0, TweenSystem.Of(_host.Engine).ActiveCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_ends_only_its_tween()
    {
        using var log = Log.Capture();
        float other = 0;
        // Thrown by the update callback, not by the setter. The exception ends up in the captured
        // log instead of leaving Step, and the other tween still reaches 0.3 and is the one left
        // active.
        TweenValue(1, 1).SetOnUpdate(() => throw new InvalidOperationException("broken setter"));
        Tweens.To(null, () => other, v => other = v, 1f, 1).SetEase(Ease.Linear);
        Run(3);
        Assert.True(log.Contains("broken setter", LogLevel.Exception));
        Assert.Equal(0.3f, other, 4);
        Assert.Equal(1, TweenSystem.Of(_host.Engine).ActiveCount);
    }

    [Fact]
    public void Transforms_tween_position_scale_and_rotation()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var obj = new SceneObject("sprite");
        obj.Transform.SetParent(parent.Transform, false);

        // The parent puts the start at (100, 0, 0) in world space, so half way is (105, 10, 0),
        // which is (5, 10, 0) in local space.
        obj.Transform.TweenPosition(new Vector3(110, 20, 0), 1).SetEase(Ease.Linear);
        obj.Transform.TweenScale(new Vector3(2, 3, 1), 1).SetEase(Ease.Linear);
        obj.Transform.TweenLocalRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), 1).SetEase(Ease.Linear);
        Run(5);
        Near.Equal(new Vector3(105, 10, 0), obj.Transform.Position, 1e-3f);
        Near.Equal(new Vector3(5, 10, 0), obj.Transform.LocalPosition, 1e-3f);
        Near.Equal(new Vector3(1.5f, 2, 1), obj.Transform.LocalScale, 1e-3f);
        Near.Equal(new Vector3(0, 0, 45), obj.Transform.LocalEulerAngles, 1e-3f);

        // The world position tween still has five frames to go and would end at (10, 20, 0)
        // locally. Zero is expected, so the tween created later has to prevail.
        obj.Transform.TweenLocalPosition(Vector3.Zero, 0.5f).SetEase(Ease.Linear);
        Run(5);
        Near.Equal(Vector3.Zero, obj.Transform.LocalPosition, 1e-3f);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so half way is 360, the same as 0. From 0 to 270 it is
    /// -90, which gives -45, while Exact keeps +270 and gives 135.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotationMode.Shortest, 0f)]    // through 0, not back through 180
    [InlineData(10f, 350f, RotationMode.Shortest, 0f)]
    [InlineData(0f, 270f, RotationMode.Shortest, -45f)]   // -90 is shorter than +270
    [InlineData(0f, 270f, RotationMode.Exact, 135f)]
    public void Euler_rotations_take_the_shortest_way_unless_asked_otherwise(float from, float to, RotationMode mode, float halfway)
    {
        var obj = new SceneObject("arrow");
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, from);
        obj.Transform.TweenLocalEulerAngles(new Vector3(0, 0, to), 1, mode).SetEase(Ease.Linear);
        Run(5);
        var expected = EulerMath.FromEuler(new Vector3(0, 0, halfway));
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product above 0.9999 allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, obj.Transform.LocalRotation)) > 0.9999f,
            $"at half way the angle is {obj.Transform.LocalEulerAngles.Z}, expected {halfway}");
        Run(5);
        var end = EulerMath.FromEuler(new Vector3(0, 0, to));
        Assert.True(MathF.Abs(Quaternion.Dot(end, obj.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void Text_is_typed_over_the_duration_and_repeats_from_the_start()
    {
        string shown = "";
        // 13 characters over 1.25 s: 1.04 characters per frame of 0.1 s.
        Tweens.TypeText(null, t => shown = t, "Loading......", 1.25f, richText: true).SetEase(Ease.Linear).SetLoops(-1);
        var seen = new List<string>();
        for (int i = 0; i < 14; i++)
        {
            _host.Step();
            seen.Add(shown);
        }
        // Part characters round up: 1.04 shows two. Frame 6 has 6.24 and shows seven, and frame 12
        // has 12.48 and shows all 13. Frame 13 is 0.05 s into the second pass, which gives 0.52
        // and shows one, so the time left over from a pass carries into the next.
        Assert.Equal("Lo", seen[0]);
        Assert.Equal("Loading", seen[5]);
        Assert.Equal("Loading......", seen[11]);
        Assert.Equal("L", seen[12]);
        Assert.Equal("Lo", seen[13]);
    }
}
