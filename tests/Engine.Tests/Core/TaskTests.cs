/*
 * Checks tasks written as iterators that a behaviour runs through StartTask. Setup gives a host
 * with a fixed frame length and a Runner; a test starts local iterator functions on it, runs
 * frames and looks at counters, flags or journals those functions change. A task runs inside
 * StartTask up to its first yield, so counts start at one before any frame. What is yielded
 * decides when it goes on: null, a wait object, a nested iterator or another task.
 */
using System.Collections;

namespace Pinwheel.Tests.Core;

public class TaskTests
{
    /// <summary>A behaviour that runs tasks given by the test and notes its after-update.</summary>
    public sealed class Runner : Behaviour
    {
        public List<string> Journal = new();
        protected override void OnAfterUpdate() => Journal.Add("after-update");
    }

    /// <summary>
    /// The host is created before the runner's object and handed over undisposed; the caller has to
    /// take it into a using variable.
    /// </summary>
    static (HeadlessHost Host, Runner Runner) Setup(double frame = 0.1)
    {
        var host = new HeadlessHost(frame);
        var runner = new SceneObject("runner").AddComponent<Runner>();
        return (host, runner);
    }

    /// <summary>
    /// Frame 1 already ends up at one frame length. So 0.5 s at 0.1 s is reached in frame 5 and 1.0
    /// s at 0.25 s in frame 4, 0.05 s is passed in frame 1, and a wait of zero still takes one
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.1, 5)]
    [InlineData(0.05, 0.1, 1)]
    [InlineData(0.0, 0.1, 1)]
    [InlineData(1.0, 0.25, 4)]
    public void A_seconds_wait_resumes_on_the_first_frame_at_or_after_its_time(double seconds, double frame, int expectedFrame)
    {
        var (host, runner) = Setup(frame);
        using var _ = host;
        int resumedAt = -1;
        runner.StartTask(Routine());
        // Three frames more than needed, so a late resume shows up as a wrong frame number instead
        // of -1.
        host.RunFrames(expectedFrame + 3);
        Assert.Equal(expectedFrame, resumedAt);

        IEnumerator Routine()
        {
            yield return new WaitSeconds(seconds);
            resumedAt = host.Engine.Time.FrameCount;
        }
    }

    [Fact]
    public void Real_seconds_ignore_the_time_scale_and_scaled_seconds_freeze_at_zero()
    {
        var (host, runner) = Setup(0.1);
        using var _ = host;
        host.Engine.Time.TimeScale = 0;
        bool real = false, scaled = false;
        runner.StartTask(Real());
        runner.StartTask(Scaled());
        // Ten frames of 0.1 s make one unscaled second, well past 0.3, while scaled time stands
        // still.
        host.RunFrames(10);
        Assert.True(real);
        Assert.False(scaled);

        IEnumerator Real() { yield return new WaitRealSeconds(0.3); real = true; }
        IEnumerator Scaled() { yield return new WaitSeconds(0.3); scaled = true; }
    }

    [Fact]
    public void A_task_runs_at_once_to_its_first_wait_then_once_per_frame()
    {
        var (host, runner) = Setup();
        using var _ = host;
        int steps = 0;
        runner.StartTask(Counting());
        Assert.Equal(1, steps);
        host.RunFrames(3);
        // One step inside StartTask plus one in each of the three frames.
        Assert.Equal(4, steps);

        IEnumerator Counting()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void End_of_frame_runs_after_the_after_update_and_fixed_step_waits_run_in_the_fixed_step()
    {
        var (host, runner) = Setup(0.02);
        using var _ = host;
        // Uses up the first frame, which brings no fixed step at this frame length. Clearing the
        // journal then drops that frame's after-update entry.
        host.Step();
        runner.Journal.Clear();
        runner.StartTask(EndOfFrame());
        runner.StartTask(Fixed());
        host.Step();
        Assert.Equal(["fixed", "after-update", "end-of-frame"], runner.Journal);

        IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            runner.Journal.Add("end-of-frame");
        }

        IEnumerator Fixed()
        {
            yield return Wait.FixedStep;
            runner.Journal.Add(host.Engine.Time.InFixedStep ? "fixed" : "not in a fixed step");
        }
    }

    [Fact]
    public void A_wait_condition_is_asked_once_per_frame()
    {
        var (host, runner) = Setup();
        using var _ = host;
        // KeepWaiting is true for questions 1 and 2 and false for question 3. Two asks after two
        // frames show that StartTask itself does not ask, and the count staying at 3 shows that a
        // finished wait is not asked again.
        var condition = new CountingCondition(3);
        bool done = false;
        runner.StartTask(Waiting());
        host.RunFrames(2);
        Assert.Equal(2, condition.Asked);
        Assert.False(done);
        host.RunFrames(5);
        Assert.Equal(3, condition.Asked);
        Assert.True(done);

        IEnumerator Waiting()
        {
            yield return condition;
            done = true;
        }
    }

    sealed class CountingCondition(int answerAfter) : WaitCondition
    {
        public int Asked;
        /// <summary>
        /// Reading this property changes the count, so any additional read would end the wait
        /// early.
        /// </summary>
        public override bool KeepWaiting => ++Asked < answerAfter;
    }

    [Fact]
    public void A_nested_task_is_waited_for_and_stopping_the_outer_task_stops_the_inner_one()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var journal = new Journal();
        var outer = runner.StartTask(Outer());
        host.RunFrames(2);
        // "outer begins" and "inner 0" are written inside StartTask, the other two in the two
        // frames.
        Assert.Equal(["outer begins", "inner 0", "inner 1", "inner 2"], journal);
        // The inner loop never ends, so its finally block can run only when the suspended iterator
        // is disposed. "inner cleaned up" thus proves that stopping the outer task also disposes
        // the inner one, and "outer ends" must not appear.
        runner.StopTask(outer);
        host.RunFrames(3);
        Assert.Equal(["outer begins", "inner 0", "inner 1", "inner 2", "inner cleaned up"], journal);
        Assert.Equal(GameTaskState.Stopped, outer.State);
        Assert.Equal(0, runner.RunningTaskCount);

        IEnumerator Outer()
        {
            journal.Add("outer begins");
            yield return Inner();
            journal.Add("outer ends");
        }

        IEnumerator Inner()
        {
            try
            {
                for (int i = 0; ; i++)
                {
                    journal.Add($"inner {i}");
                    yield return null;
                }
            }
            finally
            {
                journal.Add("inner cleaned up");
            }
        }
    }

    [Fact]
    public void The_waiting_task_resumes_in_the_frame_its_inner_task_ends()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var journal = new Journal();
        runner.StartTask(Outer());
        // Inner starts at frame count 0, passes its second yield in frame 1 and ends in frame 2,
        // where Outer goes on without losing a frame. Instant ends without waiting, and "instant
        // done" has to follow by frame 3.
        host.RunFrames(3);
        Assert.Equal(["inner frame 0", "inner frame 2", "outer frame 2", "instant done"], journal);

        IEnumerator Outer()
        {
            yield return Inner();
            journal.Add($"outer frame {host.Engine.Time.FrameCount}");
            yield return Instant();
            journal.Add("instant done");
        }

        IEnumerator Inner()
        {
            journal.Add($"inner frame {host.Engine.Time.FrameCount}");
            yield return null;
            yield return null;
            journal.Add($"inner frame {host.Engine.Time.FrameCount}");
        }

        IEnumerator Instant()
        {
            yield break;
        }
    }

    [Fact]
    public void A_task_can_wait_for_another_running_task()
    {
        var (host, runner) = Setup(0.1);
        using var _ = host;
        bool after = false;
        // Must be assigned before Waiter starts, because StartTask runs Waiter at once and it
        // yields this task.
        var slow = runner.StartTask(Slow());
        runner.StartTask(Waiter());
        // Two frames reach 0.2 s, short of the 0.3 s wait; two more reach 0.4 s, enough for Slow
        // to end and Waiter to go on.
        host.RunFrames(2);
        Assert.False(after);
        host.RunFrames(2);
        Assert.True(after);
        Assert.True(slow.IsDone);

        IEnumerator Slow() { yield return new WaitSeconds(0.3); }
        IEnumerator Waiter() { yield return slow; after = true; }
    }

    [Fact]
    public void An_exception_ends_only_that_task_and_is_logged_with_its_stack()
    {
        var (host, runner) = Setup();
        using var _ = host;
        using var log = Log.Capture();
        int good = 0;
        var bad = runner.StartTask(Bad());
        runner.StartTask(Good());
        host.RunFrames(3);
        // A task that throws ends as Finished, not Stopped. The other task counts one step at its
        // start and three in the frames.
        Assert.Equal(GameTaskState.Finished, bad.State);
        Assert.Equal(4, good);
        var entry = Assert.Single(log.Entries, e => e.Level == LogLevel.Exception);
        Assert.Contains("broken task", entry.Text);
        Assert.Contains(nameof(Bad), entry.StackTrace);

        IEnumerator Bad()
        {
            // This yield moves the throw out of StartTask and into a frame.
            yield return null;
            throw new InvalidOperationException("broken task");
        }

        IEnumerator Good()
        {
            while (true) { good++; yield return null; }
        }
    }

    [Fact]
    public void Deactivation_and_destruction_stop_tasks_and_disabling_does_not()
    {
        var (host, runner) = Setup();
        using var _ = host;
        int ticks = 0;
        runner.StartTask(Ticking());
        runner.Enabled = false;
        host.RunFrames(2);
        // One tick at the start and two from frames run while the behaviour is disabled.
        Assert.Equal(3, ticks);
        runner.SceneObject.SetActive(false);
        host.RunFrames(2);
        // Activating the object again does not bring back tasks that deactivation stopped, so the
        // count stays at 3.
        runner.SceneObject.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(3, ticks);
        Assert.Equal(0, runner.RunningTaskCount);

        using var log = Log.Capture();
        runner.SceneObject.SetActive(false);
        // Starting a task on an inactive object does not throw: it returns a task that is already
        // done and logs an error.
        var refused = runner.StartTask(Ticking());
        Assert.True(refused.IsDone);
        Assert.True(log.Contains("inactive", LogLevel.Error));

        runner.SceneObject.SetActive(true);
        runner.StartTask(Ticking());
        EngineObject.DestroyImmediate(runner.SceneObject);
        host.RunFrames(2);
        // The three earlier ticks plus one from the last StartTask. The refused task therefore
        // never ran even its first step, and destruction ended the last one before a frame could.
        Assert.Equal(4, ticks);

        IEnumerator Ticking()
        {
            while (true) { ticks++; yield return null; }
        }
    }

    [Fact]
    public void StopAllTasks_stops_a_waiting_task_without_resuming_it()
    {
        var (host, runner) = Setup();
        using var _ = host;
        bool resumed = false;
        // The second task waits on this one. Stopping both must not count as the awaited task
        // ending normally, which would let the waiter go on.
        var inner = runner.StartTask(Forever());
        runner.StartTask(WaitFor(inner));
        runner.StopAllTasks();
        host.RunFrames(2);
        Assert.False(resumed);
        Assert.Equal(0, runner.RunningTaskCount);

        IEnumerator Forever() { while (true) yield return null; }
        IEnumerator WaitFor(GameTask t) { yield return t; resumed = true; }
    }
}
