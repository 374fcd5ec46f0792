/*
 * Plays crayon drags through simulated pointer input and checks what they leave on a painter's
 * canvas material. The test wires a mask, a result renderer, a drag handler and a painter into one
 * DragUI, runs two frames so the set-up takes hold, then drags the crayon twice. After each
 * release the material's second colour must be one of the mask's colours, and at the end the
 * result must show the painter's render texture.
 */
using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Pinwheel.Tests.Shell.Input;

namespace Pinwheel.Tests.Shell.Painting;

[Collection(ProcessStateCollection.Name)]
public class DragUITests
{
    [Fact]
    public void Each_drag_picks_a_mask_colour_with_one_log_line_and_its_end_puts_the_canvas_on_the_result()
    {
        using var rig = new InputRig();
        var painter = new SceneObject("page").AddComponent<RenderTexturePainter>();
        painter.paintType = RenderTexturePainter.PaintType.DrawLine;
        painter.penTex = new Texture2D(8, 8);
        painter.isAutoInit = true;
        // A mask of four regions: every random pick lands in one of them.
        var mask = new Texture2D(512, 512);
        Color[] regions = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 1, 0, 1)];
        // Integer division picks the quadrant: pixel (300, 10) has index 1 + 2 * 0 = 1, green, and
        // (300, 300) has 1 + 2 * 1 = 3, yellow.
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++) mask.SetPixel(x, y, regions[(x / 256) + 2 * (y / 256)]);
        mask.Apply();
        var result = new SceneObject("result").AddComponent<MeshRenderer>();
        result.SharedMaterial = new Material(BuiltinShaders.Unlit);
        var crayon = rig.Image("crayon", new Vector2(400, 300), new Vector2(60, 60));
        var drag = crayon.SceneObject.AddComponent<UGUIDrag>();
        var tool = crayon.SceneObject.AddComponent<DragUI>();
        (tool._painterMaskTex, tool._meshrender, tool.m_drag, tool._painter) = (mask, result, drag, painter);
        rig.Frame(2);
        Assert.Same(mask, painter.canvasMat!.GetTexture("_MainTex_Mask"));

        // Messages logged during set-up are counted here so that they can be skipped below.
        int before = rig.Logged.Entries.Count(e => e.Level == LogLevel.Message);
        for (int d = 0; d < 2; d++)
        {
            // The overlay canvas's world is the screen: the crayon is pressed where it lies now.
            var at = new Vector2(crayon.Transform.Position.X, crayon.Transform.Position.Y);
            rig.Input.PointerDown(at).NextFrame();
            for (int i = 1; i <= 4; i++) rig.Input.PointerMove(at + new Vector2(20 * i, 0)).NextFrame();
            rig.Input.PointerUp().NextFrame();
            rig.Frame(8);
            Assert.Contains(painter.canvasMat.GetColor("_Color2"), regions);
            Assert.Equal(tool.colorTemp, painter.canvasMat.GetColor("_Color2"));
        }
        var lines = rig.Logged.Entries.Where(e => e.Level == LogLevel.Message).Skip(before).Select(e => e.Text).ToArray();
        // A line such as "1=0=1" splits into three parts of 0 or 1; two drags must leave exactly
        // two such lines.
        Assert.Equal(2, lines.Count(l => l.Split('=').Length == 3 && l.Split('=').All(v => v is "0" or "1")));
        Assert.Same(painter.renderTexture, result.Material!.MainTexture);
        Assert.Empty(rig.Failures);
    }
}
