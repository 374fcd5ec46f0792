using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.Shell;

namespace Pinwheel.Backends.Raylib.Tests.Sprites;

/// <summary>Screen layout through real GL: the banner squeeze and the design-width fit at several sizes, saved as screenshots.</summary>
[Collection(GlCollection.Name)]
public sealed class ScreenLayoutGlTests(GlThread gl)
{
    static readonly Color32 Red = new(255, 0, 0, 255), Clear = new(0, 0, 0, 0);

    static Texture2D Solid(int w, int h)
    {
        var t = new Texture2D(w, h);
        t.SetPixels32(Enumerable.Repeat(Red, w * h).ToArray());
        t.Apply();
        return t;
    }

    /// <summary>A scene laid out for 1920 × 1080 (a red board of 19.2 × 10.8 units) drawn into a target of the given size.</summary>
    static Pixels Render(int width, int height, string shot, Action<Camera> adjust)
    {
        using var host = new HeadlessHost();
        host.Engine.AddSystem(new RenderSystem());
        var target = new RenderTexture(width, height, 24);
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Clear;
        camera.TargetTexture = target;
        var board = new SceneObject("board").AddComponent<SpriteRenderer>();
        board.Sprite = Sprite.Create(Solid(192, 108), new Rect(0, 0, 192, 108), new Vector2(0.5f, 0.5f), 10);
        adjust(camera);
        host.Step();
        var pixels = Pixels.Of(target);
        Screenshots.Save(target, shot);
        target.Dispose();
        return pixels;
    }

    [GlTheory]
    [InlineData(640, 360)]
    [InlineData(740, 360)]    // 2960 × 1440 scaled down: wider, the board's top and bottom lie outside
    [InlineData(512, 384)]    // 1024 × 768 scaled down: taller, room above and below the board
    public void The_design_width_fills_the_width_of_every_target(int width, int height)
    {
        var pixels = gl.Run(() => Render(width, height, $"fit-{width}x{height}.png",
            camera => camera.OrthographicSize = Native2dCamera2DSetting.OrthographicSizeFor(1920, 1080, width, height)));
        int mid = height / 2;
        Pixels.AssertNear(Red, pixels.AtCanvas(1, mid), where: "left edge");
        Pixels.AssertNear(Red, pixels.AtCanvas(width - 2, mid), where: "right edge");
        // The board is 1080/1920 of the width high, centred.
        int boardHalf = (int)(width * 1080f / 1920 / 2);
        if (mid - boardHalf < 0) return;
        Pixels.AssertNear(Red, pixels.AtCanvas(width / 2, mid - boardHalf + 2), where: "inside the top");
        if (mid - boardHalf > 3) Pixels.AssertNear(Clear, pixels.AtCanvas(width / 2, mid - boardHalf - 3), where: "above the board");
    }

    [GlFact]
    public void The_squeezed_projection_draws_the_picture_into_the_top_share_only()
    {
        var pixels = gl.Run(() => Render(640, 360, "banner-squeeze.png", camera =>
        {
            camera.OrthographicSize = 5.4f;
            camera.ProjectionMatrix = CameraBannerAdjust.Squeezed(camera.ProjectionMatrix, 0.75f);
        }));
        // The board fills the whole view unsqueezed; squeezed it covers canvas rows 0..270 and leaves the strip below.
        Pixels.AssertNear(Red, pixels.AtCanvas(320, 2), where: "top");
        Pixels.AssertNear(Red, pixels.AtCanvas(320, 266), where: "just above the strip");
        Pixels.AssertNear(Clear, pixels.AtCanvas(320, 275), where: "in the strip");
        Pixels.AssertNear(Clear, pixels.AtCanvas(320, 357), where: "bottom");
    }
}
