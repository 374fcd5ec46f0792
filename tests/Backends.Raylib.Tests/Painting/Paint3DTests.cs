/*
 * Checks how a Paint3D painter turns screen points into marks on a model's texture when strokes
 * leave the model or reach another collider. A single test walks one painter through its life:
 * missing collider, missing source, a successful Init, two strokes, a click on the neighbour and
 * an eraser reset. What each stage produced is collected on the GL thread and asserted afterwards.
 */
using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using static Pinwheel.Backends.Raylib.Tests.Painting.PaintRig;

namespace Pinwheel.Backends.Raylib.Tests.Painting;

[Collection(GlCollection.Name)]
public sealed class Paint3DTests(GlThread gl)
{
    /// <summary>A "model": a 128-pixel quad with its mesh collider at (x, 0), painted through its texture coordinates.</summary>
    static MeshCollider Model(string name, float x)
    {
        // At 100 pixels per unit the quad covers 128 screen pixels around its centre: the model at
        // 0 spans dx -64..64, and the one at 1.2 spans 56..184.
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        var collider = o.AddComponent<MeshCollider>();
        collider.SharedMesh = PainterQuad.Create(128, 128);
        return collider;
    }

    [GlFact]
    public void A_stroke_leaving_the_model_ends_a_click_on_another_collider_still_stamps_and_an_eraser_reset_is_opaque_black()
    {
        var (pixels, erased, missing) = gl.Run(() =>
        {
            using var rig = new PaintRig();
            using var log = Log.Capture();
            // This object has no mesh collider, and the step gives its painter the chance to
            // report that before the other models exist.
            new SceneObject("bare").AddComponent<Paint3D>();
            rig.Host.Step();
            bool noCollider = log.Contains("MeshCollider 不能为null!", LogLevel.Error);
            var model = Model("model", 0);
            Model("other", 1.2f);
            var painter = model.SceneObject.AddComponent<Paint3D>();
            painter.paintType = Paint3D.PaintType.DrawLine;
            SetStored(painter, "m_renderTexWidth", 128);
            SetStored(painter, "m_renderTexHeight", 128);
            painter.penMat = new Material(PaintShader) { MainTexture = Solid(10, 10, Color.White) };
            painter.canvasMat = new Material(ScribbleShader);
            SetStored(painter, "m_penColor", Color.Red);
            rig.Host.Step();
            // Called without a source texture on purpose: it must log the error and leave the
            // painter uninitialised, yet a second call must succeed once the source is set.
            painter.Init();
            bool noSource = log.Contains("m_sourceTex 不能为null!", LogLevel.Error) && !painter.isInited;
            painter.sourceTex = Solid(128, 128, Color.Blue);
            painter.Init();
            painter.Drawing(At(-50, 0), rig.Camera);
            painter.Drawing(At(-30, 0), rig.Camera);          // canvas x 14..34
            painter.Drawing(At(-100, 0), rig.Camera);         // off the model: the stroke ends
            painter.Drawing(At(30, 0), rig.Camera);
            painter.Drawing(At(50, 0), rig.Camera);           // canvas x 94..114
            painter.Drawing(At(130, 0), rig.Camera);          // onto the other collider: ends too
            // The other quad is centred at dx 120, so this hit is 0 across and 40 up from its
            // centre. It stamps this painter's own canvas at (64, 64 - 40), which is (64, 24).
            painter.ClickDraw(At(120, 40), rig.Camera);       // the other quad's centre-ish: stamps at its coordinates
            var seen = Pixels.Of(painter.renderTexture!);
            // The strokes are read before this point because the reset wipes them.
            painter.isErase = true;
            painter.ResetCanvas();
            return (seen, Pixels.Of(painter.renderTexture!).AtCanvas(5, 5), (noCollider, noSource));
        });
        Pixels.AssertNear(new Color32(255, 0, 0, 255), pixels.AtCanvas(24, 64), where: "first stroke");
        Pixels.AssertNear(new Color32(255, 0, 0, 255), pixels.AtCanvas(104, 64), where: "second stroke");
        // Column 64 lies midway between the strokes and would be coloured if they had been joined.
        Assert.Equal(0, pixels.AtCanvas(64, 64).A);
        Assert.Equal(0, pixels.AtCanvas(124, 64).A);          // nothing across towards the other collider
        Assert.Equal(255, pixels.AtCanvas(64, 24).A);          // the click at the other quad's (0.5 + 0, 0.5 + 40/128)
        Pixels.AssertNear(new Color32(0, 0, 0, 255), erased, where: "eraser reset");
        Assert.Equal((true, true), missing);
    }
}
