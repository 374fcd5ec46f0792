/*
 * Checks which lifecycle calls a behaviour gets, in what order and how often, by running an engine
 * without a window one frame at a time. A test opens a HeadlessHost first, because scene objects
 * are then created without naming a host. With attaches a Recorder or LifeRecorder that writes
 * "label.call" entries to a Journal, Step or RunFrames moves time on, and the journal is compared
 * with an exact list or searched. Clearing the journal between steps drops setup entries, so the
 * place of the Clear call is part of what a test proves. The second class checks application focus
 * and pause notices without running a frame.
 */
namespace Pinwheel.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_behaviour_added_to_an_active_object_is_created_enabled_then_started_before_its_first_update()
    {
        using var host = new HeadlessHost(0.02);
        var journal = new Journal();
        // With sets the journal and label before AddComponent, and the recorder's field
        // initialisers pick them up, so even Create is recorded. Both entries exist before any
        // frame has run.
        new SceneObject("a").With<Recorder>(journal, "a");
        Assert.Equal(["a.Create", "a.Enable"], journal);
        host.Step();
        // Start waits for the frame and comes right before the first Update. The exact list also
        // shows that this first frame has no fixed step.
        Assert.Equal(["a.Create", "a.Enable", "a.Start", "a.Update", "a.AfterUpdate"], journal);
        journal.Clear();
        host.Step();
        // From the second frame on the started behaviour also gets its fixed step (one per 0.02 s frame).
        Assert.Equal(["a.Fixed", "a.Update", "a.AfterUpdate"], journal);
    }

    [Fact]
    public void Inactive_objects_get_nothing_until_activated()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var obj = new SceneObject("a");
        // Must come before With: on an active object Create and Enable would be written at once
        // and the journal would not stay empty.
        obj.SetActive(false);
        var r = obj.With<Recorder>(journal, "a");
        host.RunFrames(3);
        Assert.Empty(journal);
        obj.SetActive(true);
        Assert.Equal(["a.Create", "a.Enable"], journal);
        host.Step();
        Assert.Contains("a.Start", journal);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void Disabled_behaviours_get_no_updates_and_start_only_once()
    {
        using var host = new HeadlessHost(0.02);
        var journal = new Journal();
        var r = new SceneObject("a").With<Recorder>(journal, "a");
        host.Step();
        r.Enabled = false;
        // Cleared after the disabling, so that its own Disable entry does not count against the
        // two silent frames.
        journal.Clear();
        host.RunFrames(2);
        Assert.Empty(journal);
        r.Enabled = true;
        host.Step();
        // Enable comes from the setter, before the frame. Start is missing because the behaviour
        // already started in the first frame, and disabling does not reset that.
        Assert.Equal(["a.Enable", "a.Fixed", "a.Update", "a.AfterUpdate"], journal);
    }

    [Fact]
    public void A_behaviour_disabled_before_its_first_frame_starts_when_first_enabled()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var r = new SceneObject("a").With<Recorder>(journal, "a");
        // Create and Enable have already run inside With, but no frame has, so the start is still
        // owed when the behaviour is disabled.
        r.Enabled = false;
        host.Step();
        Assert.DoesNotContain("a.Start", journal);
        r.Enabled = true;
        host.Step();
        // The count has to be checked as well as the order: IndexOf gives -1 for a missing entry,
        // so without a Start the comparison below would still hold.
        Assert.Equal(1, journal.Count(j => j == "a.Start"));
        Assert.True(journal.IndexOf("a.Start") < journal.IndexOf("a.Update"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_reactivating_enables_them_again()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        parent.With<LifeRecorder>(journal, "p");
        child.With<LifeRecorder>(journal, "c");
        journal.Clear();
        parent.SetActive(false);
        // ActiveInHierarchy also depends on the parents, while ActiveSelf is the child's own flag
        // and stays true when only the parent is switched off.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        // The parent comes before the child both when disabling and when enabling.
        Assert.Equal(["p.Disable", "c.Disable", "p.Enable", "c.Enable"], journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_reaches_every_child_once()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        var inactiveGrandchild = new SceneObject("g");
        child.Transform.SetParent(parent.Transform);
        inactiveGrandchild.Transform.SetParent(child.Transform);
        // Deactivated before its recorder is added, so the grandchild never gets Create or Enable.
        inactiveGrandchild.SetActive(false);
        parent.With<LifeRecorder>(journal, "p");
        child.With<LifeRecorder>(journal, "c");
        inactiveGrandchild.With<LifeRecorder>(journal, "g");
        journal.Clear();

        EngineObject.Destroy(parent);
        // The repeated request is deliberate: it must not add a second Disable or Destroy entry.
        // Until the frame ends the object can still be found by name.
        EngineObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.Same(parent, SceneObject.Find("p"));
        // The end of this frame takes down the whole hierarchy. Both Disable calls come before the
        // first Destroy, with the parent first in each round.
        host.Step();
        Assert.True(parent.IsDestroyed && child.IsDestroyed && inactiveGrandchild.IsDestroyed);
        // The never-activated grandchild was never created, so it is owed no destruction call.
        Assert.Equal(["p.Disable", "c.Disable", "p.Destroy", "c.Destroy"], journal);
        Assert.Null(SceneObject.Find("p"));
        Assert.Empty(host.Engine.Scenes.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void DestroyImmediate_and_destroying_one_component()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var obj = new SceneObject("a");
        var first = obj.With<LifeRecorder>(journal, "first");
        obj.With<LifeRecorder>(journal, "second");
        journal.Clear();
        // Takes effect inside the call, so no Step is needed before checking the journal.
        EngineObject.DestroyImmediate(first);
        Assert.Equal(["first.Disable", "first.Destroy"], journal);
        Assert.True(first.IsDestroyed);
        Assert.Single(obj.GetComponents<LifeRecorder>());
        EngineObject.DestroyImmediate(obj);
        // The journal was not cleared in between, so the first two entries are the old ones. Their
        // single appearance shows that the removed component is not called again with its object.
        Assert.Equal(["first.Disable", "first.Destroy", "second.Disable", "second.Destroy"], journal);
        // A Transform cannot be destroyed on its own; the call throws.
        Assert.Throws<InvalidOperationException>(() => EngineObject.DestroyImmediate(new SceneObject("t").Transform));
    }

    [Fact]
    public void A_component_whose_destruction_removes_one_and_adds_another_leaves_exactly_the_new_one()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        // Early is added before Successor, so removing it during Successor's destruction shifts
        // Successor's place in the component list. A removal that relied on a position taken
        // beforehand would hit the wrong component.
        obj.AddComponent<Early>();
        var leaving = obj.AddComponent<Successor>();
        var before = obj.Components;
        EngineObject.DestroyImmediate(leaving);
        Assert.Equal([typeof(Transform), typeof(Late)], obj.Components.Select(c => c.GetType()));
        // A list taken before the change stays as it was.
        Assert.Equal([typeof(Transform), typeof(Early), typeof(Successor)], before.Select(c => c.GetType()));
    }

    sealed class Early : Behaviour;

    sealed class Late : Behaviour;

    /// <summary>
    /// Changes its own object's component list from inside its own destruction, removing an earlier
    /// component and adding a new one at the end.
    /// </summary>
    sealed class Successor : Behaviour
    {
        protected override void OnDestroy()
        {
            DestroyImmediate(SceneObject.GetComponent<Early>());
            SceneObject.AddComponent<Late>();
        }
    }

    [Fact]
    public void Destroy_with_a_delay_counts_scaled_time()
    {
        using var host = new HeadlessHost(0.1);
        var obj = new SceneObject("a");
        // With frames of 0.1 s, three frames reach 0.3 s, short of 0.35, and the fourth reaches
        // 0.4 s. The delay lies between two frames, so rounding in the summed time cannot shift
        // the result.
        EngineObject.Destroy(obj, 0.35f);
        host.RunFrames(3);
        Assert.False(obj.IsDestroyed);
        host.Step();
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Errors_in_lifecycle_calls_are_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var journal = new Journal();
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").With<Recorder>(journal, "good");
        host.RunFrames(2);
        Assert.Equal(2, journal.Count(j => j == "good.Update"));
        // Searches for a matching entry rather than a single one, since Thrower throws whenever it
        // is updated and two frames are run.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("Thrower.OnUpdate") && e.Text.Contains("boom"));
    }

    sealed class Thrower : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}

/// <summary>
/// Sends pause and focus notices straight through the engine and compares what enabled and disabled
/// behaviours saw.
/// </summary>
public class ApplicationNoticeTests
{
    sealed class Watcher : Behaviour
    {
        public List<string> Seen = new();
        protected override void OnApplicationFocus(bool focused) => Seen.Add(focused ? "focus" : "blur");
        protected override void OnApplicationPause(bool paused) => Seen.Add(paused ? "pause" : "resume");
    }

    [Fact]
    public void Focus_and_pause_reach_enabled_behaviours_in_every_scene_but_not_disabled_ones()
    {
        using var host = new HeadlessHost();
        var kept = new SceneObject("kept").AddComponent<Watcher>();
        // One watcher is on a kept-alive object and one on an ordinary object; both must get the
        // same notices in the same order.
        SceneObject.KeepAlive(kept.SceneObject);
        var plain = new SceneObject("plain").AddComponent<Watcher>();
        var disabled = new SceneObject("off").AddComponent<Watcher>();
        disabled.Enabled = false;
        // No frame is run here, so the notices have to be delivered inside these calls.
        host.Engine.NotifyApplicationPause(true);
        host.Engine.NotifyApplicationFocus(false);
        host.Engine.NotifyApplicationPause(false);
        Assert.Equal(["pause", "blur", "resume"], kept.Seen);
        Assert.Equal(["pause", "blur", "resume"], plain.Seen);
        Assert.Empty(disabled.Seen);
    }
}
