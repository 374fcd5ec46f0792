/*
 * Checks how a rect transform turns anchors, pivot, anchored position and size delta into a
 * rectangle and a local position, and how those values survive resizing, reparenting, copying and
 * a change of transform type. None of the tests calls Frame: geometry is read straight after it is
 * set, so it has to be up to date on demand. Rect is measured from the element's own pivot and
 * LocalPosition from the parent's pivot. Computed floats are mostly compared within 1e-3.
 */
using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Size is the parent's size times the anchor span, plus the size delta. The local position is
    /// the anchor point plus the anchored position, and the rectangle starts at minus pivot times
    /// size. In the last row the width is 400 * 1 + 0 = 400 and the height 300 * 0 + 40 = 40; the
    /// anchor point is the middle of the top edge at (0, 150), so the pivot lands at (0, 145).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Placements => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta → local rectangle, local position
        // (the parent is 400 x 300 with its pivot in the middle, so its rectangle runs from (-200, -150) to (200, 150))
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50), new(-50, -25, 100, 50), new(10, 20) },
        { new(0, 0), new(0, 0), new(0, 0), new(5, 5), new(100, 50), new(0, 0, 100, 50), new(-195, -145) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 50), new(-100, -50, 100, 50), new(190, 140) },
        // stretched across the parent with 10 units of inset on every side
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -20), new(-190, -140, 380, 280), new(0, 0) },
        // stretched horizontally along the top edge, pivot at the top
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -5), new(0, 40), new(-200, -40, 400, 40), new(0, 145) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_give_the_rectangle_and_the_local_position(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expectedRect, Vector2 expectedLocal)
    {
        using var ui = new UiScene();
        var parent = ui.Rect("parent", Vector2.Zero, new Vector2(400, 300));
        var child = ui.Rect("child", position, size, parent.Transform, anchorMin, anchorMax, pivot);

        Near.Equal(expectedRect, child.Rect, 1e-3f);
        Near.Equal(expectedLocal, new Vector2(child.LocalPosition.X, child.LocalPosition.Y), 1e-3f);
        // Reading the anchored position back guards the opposite conversion, from the local
        // position to the anchored one.
        Near.Equal(position, child.AnchoredPosition, 1e-3f);
    }

    [Fact]
    public void World_corners_follow_the_canvas_and_stretched_children_follow_their_parent()
    {
        using var ui = new UiScene(800, 600);
        var panel = ui.Rect("panel", new Vector2(100, 0), new Vector2(200, 100));
        var fill = ui.Rect("fill", Vector2.Zero, new Vector2(-10, -10), panel.Transform, Vector2.Zero, Vector2.One);
        Span<Vector3> corners = stackalloc Vector3[4];

        // The overlay canvas covers the screen: its centre is at (400, 300) in world (screen) units.
        fill.GetWorldCorners(corners);
        Near.Equal(new Vector2(405, 255), new Vector2(corners[0].X, corners[0].Y), 1e-3f);
        Near.Equal(new Vector2(595, 345), new Vector2(corners[2].X, corners[2].Y), 1e-3f);

        // Growing the panel grows the stretched child, which keeps its 5-unit insets.
        panel.SizeDelta = new Vector2(300, 100);
        // The span holds plain copies of the corners, so it has to be filled again after the
        // change. The panel now covers x 350..650.
        fill.GetWorldCorners(corners);
        Near.Equal(new Vector2(355, 255), new Vector2(corners[0].X, corners[0].Y), 1e-3f);
        Near.Equal(new Vector2(645, 345), new Vector2(corners[2].X, corners[2].Y), 1e-3f);
        Assert.Equal(new Vector2(-10, -10), fill.SizeDelta);
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_their_anchors()
    {
        using var ui = new UiScene();
        var parent = ui.Rect("parent", Vector2.Zero, new Vector2(400, 300));
        var child = ui.Rect("child", Vector2.Zero, Vector2.Zero, parent.Transform, Vector2.Zero, Vector2.One);

        // Offsets set one corner each and must leave the other alone. The corners land at (-190,
        // -130) and (170, 110) in the parent, which gives a size of 360 x 240 and a centre at
        // (-10, -10), the anchored position checked below.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);

        Near.Equal(new Vector2(10, 20), child.OffsetMin, 1e-3f);
        Near.Equal(new Vector2(-30, -40), child.OffsetMax, 1e-3f);
        Near.Equal(new Rect(-180, -120, 360, 240), child.Rect, 1e-3f);
        Near.Equal(new Vector2(-10, -10), child.AnchoredPosition, 1e-3f);
    }

    [Fact]
    public void Moving_the_transform_directly_moves_the_anchored_position()
    {
        using var ui = new UiScene();
        var parent = ui.Rect("parent", Vector2.Zero, new Vector2(400, 300));
        var child = ui.Rect("child", Vector2.Zero, new Vector2(50, 50), parent.Transform, Vector2.Zero);

        child.LocalPosition = new Vector3(-100, -100, 3);
        // The anchor is the parent's lower left corner at (-200, -150), so a local position of
        // (-100, -100) is (100, 50) away from it.
        Near.Equal(new Vector2(100, 50), child.AnchoredPosition, 1e-3f);

        // The anchored position is then kept when the parent changes size.
        parent.SizeDelta = new Vector2(200, 100);
        Near.Equal(new Vector2(100, 50), child.AnchoredPosition, 1e-3f);
        Assert.Equal(new Vector3(0, 0, 3), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_anchored_layout_or_the_world_position()
    {
        using var ui = new UiScene();
        var a = ui.Rect("a", new Vector2(-100, 0), new Vector2(200, 200));
        var b = ui.Rect("b", new Vector2(150, 0), new Vector2(100, 100));
        var child = ui.Rect("child", new Vector2(10, 10), new Vector2(20, 20), a.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);

        // Without keeping the world position the anchored values stay and the child moves: the
        // lower left corner of b is at (-50, -50), plus (10, 10) gives (-40, -40).
        child.SetParent(b.Transform, false);
        Near.Equal(new Vector2(10, 10), child.AnchoredPosition, 1e-3f);
        Near.Equal(new Vector2(-40, -40), new Vector2(child.LocalPosition.X, child.LocalPosition.Y), 1e-3f);

        var world = child.Position;
        child.SetParent(a.Transform, true);
        Assert.True(Vector3.Distance(world, child.Position) < 1e-3f);
        // Keeping the world position changes the anchored values instead. From the canvas centre
        // the child is at (150 - 40, -40) = (110, -40) and the lower left corner of a at (-200,
        // -100), so the difference is (310, 60).
        Near.Equal(new Vector2(310, 60), child.AnchoredPosition, 1e-3f);
    }

    [Fact]
    public void A_copy_placed_under_another_parent_keeps_its_anchored_layout()
    {
        using var ui = new UiScene();
        var a = ui.Rect("a", Vector2.Zero, new Vector2(200, 200));
        var b = ui.Rect("b", new Vector2(100, 100), new Vector2(400, 100));
        var item = ui.Rect("item", new Vector2(5, -5), new Vector2(50, 20), a.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        var label = ui.Rect("label", Vector2.Zero, new Vector2(-4, -4), item.Transform, Vector2.Zero, Vector2.One);

        var copy = SceneObject.Instantiate(item.SceneObject, b.Transform);
        var copyRect = (RectTransform)copy.Transform;

        Near.Equal(new Vector2(5, -5), copyRect.AnchoredPosition, 1e-3f);
        // The copy hangs on the upper left corner of its new parent, (-200, 50), moved by (5, -5).
        Near.Equal(new Vector2(-195, 45), new Vector2(copyRect.LocalPosition.X, copyRect.LocalPosition.Y), 1e-3f);
        var copyLabel = (RectTransform)copyRect.GetChild(0);
        // The copied label stretches over the copied item, not the original: 50 x 20 less 4 on
        // each axis is 46 x 16, measured from a centred pivot.
        Near.Equal(new Rect(-23, -8, 46, 16), copyLabel.Rect, 1e-3f);
        Near.Equal(label.AnchoredPosition, copyLabel.AnchoredPosition, 1e-3f);
    }

    [Fact]
    public void A_rect_transform_replaces_the_plain_transform_and_keeps_pose_and_children()
    {
        using var ui = new UiScene();
        var obj = new SceneObject("obj");
        obj.Transform.SetParent(ui.Canvas.Transform, false);
        obj.Transform.LocalPosition = new Vector3(30, 40, 0);
        var child = new SceneObject("child");
        child.Transform.SetParent(obj.Transform, false);

        // Adding this component swaps the object's transform rather than adding a second one. A
        // Transform reference taken earlier is then no longer the object's own, which is why the
        // test reads obj.Transform and child.Transform.Parent afresh.
        var rect = obj.AddComponent<RectTransform>();

        Assert.Same(rect, obj.Transform);
        Assert.Same(rect, child.Transform.Parent);
        Near.Equal(new Vector2(30, 40), rect.AnchoredPosition, 1e-3f);
        // The overlay canvas has its centre at (400, 300) in world units, so the local (30, 40)
        // becomes (430, 340).
        Assert.Equal(new Vector3(430, 340, 0), rect.Position);
    }

    /// <summary>
    /// Counts the callbacks it gets through the listener interface, so a test can tell one
    /// notification from several or none.
    /// </summary>
    sealed class SizeWatcher : Behaviour, IRectDimensionsListener
    {
        public int Changes;
        public void OnRectDimensionsChanged() => Changes++;
    }

    [Fact]
    public void Listeners_hear_about_size_changes_including_those_from_the_parent_but_not_about_moves()
    {
        using var ui = new UiScene();
        var parent = ui.Rect("parent", Vector2.Zero, new Vector2(400, 300));
        var child = ui.Rect("child", Vector2.Zero, Vector2.Zero, parent.Transform, Vector2.Zero, Vector2.One);
        // Attached once both rectangles have their sizes, so that setting them up isn't counted.
        var watcher = child.SceneObject.AddComponent<SizeWatcher>();

        child.AnchoredPosition = new Vector2(10, 0);
        parent.AnchoredPosition = new Vector2(10, 0);
        Assert.Equal(0, watcher.Changes);
        // The child is stretched over the parent and grows from 400 to 500 wide without being
        // touched itself. That has to be reported exactly once and at once, without a frame.
        parent.SizeDelta = new Vector2(500, 300);
        Assert.Equal(1, watcher.Changes);
        // The anchors stay stretched, so a width of 100 inside a parent of 500 is reached through
        // a size delta of -400. The height still follows the parent.
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        Assert.Equal(2, watcher.Changes);
        Near.Equal(new Vector2(100, 300), child.Rect.Size, 1e-3f);
    }
}
