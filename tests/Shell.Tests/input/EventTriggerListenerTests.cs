/*
 * Tests the listener component that passes pointer events on an object to assignable delegate
 * slots. A private screen class starts the app with a single image on a canvas; one test plays
 * scripted pointer input through the running frames, the other calls the handler methods directly
 * with event data it made itself. Handlers write into a local list or variable, which is then
 * compared with what was expected.
 */
using System.Numerics;
using Pinwheel.Input;
using Pinwheel.Shell;
using Pinwheel.UI;

namespace Pinwheel.Tests.Shell.Input;

[Collection(ProcessStateCollection.Name)]
public class EventTriggerListenerTests
{
    static readonly Vector2 Centre = new(640, 360);

    /// <summary>One 100 × 100 image in the middle of the 1280 × 720 screen, in the app as the boot starts it, with scripted pointer input.</summary>
    sealed class Screen : IDisposable
    {
        readonly ShellRig _rig = new();

        public Screen()
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<GraphicRaycaster>();
            Element = new SceneObject("Element");
            var rect = Element.AddComponent<RectTransform>();
            rect.SetParent(canvas.Transform, false);
            rect.SizeDelta = new Vector2(100, 100);
            Element.AddComponent<Image>();
        }

        public HeadlessHost Host => _rig.Host;
        public ScriptedInputSource Input => _rig.App.ScriptedInput!;
        public SceneObject Element { get; }

        public void Dispose() => _rig.Dispose();
    }

    [Fact]
    public void Pointer_events_reach_the_six_slots_with_the_object_and_begin_and_end_drag_stay_out()
    {
        using var screen = new Screen();
        var listener = EventTriggerListener.Get(screen.Element);
        // A second Get must find the listener added by the first; a duplicate component would
        // report events twice.
        Assert.Same(listener, EventTriggerListener.Get(screen.Element));
        Assert.Single(screen.Element.GetComponents<EventTriggerListener>());
        var got = new List<string>();
        VoidDelegate1 Record(string slot) => (go, data) => got.Add($"{slot} {go.Name} {data.Position.X},{data.Position.Y}");
        listener.OnEnter = Record("enter");
        listener.OnDown = Record("down");
        listener.OnDragging = Record("drag");
        listener.OnUp = Record("up");
        listener.OnExit = Record("exit");
        listener.OnClick += Record("click");
        listener.OnClick += Record("click again");
        // Taking the second handler out through the invocation list must leave the first attached,
        // so the tap is noted as one click.
        listener.OnClick -= listener.OnClick.GetInvocationList()[1] as VoidDelegate1;

        // A tap, then a drag. The image spans x 590 to 690, so the move to 670 stays inside and
        // the move to 720 leaves it: exit comes before that frame's drag, and the release outside
        // gives up without click. Enter is noted once, as the pointer stays on the image between
        // the two presses.
        screen.Input.PointerDown(Centre).NextFrame().PointerUp().NextFrame()
            .PointerDown(Centre).NextFrame()
            .PointerMove(Centre + new Vector2(30, 0)).NextFrame()
            .PointerMove(Centre + new Vector2(80, 0)).NextFrame()
            .PointerUp().NextFrame();
        screen.Host.RunFrames(8);

        Assert.Equal([
            "enter Element 640,360", "down Element 640,360", "up Element 640,360", "click Element 640,360",
            "down Element 640,360", "drag Element 670,360", "exit Element 720,360", "drag Element 720,360", "up Element 720,360"], got);
    }

    [Fact]
    public void Empty_slots_ignore_their_events_and_direct_calls_work_like_the_engine()
    {
        using var screen = new Screen();
        var listener = EventTriggerListener.Get(screen.Element);
        var data = new PointerEventData { Position = Centre };
        // With their slots still null, both calls must return quietly; the same click call reaches
        // the handler once one is assigned.
        listener.OnPointerClick(data);
        listener.OnDrag(data);
        SceneObject? clicked = null;
        listener.OnClick = (go, _) => clicked = go;
        listener.OnPointerClick(data);
        Assert.Same(screen.Element, clicked);
    }
}
