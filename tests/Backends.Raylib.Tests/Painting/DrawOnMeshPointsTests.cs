using Pinwheel.Rendering;
using Pinwheel.Shell;
using static Pinwheel.Backends.Raylib.Tests.Painting.PaintRig;

namespace Pinwheel.Backends.Raylib.Tests.Painting;

[Collection(GlCollection.Name)]
public sealed class DrawOnMeshPointsTests(GlThread gl)
{
    /// <summary>A 64-pixel mask of two parts, red on the left and green on the right.</summary>
    static Texture2D TwoParts()
    {
        var t = new Texture2D(64, 64) { FilterMode = FilterMode.Point };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++) t.SetPixel(x, y, x < 32 ? Color.Red : Color.Green);
        t.Apply();
        return t;
    }

    /// <summary>A 64-pixel canvas over <see cref="TwoParts"/>, its picture all of one colour.</summary>
    static DrawOnMeshPoints TwoPartCake(Color picture)
    {
        var o = new SceneObject("cake");
        var drawOn = o.AddComponent<DrawOnMeshPoints>();
        drawOn._PressMesh = o.AddComponent<MeshPoints>();
        drawOn.canvasWidth = 64;
        drawOn.canvasHeight = 64;
        drawOn._drawMaterial = new Material(Load("MeshDraw"));
        drawOn.showingMaterial = new Material(Load("MeshShow"));
        drawOn.maskTex = TwoParts();
        drawOn.baseTex = Solid(64, 64, picture);
        drawOn.Init();
        return drawOn;
    }

    [GlFact]
    public void A_fill_started_while_another_grows_leaves_both_parts_filled_in_their_own_colours()
    {
        var canvas = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var drawOn = TwoPartCake(Color.White);
            drawOn.SetNowDrawColor(Color.Blue);
            drawOn.DrawTextureOn(At(-16, 0));          // the left part, a quarter in
            rig.Host.RunFrames(5);
            drawOn.SetNowDrawColor(Color.Red);
            drawOn.DrawTextureOn(At(16, 0));           // the right part while the left one grows
            rig.Host.RunFrames(30);
            return Pixels.Of(drawOn.renderTexture!);
        });
        // The corners are farther from the touches than the left fill had grown when the right one began.
        foreach (var (x, y) in new[] { (1, 1), (1, 62) }) Pixels.AssertNear(new Color32(0, 0, 255, 255), canvas.AtCanvas(x, y), where: $"left ({x}, {y})");
        foreach (var (x, y) in new[] { (62, 1), (62, 62) }) Pixels.AssertNear(new Color32(255, 0, 0, 255), canvas.AtCanvas(x, y), where: $"right ({x}, {y})");
    }

    [GlFact]
    public void A_press_highlight_lights_the_pressed_part_as_it_is_and_leaves_the_last_filled_part_alone()
    {
        var grey = new Color(0.5f, 0.5f, 0.5f, 1);
        var (bareLit, filledLit, lowered) = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var drawOn = TwoPartCake(grey);
            // The left part still bare: pressed, it lights up around the touch.
            drawOn.DrawPressTexure(true, At(-16, 0));
            rig.Host.RunFrames(15);
            var bare = Pixels.Of(drawOn.renderTexture!);
            drawOn.DrawPressTexure(false, At(-16, 0));
            rig.Host.RunFrames(15);
            // Left blue, then right red; a press on the left, not the part just filled.
            drawOn.SetNowDrawColor(Color.Blue);
            drawOn.DrawTextureOn(At(-16, 0));
            rig.Host.RunFrames(30);
            drawOn.SetNowDrawColor(Color.Red);
            drawOn.DrawTextureOn(At(16, 0));
            rig.Host.RunFrames(30);
            drawOn.DrawPressTexure(true, At(-16, 0));
            rig.Host.RunFrames(15);
            var filled = Pixels.Of(drawOn.renderTexture!);
            // The finger leaves over the right part: the left one's highlight goes down.
            drawOn.DrawPressTexure(false, At(16, 0));
            rig.Host.RunFrames(15);
            return (bare, filled, Pixels.Of(drawOn.renderTexture!));
        });
        // At full strength the touched point is 0.4 of the way to white.
        Pixels.AssertNear(new Color32(178, 178, 178, 255), bareLit.AtCanvas(16, 32), tolerance: 4, where: "bare left under the touch");
        Pixels.AssertNear(new Color32(128, 128, 128, 255), bareLit.AtCanvas(40, 32), tolerance: 4, where: "bare right");
        Pixels.AssertNear(new Color32(102, 102, 178, 255), filledLit.AtCanvas(16, 32), tolerance: 4, where: "blue left under the touch");
        Pixels.AssertNear(new Color32(128, 0, 0, 255), filledLit.AtCanvas(40, 32), tolerance: 4, where: "red right while the left is pressed");
        Pixels.AssertNear(new Color32(0, 0, 128, 255), lowered.AtCanvas(16, 32), tolerance: 4, where: "blue left after the press");
        Pixels.AssertNear(new Color32(128, 0, 0, 255), lowered.AtCanvas(40, 32), tolerance: 4, where: "red right after the press");
    }
}
