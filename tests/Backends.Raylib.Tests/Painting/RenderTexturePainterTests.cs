/*
 * Probes RenderTexturePainter by single pixels: where stamps and strokes land, what erasing and
 * filling leave, how the canvas is sized, and what Dispose and missing shaders do. Each test opens
 * a PaintRig inside gl.Run, makes a painter through the shared helper, drives it and hands plain
 * values back for assertion outside. Successive Drawing calls join into one stroke until EndDraw.
 * Canvas read-backs see paint at once, while the rig's screen shows it only after a host step.
 */
using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Pinwheel.Tests;
using static Pinwheel.Backends.Raylib.Tests.Painting.PaintRig;
using PaintType = Pinwheel.Shell.RenderTexturePainter.PaintType;

namespace Pinwheel.Backends.Raylib.Tests.Painting;

[Collection(GlCollection.Name)]
public sealed class RenderTexturePainterTests(GlThread gl)
{
    static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>A 128 × 128 painter at the origin: screen (160 + dx, 120 + dy) is canvas (64 + dx, 64 − dy).</summary>
    static RenderTexturePainter Painter(PaintType type, bool vector, Texture? pen = null, Action<RenderTexturePainter>? setUp = null) =>
        NewPainter("painter", type, vector, pen ?? Solid(8, 8, Color.White), p =>
        {
            // The size is set before setUp runs so that a test can override it, as the fast-finger
            // test does with a width of 400.
            p.canvasWidth = 128;
            p.canvasHeight = 128;
            setUp?.Invoke(p);
        });

