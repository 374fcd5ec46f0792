/*
 * Checks which graphic a screen point hits once anchors, scaling, rotation, cameras, sibling
 * order, canvas groups and canvas sorting come into play. Each test builds a scene, runs a frame
 * to settle the layout, and asks HitAt for the topmost target, which is null when nothing is hit.
 * Later changes to flags, sibling order or sorting are mostly probed without another frame, so the
 * hit test has to read the current state. Screen points have y running up, and the default scene
 * is 800 x 600 with its centre at (400, 300).
 */
using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// The second and third points lie one pixel inside opposite corners. The null points each
    /// leave through a different edge: left, right, top, bottom.
    /// </summary>
    public static TheoryData<float, float, string?> TopRightPoints => new()
    {
        // The element is anchored to the top right corner of a canvas scaled by 2 on a 1600 x 1200 screen:
        // 100 x 50 canvas units with its pivot at its top right corner, moved 10 units in from both edges,
        // so on screen it covers x 1380..1580 and y 1080..1180.
        { 1500, 1150, "badge" },
        { 1381, 1081, "badge" },
        { 1579, 1179, "badge" },
        { 1375, 1150, null },
        { 1590, 1150, null },
        { 1500, 1185, null },
        { 1500, 1070, null },
    };

    [Theory]
    [MemberData(nameof(TopRightPoints))]
    public void Hits_follow_anchors_pivots_and_the_canvas_scale(float x, float y, string? expected)
    {
        using var ui = new UiScene(1600, 1200);
        var scaler = ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Width and height both give a factor of 2 (1600 / 800 and 1200 / 600), so the result
        // doesn't depend on which of them the scaler follows.
        scaler.ReferenceResolution = new Vector2(800, 600);
        ui.Image("badge", new Vector2(-10, -10), new Vector2(100, 50), anchorMin: Vector2.One, pivot: Vector2.One);
        ui.Frame();

        Assert.Equal(expected, ui.HitAt(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void A_rotated_element_is_hit_in_its_own_rectangle()
    {
        using var ui = new UiScene(800, 600);
        var bar = ui.Image("bar", Vector2.Zero, new Vector2(200, 20));
        // Turned by 90 degrees, the bar covers x 390..410 and y 200..400 instead of x 300..500 and
        // y 290..310. The first probe hits only the turned shape, the second would hit only the
        // unturned one.
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        ui.Frame();

        Assert.Equal("bar", ui.HitAt(new Vector2(400, 390))?.Name);
        Assert.Null(ui.HitAt(new Vector2(490, 300)));
    }

    [Fact]
    public void Hits_on_a_camera_canvas_go_through_its_camera()
    {
        using var ui = new UiScene(800, 600);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3;
        // Moving the camera away from the origin keeps world positions and screen pixels apart, so
        // a hit test that compared the two directly would miss.
        camera.Transform.Position = new Vector3(50, 0, 0);
        ui.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        ui.Canvas.WorldCamera = camera;
        // The strip hangs on the left edge of the screen and covers pixels x 0..100, so x = 50 is
        // inside it and x = 150 outside.
        ui.Image("left", Vector2.Zero, new Vector2(100, 600), anchorMin: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f));
        ui.Frame();

        Assert.Equal("left", ui.HitAt(new Vector2(50, 300))?.Name);
        Assert.Null(ui.HitAt(new Vector2(150, 300)));
    }

    [Fact]
    public void The_topmost_raycast_target_wins_and_targets_switched_off_let_pointers_through()
    {
        using var ui = new UiScene();
        var back = ui.Image("back", Vector2.Zero, new Vector2(200, 200));
        var front = ui.Image("front", Vector2.Zero, new Vector2(100, 100));
        ui.Frame();
        Assert.Equal("front", ui.HitAt(new Vector2(400, 300))?.Name);

        front.RaycastTarget = false;
        Assert.Equal("back", ui.HitAt(new Vector2(400, 300))?.Name);

        // Later siblings draw on top; moving the back one last puts it in front.
        front.RaycastTarget = true;
        // Both images accept raycasts again here, so only the sibling order decides the hit.
        back.Transform.SetAsLastSibling();
        Assert.Equal("back", ui.HitAt(new Vector2(400, 300))?.Name);
    }

    [Fact]
    public void Canvas_groups_that_do_not_block_raycasts_let_pointers_through_to_what_lies_behind()
    {
        using var ui = new UiScene();
        ui.Image("back", Vector2.Zero, new Vector2(200, 200));
        var panel = ui.Rect("panel", Vector2.Zero, new Vector2(200, 200));
        // The panel has a graphic of its own, so before the group changes it also covers the back
        // image around the button.
        panel.SceneObject.AddComponent<Image>();
        var button = ui.Image("button", Vector2.Zero, new Vector2(50, 50), panel.Transform);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        ui.Frame();
        Assert.Equal("button", ui.HitAt(new Vector2(400, 300))?.Name);

        // The group sits on the panel but applies to the button below it too, so both stop
        // catching the pointer and the back image is reached.
        group.BlocksRaycasts = false;
        Assert.Equal("back", ui.HitAt(new Vector2(400, 300))?.Name);

        // A group below that ignores its parents blocks again for its own part.
        var inner = button.SceneObject.AddComponent<CanvasGroup>();
        inner.IgnoreParentGroups = true;
        Assert.Equal("button", ui.HitAt(new Vector2(400, 300))?.Name);
        // The point x = 330 lies in the panel (300..500) but outside the button (375..425). The
        // panel itself still lets pointers through, since the inner group speaks only for the
        // button.
        Assert.Equal("back", ui.HitAt(new Vector2(330, 300))?.Name);
    }

    [Fact]
    public void Canvases_are_hit_in_their_sorting_order_and_nested_overrides_sort_on_their_own()
    {
        using var ui = new UiScene();
        var second = UiScene.NewCanvas("second");
        ui.Image("low", Vector2.Zero, new Vector2(100, 100));
        ui.Image("high", Vector2.Zero, new Vector2(100, 100), second.Transform);
        ui.Frame();
        // Neither canvas has been given a sorting order yet, and the one created later is hit
        // first.
        Assert.Equal("high", ui.HitAt(new Vector2(400, 300))?.Name);

        ui.Canvas.SortingOrder = 5;
        Assert.Equal("low", ui.HitAt(new Vector2(400, 300))?.Name);

        // The second canvas goes inside the first, drawn in hierarchy order, then lifted above it by overriding sorting.
        second.Transform.SetParent(ui.Canvas.Transform, false);
        // Added to the first canvas after the second was moved into it, this image is a later
        // sibling than the whole nested canvas and so lies above it.
        var lowest = ui.Image("lowest", Vector2.Zero, new Vector2(100, 100));
        ui.Frame();
        Assert.Equal("lowest", ui.HitAt(new Vector2(400, 300))?.Name);
        // Once it overrides sorting, the nested canvas is ranked by its own order, 6 against 5,
        // and its place among its siblings no longer matters.
        second.OverrideSorting = true;
        second.SortingOrder = 6;
        Assert.Equal("high", ui.HitAt(new Vector2(400, 300))?.Name);
    }

    [Fact]
    public void Inactive_and_disabled_graphics_are_not_hit()
    {
        using var ui = new UiScene();
        var image = ui.Image("image", Vector2.Zero, new Vector2(100, 100));
        ui.Frame();
        Assert.NotNull(ui.HitAt(new Vector2(400, 300)));
        image.Enabled = false;
        Assert.Null(ui.HitAt(new Vector2(400, 300)));
        // Enabling the image again first makes the inactive canvas the only possible reason for
        // the last miss.
        image.Enabled = true;
        ui.Canvas.SceneObject.SetActive(false);
        Assert.Null(ui.HitAt(new Vector2(400, 300)));
    }
}
