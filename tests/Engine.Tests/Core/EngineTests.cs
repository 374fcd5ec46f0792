/*
 * Pins down the engine's frame loop as seen through a HeadlessHost, whose Step runs one frame by
 * hand. Probes write their phase names into a shared journal, from which tests read the order and
 * number of calls. Other tests cover the clock, disposal and the rule that engine work belongs to
 * the main thread. Other threads get there by Post, or by RunOutside, whose function runs
 * elsewhere and returns an action for the main thread to run in a later frame.
 */
namespace Pinwheel.Tests.Core;

public class EngineTests
{
    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_at_the_next_frame()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = new Thread(() => host.Engine.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            // Posted while posted work is running, so it waits one more frame: the first Step
            // leaves the thread id in ranOn, the second sets -2.
            host.Engine.Post(() => ranOn = -2);
        }));
        worker.Start();
        worker.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(mainThread, ranOn);
        host.Step();
        Assert.Equal(-2, ranOn);
    }

    [Fact]
    public void The_engine_refuses_work_from_other_threads_with_an_instruction()
    {
        using var host = new HeadlessHost();
        Exception? error = null;
        var t = new Thread(() =>
        {
            // Caught inside the thread, because an unhandled exception there would end the whole
            // test process.
            try { host.Engine.Step(0.1); }
            catch (Exception e) { error = e; }
        });
        t.Start();
        t.Join();
        Assert.Contains("Engine.Post", Assert.IsType<InvalidOperationException>(error).Message);
    }

    sealed class SystemProbe(string name, List<string> journal, int order = 0) : EngineSystem
    {
        public override int Order => order;
        public override void BeginFrame() => journal.Add($"{name}.begin");
        public override void FixedStep() => journal.Add($"{name}.fixed");
        public override void Update() => journal.Add($"{name}.update");
        public override void AfterUpdate() => journal.Add($"{name}.after");
        public override void Render() => journal.Add($"{name}.render");
        public override void EndFrame() => journal.Add($"{name}.end");
    }

    sealed class FrameProbe : Behaviour
    {
        /// <summary>
        /// Null until the test assigns it, which must happen right after AddComponent and before
        /// the first Step.
        /// </summary>
        public List<string> Journal = null!;
        protected override void OnFixedStep() => Journal.Add("b.fixed");
        protected override void OnUpdate() => Journal.Add("b.update");
        protected override void OnAfterUpdate() => Journal.Add("b.after");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        // A frame of 0.02 seconds yields exactly one fixed step, so each phase appears once in the
        // journal.
        using var host = new HeadlessHost(0.02);
        var journal = new Journal();
        // Added in the reverse of their Order, so the expected list can only come from sorting by
        // Order.
        host.Engine.AddSystem(new SystemProbe("late", journal, order: 10));
        host.Engine.AddSystem(new SystemProbe("early", journal, order: -1));
        new SceneObject("probe").AddComponent<FrameProbe>().Journal = journal;
        host.Step();
        // Drops the first frame, so calls peculiar to it cannot blur the order under test.
        journal.Clear();
        host.Step();
        // In the phases they share, behaviours run before systems, even before one with Order -1.
        Assert.Equal([
            "early.begin", "late.begin",
            "b.fixed", "early.fixed", "late.fixed",
            "b.update", "early.update", "late.update",
            "b.after", "early.after", "late.after",
            "early.render", "late.render",
            "early.end", "late.end",
        ], journal);
    }

    /// <summary>
    /// A fixed step is 0.02 seconds: 0.05 holds two and carries 0.01 over, and 0.01 is not yet
    /// enough for one. For 5.0 the capped third of a second would still hold 16 steps, so the limit
    /// of eight decides.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(0.05, 2)]
    [InlineData(0.01, 0)]
    [InlineData(5.0, 8)] // capped: the frame delta stops at a third of a second, the steps at eight
    public void Fixed_steps_follow_accumulated_time(double frame, int stepsInFirstFrame)
    {
        using var host = new HeadlessHost(frame);
        var journal = new Journal();
        host.Engine.AddSystem(new SystemProbe("s", journal));
        host.Step();
        Assert.Equal(stepsInFirstFrame, journal.Count(j => j == "s.fixed"));
    }

    [Fact]
    public void Time_comes_only_from_the_stepped_deltas()
    {
        using var host = new HeadlessHost(0.1);
        var time = host.Engine.Time;
        time.TimeScale = 0.5f;
        // Four frames of 0.1 give 0.4 unscaled seconds, and half of that, 0.2, at a time scale of
        // 0.5.
        host.RunFrames(4);
        Assert.Equal(4, time.FrameCount);
        Assert.Equal(0.2, time.Time, 6);
        Assert.Equal(0.4, time.UnscaledTime, 6);
        Assert.Equal(0.05f, time.Delta, 5);
        Assert.Equal(0.1f, time.UnscaledDelta, 5);
        // Real time takes in the full step, 0.4 + 10 = 10.4, while the frame delta is capped at a
        // third of a second.
        host.Step(10);
        Assert.Equal(10.4, time.RealtimeSinceStartup, 6);
        Assert.Equal(1f / 3f, time.UnscaledDelta, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Step(double.NaN));
    }

    [Fact]
    public void RunUntil_counts_frames_and_gives_up_with_a_clear_error()
    {
        using var host = new HeadlessHost(0.5);
        // The count starts at 0 and each frame adds one, so the condition first holds after three
        // frames, which is the value returned.
        Assert.Equal(3, host.RunUntil(() => host.Engine.Time.FrameCount == 3));
        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, maxFrames: 4));
        Assert.Contains("4 frames", e.Message);
    }

    [Fact]
    public void Disposing_destroys_every_object_including_kept_alive_ones()
    {
        var host = new HeadlessHost();
        var journal = new Journal();
        var kept = new SceneObject("kept");
        kept.With<LifeRecorder>(journal, "k");
        SceneObject.KeepAlive(kept);
        host.Dispose();
        Assert.True(kept.IsDestroyed);
        Assert.Contains("k.Destroy", journal);
        // With no current engine left, a new scene object has nothing to belong to and its
        // constructor throws.
        Assert.Null(Engine.Current);
        Assert.Throws<InvalidOperationException>(() => new SceneObject("orphan"));
    }

    [Fact]
    public void Only_overridden_per_frame_calls_cost_a_place_in_the_update_lists()
    {
        using var host = new HeadlessHost();
        new SceneObject("idle").AddComponent<Idle>();
        new SceneObject("busy").AddComponent<FrameProbe>().Journal = new();
        host.Step();
        // Idle overrides no per-frame call and is not counted, so the one entry is the FrameProbe.
        Assert.Equal(1, host.Engine.UpdatingBehaviourCount);
    }

    sealed class Idle : Behaviour;
}

