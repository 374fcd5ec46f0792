/*
 * Checks which element gets which pointer event, and in what order. Most inputs are queued as a
 * script, one step per NextFrame, and played by running frames; some tests replace the event
 * system's input with a ManualPointer instead. Handler components on the images write to one
 * shared list through Logged, so the order between elements can be compared as well as the order
 * within one. Elements placed at zero lie under Centre, the middle of the 800 by 600 screen.
 */
using System.Numerics;
using Pinwheel.UI;

namespace Pinwheel.Tests.UI;

public class EventSystemTests
{
    static readonly Vector2 Centre = new(400, 300);

    /// <summary>Only the press family of events: enter, exit, down, up, click.</summary>
    sealed class PressLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log = new();
        /// <summary>
        /// The object's name comes first, so entries from several elements can share one list.
        /// </summary>
        void Add(string what) => Log.Add($"{Name}:{what}");
        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
    }

    /// <summary>
    /// Adds the handler and points it at the test's list. Both log types have their own Log member
    /// and no common base for it, hence the switch; this has to happen before a frame runs, or
    /// early events would go to another list.
    /// </summary>
    static T Logged<T>(Graphic graphic, List<string> log) where T : Behaviour, new()
    {
        var c = graphic.SceneObject.AddComponent<T>();
        switch (c)
        {
            case EventLog e: e.Log = log; break;
            case PressLog p: p.Log = log; break;
        }
        return c;
    }

    [Fact]
    public void A_tap_enters_presses_releases_and_clicks()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        Logged<EventLog>(ui.Image("box", Vector2.Zero, new Vector2(100, 100)), log);
        ui.Input.MoveMouse(new Vector2(10, 10)).NextFrame()
            .PointerDown(Centre).NextFrame()
            .PointerUp().NextFrame()
            .MoveMouse(new Vector2(10, 10)).NextFrame();
        // Four queued steps need four frames. The first has the mouse outside the box, which logs
        // nothing, and the last moves it out again for the exit.
        ui.Frame(4);

        Assert.Equal(["box:enter", "box:down", "box:init", "box:up", "box:click", "box:exit"], log);
    }

    [Fact]
    public void A_drag_begins_only_past_the_threshold_and_takes_the_press_from_the_pressed_child()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var list = ui.Image("list", Vector2.Zero, new Vector2(300, 300));
        Logged<EventLog>(list, log);
        // The button handles presses but no drags, so a press on it goes to the button while the
        // list, its parent, is prepared for the drag.
        var button = ui.Image("button", Vector2.Zero, new Vector2(100, 100), list.Transform);
        Logged<PressLog>(button, log);
        ui.Input.PointerDown(Centre).NextFrame()
            .PointerMove(Centre + new Vector2(6, 0)).NextFrame()
            .PointerMove(Centre + new Vector2(12, 0)).NextFrame()
            .PointerMove(Centre + new Vector2(30, 0)).NextFrame()
            .PointerUp().NextFrame();

        // The press and the move by 6 pixels: still below the threshold, so no drag begins.
        ui.Frame(2);
        Assert.Equal(["button:enter", "list:enter", "button:down", "list:init"], log);
        ui.Frame();
        // At 12 pixels the drag begins, and in the same frame the button gets its up event early,
        // because another element takes over the pointer.
        Assert.Equal(["list:begin", "button:up", "list:drag"], log.Skip(4));
        ui.Frame(2);
        // The release ends the drag; the button, no longer pressed, gets no click.
        Assert.Equal(["list:drag", "list:end"], log.Skip(7));
        // The data of the mouse pointer can still be read after the release and keeps its last
        // position.
        Assert.Equal(Centre + new Vector2(30, 0), ui.Events.GetPointerData(EventSystem.MouseLeftId)!.Position);
    }

    [Fact]
    public void A_drag_that_leaves_the_element_keeps_going_to_it_and_ends_without_a_click()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        Logged<EventLog>(ui.Image("box", Vector2.Zero, new Vector2(100, 100)), log);
        var outside = Centre + new Vector2(200, 0);
        ui.Input.PointerDown(Centre).NextFrame()
            .PointerMove(outside).NextFrame()
            .PointerMove(outside + new Vector2(0, 20)).NextFrame()
            .PointerUp().NextFrame();
        ui.Frame(4);

        // The box is both pressed and dragged, so it keeps the press and gets its up event only at
        // the release. The first move outside gives exit, begin and drag in one frame; the second
        // gives another drag, although the pointer is no longer over the box.
        Assert.Equal(["box:enter", "box:down", "box:init", "box:exit", "box:begin", "box:drag", "box:drag", "box:up", "box:end"], log);
    }

    [Fact]
    public void An_element_that_is_no_raycast_target_lets_the_tap_through_to_the_one_below()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        Logged<PressLog>(ui.Image("back", Vector2.Zero, new Vector2(200, 200)), log);
        var front = ui.Image("front", Vector2.Zero, new Vector2(200, 200));
        Logged<PressLog>(front, log);
        // The front image covers the back one completely and has a handler too, so an entry from
        // it in the log would mean it was still hit.
        front.RaycastTarget = false;
        ui.Input.PointerDown(Centre).NextFrame().PointerUp().NextFrame();
        ui.Frame(2);

        Assert.Equal(["back:enter", "back:down", "back:up", "back:click"], log);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_handles_them()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var panel = ui.Image("panel", Vector2.Zero, new Vector2(200, 200));
        Logged<PressLog>(panel, log);
        var icon = ui.Image("icon", Vector2.Zero, new Vector2(50, 50), panel.Transform);
        ui.Input.PointerDown(Centre).NextFrame().PointerUp().NextFrame();
        ui.Frame(2);

        Assert.Equal(["panel:enter", "panel:down", "panel:up", "panel:click"], log);
        // The icon has no handler, so its events go to the panel, but the raycast result still
        // names the icon as the element that was hit.
        Assert.Equal(icon.SceneObject, ui.Events.GetPointerData(EventSystem.MouseLeftId)!.PointerCurrentRaycast.SceneObject);
    }

    [Fact]
    public void Each_finger_is_its_own_pointer_and_counts_as_over_the_UI_while_it_is()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        Logged<PressLog>(ui.Image("left", new Vector2(-200, 0), new Vector2(100, 100)), log);
        Logged<PressLog>(ui.Image("right", new Vector2(200, 0), new Vector2(100, 100)), log);
        // Finger 3 lands in the middle of the left image and finger 7 in the middle of the right
        // one. Finger 7 then slides off while finger 3 stays, and both lift in the same frame.
        ui.Input.TouchBegin(3, new Vector2(200, 300)).TouchBegin(7, new Vector2(600, 300)).NextFrame()
            .TouchMove(7, new Vector2(10, 10)).NextFrame()
            .TouchEnd(3).TouchEnd(7).NextFrame();

        ui.Frame();
        Assert.True(ui.Events.IsPointerOverGameObject(3));
        Assert.True(ui.Events.IsPointerOverGameObject(7));
        // Without an id the question is about the mouse, which the fingers do not move.
        Assert.False(ui.Events.IsPointerOverGameObject());
        ui.Frame();
        Assert.False(ui.Events.IsPointerOverGameObject(7));
        ui.Frame();
        // Finger 3 lifts over its element, so it clicks, and the exit follows because a lifted
        // finger hovers over nothing. Finger 7 has left already: its element still gets the up
        // event, but no click.
        Assert.Equal(["left:enter", "left:down", "right:enter", "right:down", "right:exit", "left:up", "left:click", "left:exit", "right:up"], log);
    }

    /// <summary>
    /// Pointer input set by hand. Values stay as they are until the test changes them, so a scroll
    /// delta has to be set back to zero to last one frame.
    /// </summary>
    sealed class ManualPointer : IPointerInput
    {
        public Vector2 MousePosition { get; set; }
        public int MouseButtons { get; set; }
        public Vector2 ScrollDelta { get; set; }
        public IReadOnlyList<PointerTouch> Touches { get; set; } = [];
    }

    /// <summary>
    /// Counts in plain ints, because building log strings would allocate and spoil the allocation
    /// test.
    /// </summary>
    sealed class HoverCount : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public int Enters, Exits;
        public void OnPointerEnter(PointerEventData e) => Enters++;
        public void OnPointerExit(PointerEventData e) => Exits++;
    }

    [Fact]
    public void Hovering_back_and_forth_over_handling_elements_allocates_nothing_and_misses_no_enter_or_exit()
    {
        using var ui = new UiScene();
        var left = ui.Image("left", new Vector2(-200, 0), new Vector2(100, 100)).SceneObject.AddComponent<HoverCount>();
        var right = ui.Image("right", new Vector2(200, 0), new Vector2(100, 100)).SceneObject.AddComponent<HoverCount>();
        var pointer = new ManualPointer();
        ui.Events.Input = pointer;
        // The middle of the left image, the middle of the right image and an empty spot, so each
        // round enters and leaves each image once.
        Vector2[] path = [new(200, 300), new(600, 300), new(400, 50)];
        void Cross(int times)
        {
            for (int i = 0; i < times; i++)
            {
                pointer.MousePosition = path[i % path.Length];
                ui.Frame();
            }
        }
        // A warm-up, so that one-time allocations of the first rounds are not measured. Its length
        // is a multiple of 3, so the next call carries on the path without a jump.
        Cross(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cross(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 30 + 300 frames at three points per round are 110 rounds, and the last point is empty,
        // so each enter has its exit.
        Assert.Equal((110, 110, 110, 110), (left.Enters, left.Exits, right.Enters, right.Exits));
    }

    /// <summary>On enter, adds a second handler to its object and sends an event to another object.</summary>
    sealed class Meddler : Behaviour, IPointerEnterHandler
    {
        public SceneObject? Other;
        /// <summary>
        /// Does two things that could disturb a delivery in progress: it changes the object's
        /// components and starts another delivery inside the current one.
        /// </summary>
        public void OnPointerEnter(PointerEventData e)
        {
            SceneObject.AddComponent<HoverCount>();
            ExecuteEvents.Execute(Other, e, ExecuteEvents.PointerEnter);
        }
    }

    [Fact]
    public void A_handler_that_adds_components_and_sends_events_itself_leaves_the_current_delivery_alone()
    {
        using var ui = new UiScene();
        var box = ui.Image("box", Vector2.Zero, new Vector2(100, 100)).SceneObject;
        var other = new SceneObject("other").AddComponent<HoverCount>();
        var meddler = box.AddComponent<Meddler>();
        meddler.Other = other.SceneObject;
        // Added after the Meddler, to be reached once that has done its work; its single enter
        // shows that the outer delivery went on with the right handlers and the right object.
        var after = box.AddComponent<HoverCount>();
        ui.Events.Input = new ManualPointer { MousePosition = Centre };
        ui.Frame();

        Assert.Equal(1, other.Enters);
        Assert.Equal(1, after.Enters);
        // The handler added during the delivery was not part of it.
        Assert.Equal(0, box.GetComponents<HoverCount>().Single(h => h != after).Enters);
    }

    [Fact]
    public void The_wheel_scrolls_the_hovered_element_or_its_nearest_handling_parent()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var list = ui.Image("list", Vector2.Zero, new Vector2(300, 300));
        Logged<EventLog>(list, log);
        ui.Image("row", Vector2.Zero, new Vector2(100, 20), list.Transform);
        var pointer = new ManualPointer { MousePosition = Centre, ScrollDelta = new Vector2(0, 2) };
        ui.Events.Input = pointer;
        ui.Frame();
        // Without this the same delta would scroll again in the second frame. A delta of zero
        // raises no scroll event.
        pointer.ScrollDelta = Vector2.Zero;
        ui.Frame();

        Assert.Equal(["list:enter", "list:scroll 2"], log);
    }

    [Fact]
    public void The_wheel_of_the_input_system_reaches_the_element_for_one_frame()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        Logged<EventLog>(ui.Image("list", Vector2.Zero, new Vector2(300, 300)), log);
        // The scroll is queued for the second frame and the third is empty. One entry in the log
        // shows that the input system clears the delta by itself.
        ui.Input.MoveMouse(Centre).NextFrame().Scroll(new Vector2(0, -3)).NextFrame().NextFrame();
        ui.Frame(3);
        Assert.Equal(["list:enter", "list:scroll -3"], log);
    }

    [Fact]
    public void Without_an_enabled_event_system_nothing_is_over_the_UI()
    {
        using var ui = new UiScene();
        ui.Image("box", Vector2.Zero, new Vector2(100, 100));
        ui.Input.MoveMouse(Centre);
        ui.Frame();
        Assert.True(ui.Events.IsPointerOverGameObject());
        ui.Events.Enabled = false;
        // No frame runs in between: the answer changes as soon as the event system is disabled,
        // although the mouse is still over the box.
        Assert.False(ui.Events.IsPointerOverGameObject());
    }
}