    /// <summary>
    /// At counts pixels from the screen's centre with y up, so (20, 30) lands on canvas (64 + 20,
    /// 64 - 30) = (84, 34). The 8-pixel stamp reaches four pixels before that and three after:
    /// columns 80 to 87, rows 30 to 37.
    /// </summary>
    [GlFact]
    public void A_stamp_at_a_screen_point_lands_on_the_canvas_pixel_below_it_with_y_down()
    {
        var pixels = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var painter = Painter(PaintType.DrawLine, vector: false);
            painter.ClickDraw(At(20, 30), rig.Camera);          // canvas (84, 34)
            return Pixels.Of(painter.renderTexture!);
        });
        var red = new Color32(255, 0, 0, 255);
        Pixels.AssertNear(red, pixels.AtCanvas(84, 34), where: "centre");
        Pixels.AssertNear(red, pixels.AtCanvas(80, 30), where: "top-left pixel of the 8 × 8 stamp");
        Pixels.AssertNear(red, pixels.AtCanvas(87, 37), where: "bottom-right pixel");
        Pixels.AssertNear(Clear, pixels.AtCanvas(79, 34), where: "left of it");
        Pixels.AssertNear(Clear, pixels.AtCanvas(84, 38), where: "below it");
        // Row 64 + 30 = 94 is where the stamp would land if y were not turned over.
        Pixels.AssertNear(Clear, pixels.AtCanvas(84, 94), where: "mirrored in y");
    }

    [GlFact]
    public void A_vector_stroke_covers_the_band_and_both_discs_and_nothing_else()
    {
        var pixels = gl.Run(() =>
        {
            using var rig = new PaintRig();
            // A 20-pixel pen: radius 10. From canvas (34, 64) to (94, 64).
            var painter = Painter(PaintType.DrawLine, vector: true, pen: Solid(20, 20, Color.White));
            painter.Drawing(At(-30, 0), rig.Camera);
            painter.Drawing(At(30, 0), rig.Camera);
            painter.EndDraw();
            return Pixels.Of(painter.renderTexture!);
        });
        // Distance from the stroke's ends settles the corner cases against the radius of 10: (29,
        // 58) is about 7.8 from (34, 64) and is painted, while (26, 56) is about 11.3 away and is
        // not. A square end would cover it, being only 8 off on each axis.
        var red = new Color32(255, 0, 0, 255);
        (int X, int Y, bool Painted, string Where)[] cases =
        [
            (64, 64, true, "middle of the band"), (64, 55, true, "near the band's top edge"), (64, 73, true, "near its bottom edge"),
            (26, 64, true, "left disc, 8 px out"), (102, 64, true, "right disc, 8 px out"),
            (29, 58, true, "left disc, up and left"), (99, 70, true, "right disc, down and right"),
            (64, 52, false, "just above the band"), (64, 76, false, "just below it"),
            (22, 64, false, "just outside the left disc"), (106, 64, false, "just outside the right disc"),
            (26, 56, false, "outside the left disc's corner"), (102, 72, false, "outside the right disc's corner"),
        ];
        foreach (var c in cases) Pixels.AssertNear(c.Painted ? red : Clear, pixels.AtCanvas(c.X, c.Y), where: c.Where);
    }

    [GlFact]
    public void A_fast_finger_leaves_an_unbroken_line_with_either_stroke()
    {
        var seen = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var result = new List<Pixels>();
            foreach (bool vector in new[] { true, false })
            {
                // A 400-pixel-wide canvas: screen (160 + dx, ...) is canvas (200 + dx, ...). 300 pixels in one move.
                var painter = Painter(PaintType.DrawLine, vector, pen: Disc(16), setUp: p => p.canvasWidth = 400);
                // No point or frame comes between these two calls, so the painter itself has to
                // bridge the 300 pixels with either kind of stroke.
                painter.Drawing(At(-150, -10), rig.Camera);
                painter.Drawing(At(150, 10), rig.Camera);
                result.Add(Pixels.Of(painter.renderTexture!));
            }
            return result;
        });
        foreach (var pixels in seen)
            for (int x = 50; x < 350; x++)
            {
                // The ends map to canvas (50, 74) and (350, 54), so the ideal row at x = 200 is
                // 64. Checking every column makes even a one-pixel gap fail.
                int y = (int)MathF.Round(74 - (x - 50) * 20f / 300f);
                Assert.True(pixels.AtCanvas(x, y).A > 200, $"gap in the line at canvas ({x}, {y})");
            }
    }

    [GlFact]
    public void The_eraser_takes_alpha_away_where_it_passes_and_painting_again_paints()
    {
        var pixels = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var painter = Painter(PaintType.DrawLine, vector: true, pen: Solid(16, 16, Color.White));
            painter.ClearCanvas();
            painter.Drawing(At(-40, 0), rig.Camera);
            painter.Drawing(At(40, 0), rig.Camera);         // a red band across the middle
            // Without this break the eraser would first run from the band's right end to its own
            // starting point and take red away on the way.
            painter.EndDraw();
            painter.isErase = true;
            painter.Drawing(At(0, -40), rig.Camera);
            painter.Drawing(At(0, 40), rig.Camera);         // erased across it, top to bottom
            painter.EndDraw();
            painter.isErase = false;
            painter.Drawing(At(-40, 30), rig.Camera);
            painter.Drawing(At(-20, 30), rig.Camera);       // painted again, higher up
            return Pixels.Of(painter.renderTexture!);
        });
        var red = new Color32(255, 0, 0, 255);
        // With a radius of 8 the eraser covers about columns 56 to 72, so this pixel must survive.
        // The later stroke lies at row 64 - 30 = 34, columns 24 to 44, clear of the eraser's path.
        Pixels.AssertNear(red, pixels.AtCanvas(40, 64), where: "the band left of the eraser");
        Assert.Equal(0, pixels.AtCanvas(64, 64).A);
        Pixels.AssertNear(red, pixels.AtCanvas(34, 34), where: "painted after erasing");
    }

    /// <summary>
    /// Each row pairs a type and eraser state with the alpha ResetCanvas must leave: 0 for
    /// painting, 255 for erasing, so that the eraser has something opaque to take away. The canvas
    /// colour's own alpha of 0.5 shows up in neither.
    /// </summary>
    [GlTheory]
    [InlineData(PaintType.Scribble, false, 0)]
    [InlineData(PaintType.DrawLine, false, 0)]
    [InlineData(PaintType.DrawColorfulLine, false, 0)]
    [InlineData(PaintType.None, false, 0)]
    [InlineData(PaintType.Scribble, true, 255)]
    [InlineData(PaintType.DrawLine, true, 255)]
    [InlineData(PaintType.None, true, 255)]
    public void Reset_clear_and_complete_fill_the_canvas_by_type_and_eraser(PaintType type, bool eraser, byte resetAlpha)
    {
        var (reset, cleared, complete) = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var source = Solid(128, 128, new Color(0, 0, 1, 1));
            var painter = Painter(type, vector: true, setUp: p =>
            {
                p.sourceTexture = source;
                p.canvasColor = new Color(0, 1, 0, 0.5f);
                p.isErase = eraser;
            });
            painter.Drawing(At(-10, 0), rig.Camera);
            painter.Drawing(At(10, 0), rig.Camera);
            // Each fill overwrites the one before, so the pixel is read between calls. ClearCanvas
            // must come before completion, because line types are then expected to show the
            // cleared canvas still.
            painter.ResetCanvas();
            var r = Pixels.Of(painter.renderTexture!).AtCanvas(64, 64);
            painter.ClearCanvas();
            var c = Pixels.Of(painter.renderTexture!).AtCanvas(64, 64);
            painter.ShowScribbleComplete();
            var done = Pixels.Of(painter.renderTexture!).AtCanvas(64, 64);
            // The fills must leave no render target bound, or later drawing could end up in it.
            Assert.Null(RenderTexture.Active);
            return (r, c, done);
        });
        // None shares Scribble's expectations. Scribble without the eraser resets to (0, 255, 0,
        // 0); DrawLine with it resets to (255, 255, 255, 255).
        bool lines = type is PaintType.DrawLine or PaintType.DrawColorfulLine;
        // Line types reset to white's transparent black; the others keep the canvas colour's rgb.
        Color32 expectedReset = lines && !eraser ? Clear : new Color32(lines ? (byte)255 : (byte)0, 255, lines ? (byte)255 : (byte)0, resetAlpha);
        Pixels.AssertNear(expectedReset, reset, where: "reset");
        Pixels.AssertNear(Clear, cleared, where: "clear");
        // Complete: line types keep the cleared canvas; erasing fills the canvas colour, else the source shows.
        Color32 expectedComplete = lines ? Clear : eraser ? new Color32(0, 255, 0, 255) : new Color32(0, 0, 255, 255);
        Pixels.AssertNear(expectedComplete, complete, where: "complete");
    }

    /// <summary>
    /// A click counts for u and v from 0 up to, but not including, 1. The 128-pixel canvas is 1.28
    /// units wide, so moving it by 0.64 puts its left edge at x = 0; a click at -0.5 pixels then
    /// has u = -0.5 / 128.
    /// </summary>
    [GlTheory]
    // The painter is moved so that the edge under test lies at the world's origin, where unprojection is exact.
    [InlineData(64, 0, 0, true, "left edge (u = 0)")]
    [InlineData(0, 64, 0, true, "bottom edge (v = 0)")]
    [InlineData(-64, 0, 0, false, "right edge (u = 1)")]
    [InlineData(0, -64, 0, false, "top edge (v = 1)")]
    [InlineData(64, 0, -0.5f, false, "just left of the picture")]
    public void A_click_on_the_left_or_bottom_edge_stamps_and_one_on_the_right_or_top_edge_is_ignored(float px, float py, float dx, bool stamps, string where)
    {
        var alpha = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var painter = Painter(PaintType.DrawLine, vector: false);
            painter.Transform.Position = new Vector3(px / 100, py / 100, 0);
            // Before and after a stroke alike.
            painter.Drawing(At(-5, -5), rig.Camera);
            painter.Drawing(At(5, 5), rig.Camera);
            painter.EndDraw();
            // Wiping the stroke's paint means that any alpha found afterwards comes from the click
            // alone.
            painter.ClearCanvas();
            painter.ClickDraw(At(dx, 0), rig.Camera);
            var pixels = Pixels.Of(painter.renderTexture!);
            // The highest alpha along the four border lines gives the verdict: a stamp centred on
            // an edge covers border pixels, while an ignored click leaves them at 0.
            return Enumerable.Range(0, 128).Max(i => Math.Max(Math.Max(pixels.AtCanvas(i, 0).A, pixels.AtCanvas(i, 127).A),
                Math.Max(pixels.AtCanvas(0, i).A, pixels.AtCanvas(127, i).A)));
        });
        Assert.True(stamps ? alpha == 255 : alpha == 0, $"{where}: edge alpha {alpha}");
    }

    /// <summary>
    /// The helper has already set 128 × 128, yet the source's size must win. At 100 pixels to the
    /// unit the quad becomes 3 × 2 units, flat in z.
    /// </summary>
    [GlFact]
    public void A_300_by_200_source_sizes_the_canvas_and_its_quad_whatever_the_size_fields_say()
    {
        var (canvas, bounds) = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var painter = Painter(PaintType.Scribble, vector: true, setUp: p => p.sourceTexture = Solid(300, 200, Color.Blue));
            var rt = painter.renderTexture!;
            return ((rt.Width, rt.Height), painter.GetComponent<MeshFilter>()!.SharedMesh!.Bounds);
        });
        Assert.Equal((300, 200), canvas);
        Near.Equal(new Vector3(3, 2, 0), bounds.Size, 1e-5f);
    }

    [GlFact]
    public void A_colourful_line_moves_to_its_next_colour_after_one_second_of_frame_time_and_wraps()
    {
        var targets = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var painter = Painter(PaintType.DrawColorfulLine, vector: true, setUp: p =>
                p.paintColorful = [Color.Red, Color.Green, Color.Blue]);
            var seen = new List<Color32>();
            for (int frame = 0; frame < 200; frame++)
            {
                rig.Host.Step(0.02);                       // 50 frames to the second
                painter.Drawing(At(frame % 40 - 20, 0), rig.Camera);
                // Frames 48, 98, 148 and 198 fall just before a full second, the first at 49 *
                // 0.02 = 0.98 s, when the pen is nearest its target and has not yet turned to the
                // next.
                if (frame % 50 == 48) seen.Add(painter.penColor);
            }
            return seen;
        });
        // Each second the pen has come close to the colour it was drifting to, then turns to the next.
        Pixels.AssertNear(new Color32(0, 255, 0, 255), targets[0], tolerance: 100, where: "after 1 s: green");
        // Only the leading channel is compared, since the pen approaches its target without having
        // to reach it. Red in third place shows the list wrapping after blue.
        Assert.True(targets[1].B > targets[1].R && targets[1].B > targets[1].G, $"after 2 s: blue, saw {targets[1]}");
        Assert.True(targets[2].R > targets[2].G && targets[2].R > targets[2].B, $"after 3 s: red again, saw {targets[2]}");
    }

    [GlFact]
    public void The_scribble_canvas_reveals_the_source_where_painted_and_nothing_elsewhere()
    {
        var screen = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var painter = Painter(PaintType.Scribble, vector: true, pen: Solid(20, 20, Color.White), setUp: p =>
                p.sourceTexture = Solid(128, 128, Color.Blue));
            painter.Drawing(At(-30, 0), rig.Camera);
            painter.Drawing(At(30, 0), rig.Camera);
            // Drawing changes only the canvas; this frame renders it to the screen.
            rig.Host.Step();
            return Pixels.Of(rig.Screen);
        });
        // The screen shows row 0 at its top too: screen (160 + dx, 120 + dy) is pixel (160 + dx, 120 - dy).
        Pixels.AssertNear(new Color32(0, 0, 255, 255), screen.AtCanvas(160, 120), where: "painted: the source shows");
        // Thirty pixels above the stroke is inside the 128-pixel picture but beyond the pen's
        // radius of 10, so the source must stay hidden.
        Pixels.AssertNear(Clear, screen.AtCanvas(160, 90), where: "unpainted: nothing");
    }

    [GlFact]
    public void Dispose_forgets_the_canvas_and_a_new_init_builds_everything_again()
    {
        var (afterDispose, inited, rebuilt) = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var painter = Painter(PaintType.DrawLine, vector: true);
            var first = painter.renderTexture;
            painter.Dispose();
            // Read with no frame in between, so the renderer must be gone as soon as Dispose
            // returns, not at the end of a frame.
            var gone = (painter.renderTexture, painter.isInited, painter.GetComponent<MeshRenderer>());
            painter.Init();
            return (gone, painter.isInited, painter.renderTexture != null && painter.renderTexture != first && painter.GetComponent<MeshFilter>()?.SharedMesh != null);
        });
        Assert.Equal((null, false, null), afterDispose);
        Assert.True(inited);
        Assert.True(rebuilt);
    }

    [GlFact]
    public void A_missing_shader_is_warned_about_once_by_name_and_a_line_painter_needs_no_scribble_shader()
    {
        var warnings = gl.Run(() =>
        {
            using var rig = new PaintRig();
            using var log = Log.Capture();
            var scribble = Painter(PaintType.Scribble, vector: true, setUp: p => p.paintShader = p.scribbleShader = null);
            // A second Init with the shaders still missing must not repeat the warnings.
            scribble.Dispose();
            scribble.Init();
            // This painter shares the name the filter looks for, so a warning from it would be a
            // third entry and fail the check below.
            Painter(PaintType.DrawLine, vector: true, setUp: p => p.scribbleShader = null);
            return log.Texts(LogLevel.Warning).Where(t => t.StartsWith("RenderTexturePainter on 'painter'")).ToList();
        });
        // Assert.Collection demands exactly two entries, in this order.
        Assert.Collection(warnings,
            w => Assert.Contains("no paintShader", w),
            w => Assert.Contains("no scribbleShader", w));
    }
}
