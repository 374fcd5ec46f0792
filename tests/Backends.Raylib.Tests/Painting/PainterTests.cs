/*
 * Exercises the Painter component on a 128 x 128 canvas: strokes, scribbles, clicks, overlays,
 * erasing and completion. PicturePainter builds a configured painter but leaves Init to the test,
 * so a test can change or omit settings first. Input arrives as screen points from PaintRig, where
 * an offset (dx, dy) from the centre lands on canvas pixel (64 + dx, 64 - dy). Each body runs on
 * the GL thread and returns pixels or values for the test to assert on.
 */
using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Pinwheel.UI;
using static Pinwheel.Backends.Raylib.Tests.Painting.PaintRig;
using PaintType = Pinwheel.Shell.Painter.PaintType;

namespace Pinwheel.Backends.Raylib.Tests.Painting;

[Collection(GlCollection.Name)]
public sealed class PainterTests(GlThread gl)
{
    static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>
    /// A 128 × 128 picture painter at the origin with a paint-shader pen (a white square brush) and canvas material;
    /// with colliders, its quad gets a mesh collider through <see cref="ResizePainterQuad"/>.
    /// </summary>
    static Painter PicturePainter(PaintType type, bool colliders = false, int brush = 10, Action<Painter>? setUp = null)
    {
        var o = new SceneObject("picture");
        var painter = o.AddComponent<Painter>();
        SetStored(painter, "m_renderTexWidth", 128);
        SetStored(painter, "m_renderTexHeight", 128);
        painter.paintType = type;
        painter.penMat = new Material(PaintShader) { MainTexture = Solid(brush, brush, Color.White) };
        // Only the Scribble type gets the scribble shader here; the others, ScribbleOverlay
        // included, use the paint shader.
        painter.canvasMat = new Material(type is PaintType.Scribble ? ScribbleShader : PaintShader);
        painter.penColor = Color.Red;
        if (colliders)
        {
            o.AddComponent<MeshFilter>();
            var collider = o.AddComponent<MeshCollider>();
            // The painter is given the collider while it still has no mesh. A caller that asks for
            // colliders must step the host before drawing, so that the quad exists to be hit.
            painter.m_colliders = [collider];
            o.AddComponent<ResizePainterQuad>();
        }
        // Runs last so that it can override anything set above, and before the caller's Init,
        // which reads these settings.
        setUp?.Invoke(painter);
        return painter;
    }