public class PostedWorkTests
{
    [Fact]
    public void A_host_can_idle_until_another_thread_delivers()
    {
        using var host = new HeadlessHost(0.1);
        bool delivered = false;
        // Nothing has been posted yet, so a zero timeout returns false at once.
        Assert.False(host.Engine.WaitForPostedWork(TimeSpan.Zero));
        var worker = new Thread(() => host.Engine.Post(() => delivered = true));
        worker.Start();
        int frames = host.RunUntilDelivered(() => delivered, TimeSpan.FromSeconds(10));
        worker.Join();
        // Delivery takes a frame to run the posted action, however early the worker posted it.
        Assert.True(frames >= 1);
        Assert.Throws<TimeoutException>(() => host.RunUntilDelivered(() => false, TimeSpan.FromMilliseconds(30)));
    }

    [Fact]
    public void Work_outside_the_main_thread_is_waited_for_and_lands_in_the_next_frame_and_a_failure_is_logged()
    {
        using var host = new HeadlessHost(0.1);
        // Captures from all threads, since the failing function below runs off the main thread.
        using var log = Log.Capture(allThreads: true);
        using var gate = new ManualResetEventSlim();
        var landed = new List<(int Frame, bool OnMain)>();
        host.Engine.RunOutside(() =>
        {
            // Holds this job open until the test sets the gate, which makes the unfinished state
            // certain and not a matter of timing.
            gate.Wait();
            return () => landed.Add((host.Engine.Time.FrameCount, host.Engine.IsMainThread));
        });
        host.Engine.RunOutside(() => throw new IOException("the disk is gone"));
        // The first job is stuck at the gate, so both waits run out whether or not the second has
        // failed by now.
        Assert.False(host.Engine.WaitForWorkOutside(TimeSpan.Zero));
        Assert.Throws<TimeoutException>(() => host.StepAfterWorkOutside(TimeSpan.Zero));
        Assert.Empty(landed);

        gate.Set();
        host.StepAfterWorkOutside(TimeSpan.FromSeconds(20));
        // The frame number noted by the action equals the current one, so it ran within the very
        // frame that was just stepped.
        Assert.Equal([(host.Engine.Time.FrameCount, true)], landed);
        // The job that threw counts as finished too; otherwise this would still report outstanding
        // work.
        Assert.True(host.Engine.WaitForWorkOutside(TimeSpan.Zero));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("the disk is gone"));
    }
}
