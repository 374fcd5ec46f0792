using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using static Pinwheel.Backends.Raylib.Tests.Painting.PaintRig;
using PaintType = Pinwheel.Shell.RenderTexturePainter.PaintType;

namespace Pinwheel.Backends.Raylib.Tests.Painting;

[Collection(GlCollection.Name)]
public sealed class RenderTexturePainterTests(GlThread gl)
{
    static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>A 128 × 128 painter at the origin: screen (160 + dx, 120 + dy) is canvas (64 + dx, 64 − dy).</summary>
    static RenderTexturePainter Painter(PaintType type, bool vector, Texture? pen = null, Action<RenderTexturePainter>? setUp = null)
    {
        var painter = new SceneObject("painter").AddComponent<RenderTexturePainter>();
        painter.canvasWidth = 128;
        painter.canvasHeight = 128;
        painter.paintType = type;
        painter.useVectorGraphic = vector;
        painter.penTex = pen ?? Solid(8, 8, Color.White);
        painter.paintShader = PaintShader;
        painter.scribbleShader = ScribbleShader;
        setUp?.Invoke(painter);
        painter.Init();
        return painter;
    }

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
                painter.Drawing(At(-150, -10), rig.Camera);
                painter.Drawing(At(150, 10), rig.Camera);
                result.Add(Pixels.Of(painter.renderTexture!));
            }
            return result;
        });
        foreach (var pixels in seen)
            for (int x = 50; x < 350; x++)
            {
                int y = (int)MathF.Round(74 - (x - 50) * 20f / 300f);
                Assert.True(pixels.AtCanvas(x, y).A > 200, $"gap in the line at canvas ({x}, {y})");
            }
    }
}
