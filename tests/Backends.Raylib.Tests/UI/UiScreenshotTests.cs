/*
 * Draws whole UI canvases and checks the resulting pixels. Render builds a scene with a camera
 * canvas, steps the engine once and returns a Shot: the pixels, the character boxes of both labels
 * and the batch count. The main test runs Render through gl.Run and then compares single pixels
 * and counts coloured pixels inside those boxes. The overlay test has no camera and reads the back
 * buffer instead. Positions in the camera test are canvas pixels from the top left, while the UI
 * layout itself counts y upwards.
 */
using System.Numerics;
using Pinwheel.Backends.Raylib.Text;
using Pinwheel.Rendering;
using Pinwheel.Tests;
using Pinwheel.UI;

namespace Pinwheel.Backends.Raylib.Tests.UI;

/// <summary>
/// xunit runs the test classes of one collection one after another, so these tests do not draw at
/// the same time as others that share the GL thread.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class UiScreenshotTests(GlThread gl)
{
    const int Width = 480, Height = 320;
    const string Consent = "点击继续，同意<color=#0E78FB><a href=1> 使用条款</a></color> 及 <color=#0E78FB><a href=2>隐私政策</a></color>。";
    static readonly Color32 Background = new(30, 30, 30, 255);
    static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Frame = new(20, 40, 120, 255), Fill = new(150, 200, 255, 255);
    static readonly Color32 LinkBlue = new(0x0E, 0x78, 0xFB, 255);

    static Texture2D Solid(int w, int h, Color32 color)
    {
        var t = new Texture2D(w, h);
        t.SetPixels32(Enumerable.Repeat(color, w * h).ToArray());
        t.Apply();
        return t;
    }

    // 32 x 32: an 8-pixel frame around a light middle.
    static Sprite FramedSprite()
    {
        // Point filtering keeps the step from frame to fill sharp when the slices are stretched;
        // blended texels would spoil the checks right at the frame's inner edge.
        var t = new Texture2D(32, 32) { FilterMode = FilterMode.Point };
        var pixels = new Color32[32 * 32];
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                pixels[y * 32 + x] = x < 8 || y < 8 || x >= 24 || y >= 24 ? Frame : Fill;
        t.SetPixels32(pixels);
        t.Apply();
        // The border of 8 on each side matches the painted frame, so slicing cuts exactly where
        // the colour changes.
        return Sprite.Create(t, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), border: new Vector4(8, 8, 8, 8));
    }

    /// <summary>
    /// Anchors and pivot are the same point, so the position is the offset from a point of the
    /// parent to the same point of the element, and SizeDelta is its full size. With anchor (0, 1),
    /// position (10, -10) and size (80, 80) the element covers x 10..90 and y 10..90 from the top
    /// left.
    /// </summary>
    static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// What the assertions need once the scene is gone. The boxes are in canvas pixels and cover
    /// just the characters that have a quad, so spaces are missing from them.
    /// </summary>
    sealed record Shot(Pixels Pixels, Rect[] LinkBoxes, Rect[] PlainBoxes, Rect[] LoadingBoxes, int Batches);

    /// <summary>
    /// A camera canvas drawn into a 480 x 320 texture: a red image at the top left, a nine-sliced panel at
    /// the top right, the consent line across the middle, a green image in a half-faded group at the bottom left.
    /// </summary>
    static Shot Render()
    {
        using var host = new HeadlessHost();
        host.Engine.AddSystem(new RenderSystem());
        var target = new RenderTexture(Width, Height);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Orthographic = true;
        // The orthographic size is half the height of the view: 320 / 200 = 1.6 units, so 3.2
        // units cover 320 pixels, or 100 pixels to a unit.
        camera.OrthographicSize = Height / 200f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        camera.TargetTexture = target;
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10;
        var root = canvas.Transform;

        Element("red", root, new Vector2(0, 1), new Vector2(10, -10), new Vector2(80, 80)).SceneObject.AddComponent<Image>().Sprite =
            Sprite.Create(Solid(4, 4, Red), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var panel = Element("panel", root, new Vector2(1, 1), new Vector2(-10, -10), new Vector2(200, 100)).SceneObject.AddComponent<Image>();
        panel.Sprite = FramedSprite();
        // The 32-pixel sprite fills 200 x 100 pixels: the corners stay 8 x 8 and the middle
        // stretches from 16 x 16 to 184 x 84.
        panel.Type = ImageType.Sliced;

        var line = Element("consent", root, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(460, 40)).SceneObject.AddComponent<Label>();
        line.Font = SystemFonts.CreateDefault();
        line.FontSize = 22;
        line.Alignment = TextAnchor.MiddleCenter;
        line.Text = Consent;

        var loading = Element("loading", root, new Vector2(1, 0), new Vector2(-10, 10), new Vector2(300, 40)).SceneObject.AddComponent<Label>();
        // Both labels must share this one font object, since the batch count in the test relies on
        // their common atlas.
        loading.Font = line.Font;
        loading.FontSize = 20;
        loading.Alignment = TextAnchor.LowerRight;
        loading.Text = "加载......<b>Loading</b> <i>0123</i>";

        var faded = Element("faded", root, Vector2.Zero, new Vector2(10, 10), new Vector2(100, 60));
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // The image is opaque green by itself; only the parent's group halves it. It has the
        // parent's size and no offset, so it covers x 10..110 and y 250..310 from the top.
        Element("green", faded.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 60)).SceneObject.AddComponent<Image>().Color = Color.Green;

        // Layout, pixels and batch count exist only after this step, and all of them are read
        // before the target and the host are disposed.
        host.Step();
        var pixels = Pixels.Of(target);
        Screenshots.Save(target, "ui-screenshot.png");

        // Character boxes in canvas pixels (origin top left).
        Rect ToCanvas(Label label, Rect box)
        {
            // A label's box has y pointing up, so its top left corner is (XMin, YMax).
            var min = label.Transform.TransformPoint(new Vector3(box.XMin, box.YMax, 0));
            var screen = camera.WorldToScreenPoint(min);
            // Screen y counts from the bottom and is flipped here: a screen y of 300 becomes 20.
            // Width and height carry over unchanged because one canvas unit is one pixel in this
            // setup.
            return new Rect(screen.X, Height - screen.Y, box.Width, box.Height);
        }
        var loadingBoxes = loading.Layout.Chars.Where(c => c.HasQuad).Select(c => ToCanvas(loading, c.Box)).ToArray();
        var placed = line.Layout.Chars;
        var links = placed.Where(c => c.Link >= 0 && c.HasQuad).Select(c => ToCanvas(line, c.Box)).ToArray();
        var plain = placed.Where(c => c.Link < 0 && c.HasQuad).Select(c => ToCanvas(line, c.Box)).ToArray();
        int batches = UiSystem.Of(host.Engine).LastBatchCount;
        target.Dispose();
        return new Shot(pixels, links, plain, loadingBoxes, batches);
    }


    /// <summary>
    /// Edges are truncated to whole pixels, and the right and bottom ones are left out: a box from
    /// x 10.6 to 20.4 gives columns 10 to 19. A box within a single pixel column gives nothing.
    /// </summary>
    static IEnumerable<Color32> PixelsIn(Pixels pixels, Rect box)
    {
        for (int y = (int)box.YMin; y < (int)box.YMax; y++)
            for (int x = (int)box.XMin; x < (int)box.XMax; x++)
                yield return pixels.AtCanvas(x, y);
    }

    [GlFact]
    public void A_canvas_with_an_image_a_nine_sliced_panel_a_Chinese_line_with_two_links_and_a_faded_group()
    {
        var shot = gl.Run(Render);
        var p = shot.Pixels;

        Pixels.AssertNear(Background, p.AtCanvas(5, 5), where: "background");
        Pixels.AssertNear(Red, p.AtCanvas(11, 11), where: "inside the red image's top-left corner");
        Pixels.AssertNear(Red, p.AtCanvas(88, 88), where: "inside its bottom-right corner");
        Pixels.AssertNear(Background, p.AtCanvas(92, 50), where: "right of the red image");

        // The panel spans x 270..470, y 10..110; its 8-pixel frame keeps its width however wide the panel.
        Pixels.AssertNear(Frame, p.AtCanvas(271, 60), where: "the panel's left frame");
        Pixels.AssertNear(Frame, p.AtCanvas(277, 60), where: "the inner edge of the left frame");
        Pixels.AssertNear(Fill, p.AtCanvas(279, 60), where: "just inside the frame");
        Pixels.AssertNear(Frame, p.AtCanvas(370, 13), where: "the top frame");
        Pixels.AssertNear(Fill, p.AtCanvas(370, 60), where: "the panel's middle");
        Pixels.AssertNear(Frame, p.AtCanvas(468, 108), where: "the bottom-right corner piece");

        // Half the green over the background, through a canvas group of alpha 0.5.
        var half = new Color32(15, 142, 15, 255);
        // Half of each channel: (30 + 0) / 2 = 15 for red and blue, (30 + 255) / 2 = 142.5 for
        // green. The tolerance of 3 takes up the rounding.
        Assert.True(Near.Within(half, p.AtCanvas(60, 280), 3, alpha: false), $"faded green: {p.AtCanvas(60, 280)}");

        // The links are blue, the rest of the line white (thin antialiased strokes: blends with the background).
        Assert.Equal(8, shot.LinkBoxes.Length);
        // Seven characters before the first link, counting the comma, then 及 and the full stop.
        // The spaces have no quad, including the one inside the first link.
        Assert.Equal(9, shot.PlainBoxes.Length);
        // Still true for a stroke that covers half a pixel: the link colour mixed with the
        // background is about (22, 75, 140).
        static bool Bluish(Color32 c) => c.B > c.R + 60 && c.B > c.G + 30;
        // Near-grey pixels count only above 90, which keeps out the background, a grey of 30.
        static bool Whitish(Color32 c) => c.R > 90 && Math.Abs(c.R - c.B) < 8 && Math.Abs(c.R - c.G) < 8;
        int blue = shot.LinkBoxes.Sum(b => PixelsIn(p, b).Count(Bluish));
        int white = shot.PlainBoxes.Sum(b => PixelsIn(p, b).Count(Whitish));
        // An average of more than 30 coloured pixels per character, so a few stray pixels do not
        // pass for text.
        Assert.True(blue > 8 * 30, $"{blue} blue pixels in the links");
        Assert.True(white > 9 * 30, $"{white} white pixels in the rest of the line");
        Assert.Equal(0, shot.PlainBoxes.Sum(b => PixelsIn(p, b).Count(Bluish)));
        Assert.Equal(0, shot.LinkBoxes.Sum(b => PixelsIn(p, b).Count(Whitish)));
        // The strongest link pixel is the tag's colour.
        var strongest = shot.LinkBoxes.SelectMany(b => PixelsIn(p, b)).MaxBy(c => c.B);
        // The pixel with the most blue is the one least mixed with the background, and 24 allows
        // for what is left of that mixing.
        Assert.True(Near.Within(strongest, LinkBlue, 24, alpha: false), $"strongest link pixel {strongest}");
        // Chinese, dots, bold Latin and slanted digits all have ink in the second label.
        Assert.Equal("加载......Loading0123".Length, shot.LoadingBoxes.Length);
        // The 19 boxes are 2 Chinese characters, 6 dots, 7 letters and 4 digits; the space before
        // the digits has none.
        Assert.All(shot.LoadingBoxes, b => Assert.True(PixelsIn(p, b).Count(Whitish) > 1, $"no ink in {b}"));
        // Red image, panel, the two labels (one atlas), faded image: four batches.
        Assert.Equal(4, shot.Batches);
    }

    [GlFact]
    public void An_overlay_canvas_draws_over_the_screen_in_pixels()
    {
        var corner = gl.Run(() =>
        {
            using var host = new HeadlessHost();
            host.Engine.AddSystem(new RenderSystem()).ScreenClearColor = Color.Black;
            var canvas = new SceneObject("canvas").AddComponent<Canvas>();
            // Anchored to the top right corner without an offset, so it fills the last 40 columns
            // and the top 20 rows of the screen.
            var rect = Element("corner", canvas.Transform, Vector2.One, Vector2.Zero, new Vector2(40, 20));
            rect.SceneObject.AddComponent<Image>().Color = Color.Blue;
            host.Step();
            var screen = Screen.CaptureBackBuffer();
            var inside = screen.GetPixel(GlThread.Width - 2, GlThread.Height - 2);
            // Here y counts from the bottom, so Height - 2 is near the top. The image starts at
            // column Width - 40, and this column lies two to the left of it.
            var outside = screen.GetPixel(GlThread.Width - 42, GlThread.Height - 2);
            screen.Dispose();
            return (inside, outside);
        });
        Pixels.AssertNear(new Color32(0, 0, 255, 255), corner.inside, where: "inside the top-right image");
        Pixels.AssertNear(new Color32(0, 0, 0, 255), corner.outside, where: "left of it");
    }
}
