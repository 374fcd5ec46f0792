/*
 * Checks buttons, UI events and canvas groups. Button tests feed taps through the scene's input,
 * so a tap goes the whole way from pointer to listener, while the event tests call Invoke
 * directly. The events hold two kinds of listener: persistent ones, found by target and method
 * name and carried over to copies, and run-time ones added from code, which are not. Counter
 * records the calls made by name, so their order can be compared.
 */
using System.Numerics;
using Pinwheel.UI;

namespace Pinwheel.Tests.UI;

public class ControlsTests
{
    static readonly Vector2 Centre = new(400, 300);

    sealed class Counter : Behaviour
    {
        public List<string> Calls = new();
        public void Tapped() => Calls.Add("tapped");
        public void Chose(int index) => Calls.Add($"chose {index}");
    }

    /// <summary>
    /// Gives a scene object an event in a stored field, so that copying the object has to copy the
    /// event too.
    /// </summary>
    sealed class IndexedButton : Behaviour
    {
        [Stored] public UiEvent<int> Chosen = new();
    }

    /// <summary>
    /// Queues the press and the release in separate frames, then runs two frames to play them;
    /// without those the button would see nothing.
    /// </summary>
    static void Tap(UiScene ui, Vector2 at)
    {
        ui.Input.PointerDown(at).NextFrame().PointerUp().NextFrame();
        ui.Frame(2);
    }

    [Fact]
    public void A_button_raises_its_tap_event_only_while_it_and_its_groups_are_interactable()
    {
        using var ui = new UiScene();
        var image = ui.Image("button", Vector2.Zero, new Vector2(100, 100));
        var button = image.SceneObject.AddComponent<Button>();
        int taps = 0;
        button.OnClick.AddListener(() => taps++);

        Tap(ui, Centre);
        Assert.Equal(1, taps);

        button.Interactable = false;
        Tap(ui, Centre);
        Assert.Equal(1, taps);

        button.Interactable = true;
        // The group sits on the canvas, above the button, so this shows that a parent's setting
        // blocks a button that is itself interactable.
        var group = ui.Canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Tap(ui, Centre);
        Assert.Equal(1, taps);

        group.Interactable = true;
        // The button reaches 50 to each side of the centre, so a tap 80 away misses it.
        Tap(ui, Centre + new Vector2(80, 0));
        Assert.Equal(1, taps);
        Tap(ui, Centre);
        Assert.Equal(2, taps);
    }

    [Fact]
    public void Listeners_from_data_and_from_code_both_hear_the_event_and_a_failing_one_does_not_stop_the_rest()
    {
        using var ui = new UiScene();
        var counter = new SceneObject("counter").AddComponent<Counter>();
        var chosen = new UiEvent<int>();
        chosen.PersistentListeners.Add(new PersistentListener { Target = counter, MethodName = nameof(Counter.Chose) });
        // Tapped takes no argument, yet it can listen to an event that carries an int; the value
        // is then dropped.
        chosen.PersistentListeners.Add(new PersistentListener { Target = counter, MethodName = nameof(Counter.Tapped) });
        var heard = new List<int>();
        using var log = Log.Capture();
        // Added before the recording listener, so the 3 in the heard list proves that the call
        // went on after the exception.
        chosen.AddListener(_ => throw new InvalidOperationException("listener broke"));
        chosen.AddListener(heard.Add);

        chosen.Invoke(3);

        Assert.Equal(["chose 3", "tapped"], counter.Calls);
        Assert.Equal([3], heard);
        Assert.Contains(log.Entries, e => e.Text.Contains("listener broke"));

        chosen.RemoveAllListeners();
        chosen.Invoke(4);
        Assert.Empty(heard.Skip(1));
        // Removing all listeners leaves the persistent ones in place: the calls are now chose 3,
        // tapped, chose 4, tapped, and the second from the end is the new one. The heard list
        // still holds just the 3.
        Assert.Equal("chose 4", counter.Calls[^2]);
    }

    [Fact]
    public void A_copy_keeps_the_data_listeners_pointed_at_its_own_parts_but_not_the_run_time_ones()
    {
        using var ui = new UiScene();
        var original = new SceneObject("button");
        var counter = original.AddComponent<Counter>();
        var owner = original.AddComponent<IndexedButton>();
        owner.Chosen.PersistentListeners.Add(new PersistentListener { Target = counter, MethodName = nameof(Counter.Chose) });
        int runtime = 0;
        owner.Chosen.AddListener(_ => runtime++);

        var copy = SceneObject.Instantiate(original);
        // The copied listener must point at the Counter on the copy. If it kept the old target,
        // the original's counter would record the 5.
        copy.GetComponent<IndexedButton>()!.Chosen.Invoke(5);

        Assert.Empty(counter.Calls);
        Assert.Equal(["chose 5"], copy.GetComponent<Counter>()!.Calls);
        Assert.Equal(0, runtime);
        Assert.NotSame(owner.Chosen, copy.GetComponent<IndexedButton>()!.Chosen);
    }

    [Fact]
    public void Canvas_groups_multiply_the_alpha_of_everything_below_unless_they_ignore_their_parents()
    {
        using var ui = new UiScene();
        var panel = ui.Image("panel", Vector2.Zero, new Vector2(200, 200));
        var icon = ui.Image("icon", Vector2.Zero, new Vector2(50, 50), panel.Transform);
        var badge = ui.Image("badge", Vector2.Zero, new Vector2(10, 10), icon.Transform);
        ui.Canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var own = badge.SceneObject.AddComponent<CanvasGroup>();
        own.Alpha = 0.8f;

        float AlphaOf(Graphic g) => ui.Ui.CurrentDrawOrder.Entries.Single(e => e.Graphic == g).Alpha;
        // The canvas and panel groups give 0.5 * 0.5 = 0.25. The icon has no group and takes the
        // same, and the badge multiplies its own 0.8 in for 0.2.
        Assert.Equal(0.25f, AlphaOf(panel), 5);
        Assert.Equal(0.25f, AlphaOf(icon), 5);
        Assert.Equal(0.2f, AlphaOf(badge), 5);

        own.IgnoreParentGroups = true;
        ui.Frame();
        Assert.Equal(0.8f, AlphaOf(badge), 5);
        // Parents are drawn before their children, so children appear on top.
        Assert.Equal(new[] { "panel", "icon", "badge" }, ui.Ui.CurrentDrawOrder.Entries.Select(e => e.Graphic.Name));
    }
}
