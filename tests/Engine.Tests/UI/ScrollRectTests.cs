/*
 * Drives scroll views with simulated pointer input and checks where the content ends up, what the
 * listeners hear and which overridable steps run. Input is scripted first, with each NextFrame
 * closing one frame's worth of it, and takes effect as ui.Frame runs those frames, so the frame
 * counts have to cover the script. VerticalList builds the usual view and Drag scripts a whole
 * gesture. The second class uses a subclass that logs its calls to pin down their order.
 */
using System.Numerics;
using Pinwheel.UI;

namespace Pinwheel.Tests.UI;

public class ScrollRectTests
{
    /// <summary>
    /// The middle of the default 800 x 600 screen, and so also of the view, which leaves 100 units
    /// to each of its edges.
    /// </summary>
    static readonly Vector2 Centre = new(400, 300);

    /// <summary>A 200 x 200 vertical view over a 1000-unit-high list anchored to its top.</summary>
    static (ScrollRect View, RectTransform Content) VerticalList(UiScene ui, ScrollMovementType movement = ScrollMovementType.Elastic)
    {
        // The view is made as an image so that there is a graphic for the pointer to hit.
        var view = ui.Image("view", Vector2.Zero, new Vector2(200, 200));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        // Anchors and pivot lie on the top edge, so the content's anchored y is the distance
        // scrolled: 0 at the top and 1000 - 200 = 800 at the bottom.
        var content = ui.Rect("content", Vector2.Zero, new Vector2(0, 1000), view.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        ui.Frame();
        return (scroll, content);
    }

    /// <summary>
    /// Scripts a press at the centre, one move per step and a release. Steps are relative, and
    /// positive ones go up. It runs no frames itself: the caller needs one for the press, one per
    /// step and one for the release.
    /// </summary>
    static void Drag(UiScene ui, params float[] upSteps)
    {
        var at = Centre;
        ui.Input.PointerDown(at).NextFrame();
        foreach (var step in upSteps)
        {
            at += new Vector2(0, step);
            ui.Input.PointerMove(at).NextFrame();
        }
        ui.Input.PointerUp().NextFrame();
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_along_the_enabled_axis_only()
    {
        using var ui = new UiScene();
        var (_, content) = VerticalList(ui);
        ui.Input.PointerDown(Centre).NextFrame()
            .PointerMove(Centre + new Vector2(0, 40)).NextFrame()
            .PointerMove(Centre + new Vector2(30, 100)).NextFrame();
        ui.Frame(3);

        // The drag began 40 units up (past the threshold); from there the content follows the pointer.
        Assert.Equal(new Vector2(0, 60), content.AnchoredPosition);
    }

    [Fact]
    public void A_flick_keeps_moving_after_release_slows_down_and_stops_inside_the_content()
    {
        using var ui = new UiScene();
        var (view, content) = VerticalList(ui);
        Drag(ui, 20, 20, 20, 20, 20);
        // One press, five moves and one release make seven frames, so the position and velocity
        // below are those of the release frame.
        ui.Frame(7);
        float atRelease = content.AnchoredPosition.Y;
        Assert.True(view.Velocity.Y > 300, $"velocity at release {view.Velocity.Y}");

        // Stops as soon as the velocity is exactly zero and gives up after 600 frames. The lower
        // bound of 30 below rules out a sudden stop.
        int frames = ui.Host.RunUntil(() => view.Velocity == Vector2.Zero, 600);
        Assert.InRange(frames, 30, 600);
        float stopped = content.AnchoredPosition.Y;
        Assert.True(stopped > atRelease + 100, $"released at {atRelease}, stopped at {stopped}");
        ui.Frame(30);
        Assert.Equal(stopped, content.AnchoredPosition.Y);
        Assert.InRange(stopped, 0, 800);
    }

    [Fact]
    public void An_elastic_view_resists_being_pulled_past_its_edge_and_springs_back()
    {
        using var ui = new UiScene();
        var (view, content) = VerticalList(ui);
        // Inertia is off so that only the spring moves the content after release.
        view.Inertia = false;
        // Pull the content down, past its top edge: 100 units of pointer movement after the threshold.
        ui.Input.PointerDown(Centre).NextFrame()
            .PointerMove(Centre - new Vector2(0, 20)).NextFrame()
            .PointerMove(Centre - new Vector2(0, 120)).NextFrame();
        ui.Frame(3);
        float pulled = content.AnchoredPosition.Y;
        // The pointer travels 100 units past the start of the drag. The range excludes both
        // content that follows it fully and content that doesn't move.
        Assert.InRange(pulled, -99, -1);

        ui.Input.PointerUp().NextFrame();
        ui.Frame(60);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_clamped_view_stops_at_its_edge()
    {
        using var ui = new UiScene();
        var (_, content) = VerticalList(ui, ScrollMovementType.Clamped);
        // The first step starts the drag and the rest ask for 900 units where only 800 exist. The
        // pointer ends far above the 600-high screen, and the drag has to go on there.
        Drag(ui, 20, 300, 300, 300);
        ui.Frame(6);
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        // Further frames after the release check that leftover speed doesn't carry the content
        // past the edge.
        ui.Frame(30);
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Code_can_set_the_normalised_position_and_hears_the_change()
    {
        using var ui = new UiScene();
        var (view, content) = VerticalList(ui);
        var heard = new List<Vector2>();
        view.OnValueChanged.AddListener(heard.Add);

        // The normalised position runs from 1 at the top to 0 at the bottom, so 0 is 800 units
        // down and 0.75 is (1 - 0.75) * 800 = 200. The content moves at once, without a frame.
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, view.VerticalNormalizedPosition, 3);
        view.VerticalNormalizedPosition = 0.75f;
        Assert.Equal(200, content.AnchoredPosition.Y, 2);
        ui.Frame();
        // Listeners are told during the frame, not in the setter: two changes before it lead to
        // one call with the last value.
        Assert.Equal(0.75f, Assert.Single(heard).Y, 3);
    }
}

public class ScrollRectExtensionTests
{
    /// <summary>A view built on the scroll view, as a paged view is: it wraps the drag steps and the post-layout rebuild.</summary>
    sealed class WrappingView : ScrollRect
    {
        /// <summary>
        /// A single list for every kind of step, so that a test checks their order as well as their
        /// number.
        /// </summary>
        public readonly List<string> Steps = new();

        public override void OnBeginDrag(PointerEventData e) { Steps.Add("begin"); base.OnBeginDrag(e); }
        public override void OnDrag(PointerEventData e) { Steps.Add("drag"); base.OnDrag(e); }
        public override void OnEndDrag(PointerEventData e) { Steps.Add("end"); base.OnEndDrag(e); }

        public override void Rebuild(CanvasUpdate stage)
        {
            // The base rebuild goes first, so the step is logged once the view has finished its
            // own work for that stage. Other stages pass through unlogged.
            base.Rebuild(stage);
            if (stage == CanvasUpdate.PostLayout) Steps.Add("post-layout");
        }
    }

    [Fact]
    public void A_subclass_wraps_the_drag_steps_and_hears_post_layout_rebuilds_only_when_something_changed()
    {
        using var ui = new UiScene();
        var view = ui.Image("view", Vector2.Zero, new Vector2(200, 200));
        var scroll = view.SceneObject.AddComponent<WrappingView>();
        var content = ui.Rect("content", Vector2.Zero, new Vector2(600, 200), view.Transform);
        scroll.Content = content;
        scroll.Vertical = false;
        scroll.Inertia = false;
        ui.Frame(5);
        // Five frames give one entry: with nothing changed after the first layout, no further
        // rebuild is made.
        Assert.Equal(["post-layout"], scroll.Steps);

        view.RectTransform.SizeDelta = new Vector2(300, 200);
        ui.Frame(2);
        Assert.Equal(["post-layout", "post-layout"], scroll.Steps);

        scroll.Steps.Clear();
        ui.Input.PointerDown(new Vector2(400, 300)).NextFrame()
            .PointerMove(new Vector2(370, 300)).NextFrame()
            .PointerMove(new Vector2(340, 300)).NextFrame()
            .PointerUp().NextFrame();
        ui.Frame(4);
        // The first move both begins the drag and counts as a drag step. Moving the content causes
        // no post-layout rebuild, or it would show up in this list.
        Assert.Equal(["begin", "drag", "drag", "end"], scroll.Steps);
        // The drag is measured from x = 370, where it began, so only the second move of 30 units
        // shifts the content.
        Assert.Equal(-30, content.AnchoredPosition.X, 2);
    }
}