    /// <summary>
    /// The strokes cover canvas columns 14..34 and 94..114, so the samples at 24 and 104 are their
    /// midpoints. Column 64 is the middle of the gap, where a line joining the two would pass.
    /// </summary>
    [GlFact]
    public void Leaving_the_mesh_ends_the_stroke_and_coming_back_starts_a_new_one_without_a_line_across_the_gap()
    {
        var pixels = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var painter = PicturePainter(PaintType.DrawLine, colliders: true);
            rig.Host.Step();                                  // starts: the quad and its collider
            painter.Init();
            var rt = painter.renderTexture!;
            painter.Drawing(At(-50, 0), rig.Camera, rt);
            painter.Drawing(At(-30, 0), rig.Camera, rt);      // canvas x 14..34
            painter.Drawing(At(-100, 0), rig.Camera, rt);     // off the picture: the stroke ends
            painter.Drawing(At(30, 0), rig.Camera, rt);       // back on it: a new stroke, nothing drawn yet
            painter.Drawing(At(50, 0), rig.Camera, rt);       // canvas x 94..114
            return Pixels.Of(rt);
        });
        var red = new Color32(255, 0, 0, 255);
        Pixels.AssertNear(red, pixels.AtCanvas(24, 64), where: "first stroke");
        Pixels.AssertNear(red, pixels.AtCanvas(104, 64), where: "second stroke");
        Pixels.AssertNear(Clear, pixels.AtCanvas(64, 64), where: "the gap");
    }

    /// <summary>
    /// Looks at two things: the canvas, whose alpha records where the finger went, and a second
    /// target, where the canvas material turns that alpha into the source picture. The stroke 20
    /// above the centre lies on row 44. Row 84 is its mirror image, so a vertically flipped stroke
    /// would fail as well.
    /// </summary>
    [GlFact]
    public void A_scribble_reveals_the_source_through_the_canvas_material_where_the_finger_went_and_nowhere_else()
    {
        var (canvas, shown) = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var painter = PicturePainter(PaintType.Scribble, setUp: p => p.sourceTex = Solid(128, 128, Color.Blue));
            painter.Init();
            var rt = painter.renderTexture!;
            painter.Drawing(At(-30, 20), rig.Camera, rt);
            painter.Drawing(At(30, 20), rig.Camera, rt);      // canvas x 34..94 on row 44
            painter.EndDraw();
            using var screen = new RenderTexture(128, 128);
            // Cleared first, so that anything seen at the untouched point must come from the copy.
            painter.ClearCanvas(screen);
            painter.DrawRT2OtherRT(rt, screen, painter.canvasMat);
            return (Pixels.Of(rt), Pixels.Of(screen));
        });
        Assert.Equal((255, 0), (canvas.AtCanvas(64, 44).A, canvas.AtCanvas(64, 84).A));
        Pixels.AssertNear(new Color32(0, 0, 255, 255), shown.AtCanvas(64, 44), where: "scribbled: the source");
        Pixels.AssertNear(Clear, shown.AtCanvas(64, 84), where: "untouched: nothing");
    }

    /// <summary>
    /// With posIsUV set, the point is taken relative to the picture rather than the screen, so zero
    /// must stamp at (64, 64). The 10-pixel brush reaches about 5 pixels each way, to column 59,
    /// which leaves column 58 empty.
    /// </summary>
    [GlFact]
    public void A_local_point_or_a_ui_picture_maps_the_origin_to_the_centre()
    {
        var (world, ui) = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var worldPainter = PicturePainter(PaintType.DrawLine);
            worldPainter.Init();
            worldPainter.ClickDraw(Vector3.Zero, rig.Camera, posIsUV: true);
            var rect = new SceneObject("ui picture").AddComponent<RectTransform>();
            var uiObject = rect.SceneObject;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            uiObject.AddComponent<RawImage>();
            var uiPainter = uiObject.AddComponent<Painter>();
            SetStored(uiPainter, "m_renderTexWidth", 128);
            SetStored(uiPainter, "m_renderTexHeight", 128);
            uiPainter.paintType = PaintType.DrawLine;
            uiPainter.m_isUGUI = true;
            uiPainter.penMat = worldPainter.penMat;
            uiPainter.canvasMat = new Material(PaintShader);
            uiPainter.Init();
            uiPainter.ClickDraw(Vector3.Zero, rig.Camera, posIsUV: true);
            // Init must have handed the canvas to the RawImage, since that is what displays a UI
            // picture. A failure here reaches the test through Run.
            Assert.Same(uiPainter.renderTexture, uiObject.GetComponent<RawImage>()!.Texture);
            return (Pixels.Of(worldPainter.renderTexture!), Pixels.Of(uiPainter.renderTexture!));
        });
        foreach (var (pixels, where) in new[] { (world, "world"), (ui, "ui") })
        {
            Assert.True(pixels.AtCanvas(64, 64).A == 255, where + ": centre");
            Assert.True(pixels.AtCanvas(58, 64).A == 0, where + ": beside the 10-pixel stamp");
        }
    }

    /// <summary>
    /// Positions stay in the painter's 128 x 128 pixels even though the target is 256 x 256. The
    /// stroke around (85, 34) must appear at that very pixel; scaling by the target's size would
    /// move it to (170, 68), which has to stay empty.
    /// </summary>
    [GlFact]
    public void A_stroke_into_a_larger_target_is_placed_by_the_painters_size_and_drawn_by_the_targets()
    {
        var pixels = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var painter = PicturePainter(PaintType.DrawLine);
            painter.Init();
            using var big = new RenderTexture(256, 256);
            painter.ClearCanvas(big);
            painter.Drawing(At(20, 30), rig.Camera, big);
            painter.Drawing(At(22, 30), rig.Camera, big);     // canvas (84..86, 34) of the 128 × 128 picture
            return Pixels.Of(big);
        });
        Assert.Equal(255, pixels.AtCanvas(85, 34).A);
        Assert.Equal(0, pixels.AtCanvas(170, 68).A);
    }

    /// <summary>
    /// Three painters cover three outcomes of Init. Without pen and canvas materials it logs and
    /// stays uninitialised. Without the overlay material it logs too, but isInited is true while
    /// renderTexture is null, so that flag alone does not promise a canvas. An eraser gets its
    /// blend values written into the pen material.
    /// </summary>
    [GlFact]
    public void Init_checks_its_materials_and_an_eraser_pen_starts_with_erasing_blend()
    {
        var (missing, overlay, src, dst, erasing) = gl.Run(() =>
        {
            using var rig = new PaintRig();
            using var log = Log.Capture();
            var bare = new SceneObject("bare").AddComponent<Painter>();
            bare.Init();
            var noOverlay = PicturePainter(PaintType.ScribbleOverlay);
            noOverlay.Init();
            var eraser = PicturePainter(PaintType.Scribble, setUp: p => p.isErase = true);
            eraser.Init();
            return ((log.Contains("Pen And CanvasMat is Null."), bare.isInited),
                (log.Contains("canvasMat2 is Null."), noOverlay.isInited, noOverlay.renderTexture),
                eraser.penMat!.GetFloat("_BlendSrc"), eraser.penMat.GetFloat("_BlendDst"), eraser.isErase);
        });
        Assert.Equal((true, false), missing);
        Assert.Equal((true, true, null), overlay);
        Assert.Equal((0f, 10f, true), (src, dst, erasing));
    }

    /// <summary>
    /// Each case has a blue source, so a clear pixel for the line types shows that the type decided
    /// it and not a missing picture.
    /// </summary>
    [GlTheory]
    [InlineData(PaintType.Scribble, true)]
    [InlineData(PaintType.None, true)]
    [InlineData(PaintType.DrawLine, false)]
    [InlineData(PaintType.DrawColorfulLine, false)]
    public void Complete_shows_the_source_for_the_picture_types_only(PaintType type, bool shows)
    {
        var pixel = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var painter = PicturePainter(type, setUp: p => p.sourceTex = Solid(128, 128, Color.Blue));
            painter.Init();
            painter.ShowScribbleComplete();
            return Pixels.Of(painter.renderTexture!).AtCanvas(64, 64);
        });
        Pixels.AssertNear(shows ? new Color32(0, 0, 255, 255) : Clear, pixel);
    }

    [GlFact]
    public void The_overlay_set_up_paints_into_the_canvas_and_copies_finished_strokes_into_the_overlays_canvas()
    {
        var (canvas, overlay, blend) = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var painter = PicturePainter(PaintType.ScribbleOverlay, setUp: p =>
            {
                // Supplied before Init, which reports a missing overlay material for this type.
                p.canvasMat2 = new Material(Shader.FromSource("Overlay", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "builtin", "Shaders", "Overlay.shader"))));
                p.sourceTex = Solid(128, 128, Color.Blue);
            });
            painter.Init();
            var rt = painter.renderTexture!;
            // No target is passed, so the stamp goes to the painter's own canvas. The second
            // canvas is sampled before and after the explicit copy: alpha 0 and then 255 shows
            // that painting alone does not reach it.
            painter.ClickDraw(At(0, 0), rig.Camera);
            var before = Pixels.Of(painter.renderTexture2!).AtCanvas(64, 64);
            painter.DrawRT2OtherRT(rt, painter.renderTexture2);
            return (Pixels.Of(rt).AtCanvas(64, 64), (before, Pixels.Of(painter.renderTexture2!).AtCanvas(64, 64)),
                (painter.canvasMat2!.GetFloat("_BlendSrc"), painter.canvasMat2.GetFloat("_BlendDst"), painter.canvasMat2.GetTexture("_SourceTex") != null));
        });
        Assert.Equal(255, canvas.A);
        Assert.Equal(0, overlay.before.A);
        Assert.Equal(255, overlay.Item2.A);
        // The test never sets these itself: the painter must have written blend values 1 and 0 and
        // a source texture into the overlay material.
        Assert.Equal((1f, 0f, true), blend);
    }
}
