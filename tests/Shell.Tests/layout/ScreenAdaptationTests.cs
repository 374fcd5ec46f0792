using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell.Tests.Layout;

public class ScreenAdaptationTests
{
    /// <summary>A headless engine with a screen of the given size and an orthographic main camera.</summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessGraphicsDevice Device;
        public readonly HeadlessHost Host = new();
        public readonly Camera Camera;

        public Rig(int width, int height, float cx = 0, float cy = 0, float size = 5)
        {
            Device = new HeadlessGraphicsDevice(width, height);
            GraphicsDevice.Install(Device);
            var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
            obj.Transform.Position = new Vector3(cx, cy, -10);
            Camera = obj.AddComponent<Camera>();
            Camera.Orthographic = true;
            Camera.OrthographicSize = size;
        }

        public void Resize(int width, int height)
        {
            Device.BackBufferWidth = width;
            Device.BackBufferHeight = height;
        }

        public void Dispose()
        {
            Host.Dispose();
            GraphicsDevice.Install(null);
        }
    }

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    [Theory]
    // camera x, y; width, height; top right; top centre; bottom left
    [InlineData(0, 0, 17.78f, 10, 8.89f, 5, 0, 5, -8.89f, -5)]
    // Moved, the width and height formulas shift, and the points are the true edges: top centre (2, 6).
    [InlineData(2, 1, 15.78f, 9, 10.89f, 6, 2, 6, -6.89f, -4)]
    public void Screen_points_seen_by_the_main_camera(float cx, float cy, float width, float height,
        float trX, float trY, float tcX, float tcY, float blX, float blY)
    {
        using var rig = new Rig(1920, 1080, cx, cy);
        Assert.Equal(width, Native2dScreenUtil.GetScreenWidth(), 2);
        Assert.Equal(height, Native2dScreenUtil.GetScreenHeight(), 2);
        Near(new(trX, trY), Native2dScreenUtil.GetScreenTopRight());
        Near(new(tcX, tcY), Native2dScreenUtil.GetScreenTopCenter());
        Near(new(blX, blY), Native2dScreenUtil.GetScreenBottomLeft());
        Near(new(cx, cy), Native2dScreenUtil.GetScreenCenter());
        Near(new(cx - 8.89f, cy), Native2dScreenUtil.GetScreenMiddleLeft());
        Near(new(cx + 8.89f, cy), Native2dScreenUtil.GetScreenMiddleRight());
        Near(new(cx, cy - 5), Native2dScreenUtil.GetScreenBottomCenter());
        Near(new(cx - 8.89f, cy + 5), Native2dScreenUtil.GetScreenTopLeft());
        Near(new(cx + 8.89f, cy - 5), Native2dScreenUtil.GetScreenBottomRight());
    }

    [Theory]
    [InlineData(1920, 1080, 5.4f)]
    [InlineData(2960, 1440, 4.67f)]  // the design width of 19.2 units fills the wider screen
    [InlineData(1024, 768, 7.2f)]
    [InlineData(1280, 720, 5.4f)]
    public void The_camera_setting_fits_the_design_width_to_the_screen(int width, int height, float expected)
    {
        using var rig = new Rig(width, height);
        var setting = rig.Camera.SceneObject.AddComponent<Native2dCamera2DSetting>();
        Assert.Equal(expected, rig.Camera.OrthographicSize, 2);
        Assert.Equal(19.2f, Native2dScreenUtil.GetScreenWidth(), 2);

        setting.fixType = Native2dCamera2DSetting.FixType.FixHeight;
        rig.Camera.OrthographicSize = 3;
        rig.Resize(width * 2, height);
        rig.Host.RunFrames(1);
        Assert.Equal(3, rig.Camera.OrthographicSize);
    }

    [Fact]
    public void A_1920_by_1080_layout_stays_whole_when_the_window_changes_size()
    {
        using var rig = new Rig(1920, 1080);
        rig.Camera.SceneObject.AddComponent<Native2dCamera2DSetting>();
        var corners = new[] { Native2dAnchor.Position.TOP_LEFT, Native2dAnchor.Position.TOP_RIGHT, Native2dAnchor.Position.BOTTOM_LEFT, Native2dAnchor.Position.BOTTOM_RIGHT }
            .Select(p =>
            {
                var obj = new SceneObject(p.ToString());
                obj.Transform.LocalPosition = new Vector3(0, 0, 3);
                var anchor = obj.AddComponent<Native2dAnchor>();
                anchor.position = p;
                return anchor;
            }).ToArray();
        rig.Host.RunFrames(2);

        foreach (var (w, h) in new[] { (1280, 720), (2960, 1440), (1024, 768) })
        {
            rig.Resize(w, h);
            rig.Host.RunFrames(1);
            float halfHeight = 9.6f * h / w;
            Assert.Equal(halfHeight, rig.Camera.OrthographicSize, 3);
            foreach (var anchor in corners)
            {
                var at = anchor.Transform.Position;
                Assert.Equal(9.6f, MathF.Abs(at.X), 2);
                Assert.Equal(halfHeight, MathF.Abs(at.Y), 2);
                Assert.Equal(3, at.Z);
                // Every corner is on the screen's own corner.
                var screen = rig.Camera.WorldToScreenPoint(at);
                Assert.Contains(MathF.Round(screen.X), new[] { 0f, w });
                Assert.Contains(MathF.Round(screen.Y), new[] { 0f, h });
            }
        }
    }

    [Fact]
    public void An_anchor_outside_the_nine_positions_keeps_its_place_and_canvas_anchors_follow_the_canvas()
    {
        using var rig = new Rig(1920, 1080);
        var stray = new SceneObject("stray");
        stray.Transform.LocalPosition = new Vector3(1, 2, 3);
        stray.AddComponent<Native2dAnchor>().position = (Native2dAnchor.Position)9;

        var canvasObj = new SceneObject("canvas");
        var canvas = canvasObj.AddComponent<Pinwheel.UI.RectTransform>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        canvas.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var pinned = new SceneObject("pinned");
        var anchor = pinned.AddComponent<Native2dAnchor>();
        anchor.position = Native2dAnchor.Position.TOP_RIGHT;
        anchor.updateAlways = true;
        anchor.canvas = canvas;
        rig.Host.RunFrames(3);

        Assert.Equal(new Vector3(1, 2, 3), stray.Transform.LocalPosition);
        Near(new Vector2(9.6f, 5.4f), new Vector2(pinned.Transform.Position.X, pinned.Transform.Position.Y));
    }

    [Fact]
    public void The_layer_scaler_copies_the_canvas_scale_times_100_and_rect_sizes_keep_their_aspect()
    {
        using var rig = new Rig(1920, 1080);
        var canvasObj = new SceneObject("canvas");
        canvasObj.AddComponent<Pinwheel.UI.Canvas>();
        var scaler = canvasObj.AddComponent<Pinwheel.UI.CanvasScaler>();
        var layer = new SceneObject("layer").AddComponent<Native2DLayerScaler>();
        layer.referenceCanvas = scaler;

        var wide = new SceneObject("wide").AddComponent<Pinwheel.UI.RectTransform>();
        wide.SizeDelta = new Vector2(400, 50);
        var byWidth = wide.SceneObject.AddComponent<AutoRectTransSize>();
        (byWidth._width, byWidth._height) = (200, 100);
        var tall = new SceneObject("tall").AddComponent<Pinwheel.UI.RectTransform>();
        tall.SizeDelta = new Vector2(50, 300);
        var byHeight = tall.SceneObject.AddComponent<AutoRectTransSize>();
        (byHeight._width, byHeight._height, byHeight._alignWay) = (200, 100, false);
        rig.Host.RunFrames(2);

        Assert.Equal(canvasObj.Transform.LocalScale * 100, layer.Transform.LocalScale);
        Assert.Equal(new Vector2(400, 200), wide.SizeDelta);
        Assert.Equal(new Vector2(600, 300), tall.SizeDelta);
    }
}
