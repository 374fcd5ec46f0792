/*
 * Checks stamp drawing by painting on an off-screen canvas and comparing the pixels read back: how
 * alpha builds up, that a batch equals separate draws, that very large batches and turned stamps
 * land right, which normal a shader sees, and how a canvas is read into a caller's buffer. Paint
 * wraps a drawing in the canvas set-up and hands back the pixels, while the buffer test goes
 * through the same steps itself. GL work goes through gl.Run onto the GL thread; the assertions on
 * its results run afterwards on the test's own thread.
 */
using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Backends.Raylib.Tests;

[Collection(GlCollection.Name)]
public sealed class BrushStampTests(GlThread gl)
{
    /// <summary>
    /// Must be called inside gl.Run, as its callers do, and the caller disposes the texture. Point
    /// filtering keeps neighbouring texels from mixing.
    /// </summary>
    static Texture2D Solid(int size, Color color)
    {
        var t = new Texture2D(size, size) { FilterMode = FilterMode.Point };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, color);
        t.Apply();
        return t;
    }

    /// <summary>Runs the drawing on a cleared canvas under the pixel projection and reads the canvas back.</summary>
    Pixels Paint(int width, int height, Color clear, Action draw) => gl.Run(() =>
    {
        // The order matters: the target becomes active before the clear so that the clear hits it,
        // the matrix is pushed and popped so that the next drawing on this thread does not inherit
        // the pixel projection, and the target is let go before the read. The pixels are read
        // before the using disposes rt.
        using var rt = new RenderTexture(width, height);
        RenderTexture.Active = rt;
        GL.Clear(true, true, clear);
        GL.PushMatrix();
        GL.LoadPixelMatrix();
        draw();
        GL.PopMatrix();
        RenderTexture.Active = null;
        return Pixels.Of(rt);
    });

    /// <summary>
    /// Each pass leaves a share of 1 - 128/255 = 0.498 of what was still bare. One pass gives 128,
    /// two give 1 - 0.498 * 0.498 = 0.752, or 192, and after 30 next to nothing is left, so 255.
    /// </summary>
    [GlTheory]
    [InlineData(128, 30, 255)]  // a stroke passed over often enough makes the canvas opaque
    [InlineData(128, 1, 128)]   // one half-transparent stamp on a clear canvas leaves its own alpha
    [InlineData(128, 2, 192)]   // the second covers half of what is left
    public void Stamps_on_a_transparent_canvas_leave_the_alpha_of_paint_laid_over_paint(byte brushAlpha, int passes, byte expectedAlpha)
    {
        var pixels = Paint(64, 64, Color.Clear, () =>
        {
            using var brush = Solid(16, new Color32(255, 255, 255, brushAlpha));
            var stroke = new BrushStamp[] { new(new Vector2(32, 32), new Vector2(16, 16), new Color32(200, 40, 40, 255)) };
            // Through the built-in sprite material, as a painting game does.
            for (int i = 0; i < passes; i++) Graphics.DrawStamps(brush, stroke);
        });
        // The 16-pixel stamp covers 24 to 40 both ways, so (32, 32) is its middle and (4, 4) is
        // bare canvas. The bounds are ints, so 255 + 2 does not wrap round as a byte would.
        Assert.InRange(pixels.AtCanvas(32, 32).A, expectedAlpha - 2, expectedAlpha + 2);
        Assert.Equal(0, pixels.AtCanvas(4, 4).A);
    }

    [GlFact]
    public void A_batch_of_stamps_paints_what_one_texture_draw_per_stamp_paints()
    {
        // The fixed seed gives the same stroke on each run. 300 stamps of 144 pixels on a canvas
        // of 6,144 lie about seven deep, so a batch drawn out of order would end in other colours.
        // Next leaves out its upper bound: alpha runs from 64 to 255.
        var random = new Random(5);
        var stroke = Enumerable.Range(0, 300).Select(_ => new BrushStamp(
            new Vector2(random.Next(0, 96), random.Next(0, 64)), new Vector2(12, 12),
            new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(64, 256)))).ToArray();
        // Alpha climbs along the diagonal from 0 at (0, 0) to 22/22 = 1 at (11, 11), so a brush
        // drawn flipped in one direction would not match.
        Texture2D SoftBrush()
        {
            var t = new Texture2D(12, 12);
            for (int y = 0; y < 12; y++)
                for (int x = 0; x < 12; x++) t.SetPixel(x, y, new Color(1, 1, 1, (x + y) / 22f));
            t.Apply();
            return t;
        }
        var batched = Paint(96, 64, Color.White, () =>
        {
            using var brush = SoftBrush();
            Graphics.DrawStamps(brush, stroke);
        });
        var oneByOne = Paint(96, 64, Color.White, () =>
        {
            using var brush = SoftBrush();
            var material = new Material(BuiltinShaders.Sprite);
            foreach (var s in stroke)
            {
                // The tint reaches the shader through the one shared material, so it has to be set
                // before each draw. DrawTexture takes a corner where a stamp takes its centre,
                // hence the 6, half of the 12-pixel side.
                material.SetColor("_Color", s.Color);
                Graphics.DrawTexture(new Rect(s.Center.X - 6, s.Center.Y - 6, 12, 12), brush, material);
            }
        });
        // Every third pixel both ways gives 32 x 22 = 704 samples. The tolerance leaves room for
        // rounding that adds up over the overlapping layers.
        for (int y = 0; y < 64; y += 3)
            for (int x = 0; x < 96; x += 3)
                Pixels.AssertNear(oneByOne.AtCanvas(x, y), batched.AtCanvas(x, y), tolerance: 3, where: $"({x}, {y})");
    }

    [GlFact]
    public void More_stamps_than_one_draw_holds_all_land_and_a_turned_stamp_turns_its_picture()
    {
        const int width = 200, height = 100; // 20,000 one-pixel stamps: more than one draw's 16,383 quads
        var pixels = Paint(width, height, Color.Clear, () =>
        {
            using var white = Solid(1, Color.White);
            var grid = new BrushStamp[width * height];
            // One stamp per pixel, row by row: i = 201 gives (1.5, 1.5), the centre of pixel (1,
            // 1). Without the half, a stamp would straddle its neighbours.
            for (int i = 0; i < grid.Length; i++)
                grid[i] = new BrushStamp(new Vector2(i % width + 0.5f, i / width + 0.5f), Vector2.One, new Color32(255, 255, 255, 255));
            Graphics.DrawStamps(white, grid);
        });
        // The stamps do not overlap, so a single one lost where one draw ends and the next begins
        // leaves a hole of alpha 0.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Assert.True(pixels.AtCanvas(x, y).A == 255, $"no stamp landed at ({x}, {y})");

        // Top half red, bottom half blue; a quarter turn clockwise brings the top to the right.
        var turned = Paint(40, 40, Color.Clear, () =>
        {
            // Row 1 is the top of the picture: texture rows count upwards, canvas rows downwards.
            var picture = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
            picture.SetPixel(0, 1, Color.Red); picture.SetPixel(1, 1, Color.Red);
            picture.SetPixel(0, 0, Color.Blue); picture.SetPixel(1, 0, Color.Blue);
            picture.Apply();
            Graphics.DrawStamps(picture, [new BrushStamp(new Vector2(20, 20), new Vector2(20, 20), MathF.PI / 2, new Color32(255, 255, 255, 255))]);
            picture.Dispose();
        });
        // The square stamp covers 10 to 30 both ways, turned or not, so the points 6 pixels right
        // and left of its centre lie well inside the two colours.
        Pixels.AssertNear(new Color32(255, 0, 0, 255), turned.AtCanvas(26, 20), where: "right");
        Pixels.AssertNear(new Color32(0, 0, 255, 255), turned.AtCanvas(14, 20), where: "left");
    }

    [GlFact]
    public void A_shader_that_reads_the_normal_of_a_stamp_gets_the_flat_normal_of_a_sprite()
    {
        // The light quad vertex has no normal of its own: the shader sees (0, 0, -1), shown here as (0.5, 0.5, 0).
        var pixels = Paint(16, 16, Color.Clear, () =>
        {
            // Halving and shifting brings the normal into the range a colour can hold: z = -1
            // gives blue 0, while an absent normal of (0, 0, 0) would give 128.
            var shader = Shader.FromSource("Test/ShowNormal", """
                blend 1 0
                cull 0
                [vertex]
                #version 330
                in vec3 vertexPosition;
                in vec3 vertexNormal;
                uniform mat4 mvp;
                out vec3 normal;
                void main() { normal = vertexNormal; gl_Position = mvp * vec4(vertexPosition, 1.0); }
                [fragment]
                #version 330
                in vec3 normal;
                out vec4 fragColor;
                void main() { fragColor = vec4(normal * 0.5 + 0.5, 1.0); }
                """);
            var material = new Material(shader);
            using var white = Solid(1, Color.White);
            Graphics.DrawStamps(white, [new BrushStamp(new Vector2(8, 8), new Vector2(16, 16), new Color32(255, 255, 255, 255))], material);
        });
        Pixels.AssertNear(new Color32(128, 128, 0, 255), pixels.AtCanvas(8, 8), where: "centre");
    }

    [Fact]
    public void A_canvas_reads_back_into_a_reused_buffer_as_into_a_new_array_and_refuses_a_short_one()
    {
        var (fresh, reused, refused) = gl.Run(() =>
        {
            using var rt = new RenderTexture(48, 32);
            RenderTexture.Active = rt;
            GL.Clear(true, true, Color.Clear);
            GL.PushMatrix();
            GL.LoadPixelMatrix();
            using var brush = Solid(8, Color.White);
            Graphics.DrawStamps(brush, [new BrushStamp(new Vector2(10, 10), new Vector2(8, 8), new Color32(10, 200, 30, 255))]);
            GL.PopMatrix();
            RenderTexture.Active = null;
            var buffer = new byte[48 * 32 * 4];
            // A filler unlike the cleared canvas's 0: a byte the read leaves untouched stays 77
            // and breaks the comparison with the fresh array.
            Array.Fill(buffer, (byte)77);
            rt.ReadPixels(buffer);
            // One byte less than the 48 * 32 * 4 = 6,144 needed. The exception is caught here so
            // that the drawing thread goes on and returns it for the assertion.
            var error = Record.Exception(() => rt.ReadPixels(new byte[48 * 32 * 4 - 1]));
            return (rt.ReadPixels(), buffer, error);
        });
        Assert.Equal(fresh, reused);
        // IsType wants exactly this type; a derived one such as ArgumentOutOfRangeException would
        // fail.
        Assert.IsType<ArgumentException>(refused);
        // Two equally blank reads would pass the comparison above, so the stamp's colour is
        // checked as well.
        Pixels.AssertNear(new Color32(10, 200, 30, 255), new Pixels(reused, 48, 32).AtCanvas(10, 10));
    }
}
