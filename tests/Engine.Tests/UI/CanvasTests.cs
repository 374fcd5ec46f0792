/*
 * Checks the size, scale and position a root canvas gets from the screen or from a camera. Each
 * test sets up a UiScene, changes the scaler, the device or the canvas, and runs a frame before it
 * reads the result, because the layout is brought up to date there. Two tests follow the top right
 * corner of an anchored element to see that the canvas covers the whole view.
 */
using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The two ratios are width / 800 and height / 600. The blend at 0.5 is their geometric mean: 2
    /// and 0.5 give 1, where a plain average would give 1.25, and 1.35 and 3.6 give the square root
    /// of 4.86, about 2.2045.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 0f, 1f)]
    [InlineData(1600, 1200, 0f, 2f)]
    [InlineData(1600, 600, 0f, 2f)]    // width matched
    [InlineData(1600, 600, 1f, 1f)]    // height matched
    [InlineData(1600, 300, 0.5f, 1f)]  // twice as wide, half as high: the blend keeps the reference scale
    [InlineData(1080, 2160, 0.5f, 2.2045407f)]
    public void The_scaler_matches_width_height_or_a_blend(int width, int height, float match, float expected)
    {
        using var ui = new UiScene(width, height);
        var scaler = ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(800, 600);
        scaler.MatchWidthOrHeight = match;
        ui.Frame();

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        var rect = ui.Canvas.RectTransform;
        // The rectangle is in canvas units and the scale turns them into pixels: 1600 pixels at a
        // scale of 2 are 800 units.
        Assert.Equal(width / expected, rect.Rect.Width, 2);
        Assert.Equal(height / expected, rect.Rect.Height, 2);
        Assert.Equal(new Vector3(expected), rect.LocalScale);
        Assert.Equal(new Vector3(width / 2f, height / 2f, 0), rect.Position);
    }

    [Fact]
    public void A_root_canvas_follows_the_screen_size()
    {
        var device = new HeadlessGraphicsDevice(800, 600);
        using var ui = new UiScene();
        GraphicsDevice.Install(device);
        // Anchor and pivot are both the top right corner, so that corner of the element sits
        // exactly on the corner of the canvas.
        var corner = ui.Rect("corner", Vector2.Zero, new Vector2(10, 10), anchorMin: Vector2.One, pivot: Vector2.One);
        ui.Frame();
        Assert.Equal(new Vector3(800, 600, 0), corner.TransformPoint(new Vector3(corner.Rect.XMax, corner.Rect.YMax, 0)));

        // Nothing tells the canvas about the new size; the next frame has to pick it up.
        device.BackBufferWidth = 1024;
        device.BackBufferHeight = 768;
        ui.Frame();
        Assert.Equal(new Vector3(1024, 768, 0), corner.TransformPoint(new Vector3(corner.Rect.XMax, corner.Rect.YMax, 0)));
    }

    [Fact]
    public void A_camera_canvas_fills_the_view_of_its_camera_at_the_plane_distance()
    {
        using var ui = new UiScene(800, 600);
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(3, 2, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3;
        ui.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        ui.Canvas.WorldCamera = camera;
        ui.Canvas.PlaneDistance = 5;
        var corner = ui.Rect("corner", Vector2.Zero, new Vector2(10, 10), anchorMin: Vector2.One, pivot: Vector2.One);
        ui.Frame();

        var rect = ui.Canvas.RectTransform;
        Assert.Equal(new Vector2(800, 600), rect.Rect.Size);
        // The camera is at z -10 and the plane lies 5 in front of it, so the canvas is centred on
        // the view at z -5.
        Assert.Equal(new Vector3(3, 2, -5), rect.Position);
        // Six world units of view height over 600 pixels.
        Assert.Equal(0.01f, rect.LocalScale.X, 5);
        var screen = camera.WorldToScreenPoint(corner.TransformPoint(new Vector3(corner.Rect.XMax, corner.Rect.YMax, 0)));
        Assert.Equal(800, screen.X, 2);
        Assert.Equal(600, screen.Y, 2);
    }
}
