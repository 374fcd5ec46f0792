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

    [GlFact]
    public void A_fill_started_while_another_grows_leaves_both_parts_filled_in_their_own_colours()
    {
        var canvas = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var o = new SceneObject("cake");
            var drawOn = o.AddComponent<DrawOnMeshPoints>();
            drawOn._PressMesh = o.AddComponent<MeshPoints>();
            drawOn.canvasWidth = 64;
            drawOn.canvasHeight = 64;
            drawOn._drawMaterial = new Material(Load("MeshDraw"));
            drawOn.showingMaterial = new Material(Load("MeshShow"));
            drawOn.maskTex = TwoParts();
            drawOn.baseTex = Solid(64, 64, Color.White);
            drawOn.Init();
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
}
