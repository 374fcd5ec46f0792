/*
 * Checks a deformable, paintable grid by stepping a headless host and reading meshes, vertex
 * velocities and material values afterwards. GridRig supplies the host and a camera whose scale
 * turns screen points into known grid positions, and Canvas attaches a drawing component to a grid
 * made by that rig. The grid tests let the mesh build itself over several frames; the drawing
 * tests turn that off and rely on the drawing component's Init. The last class checks the chooser
 * that passes colours and textures on to the same kind of drawing component.
 */
using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Painting;

public class MeshPointsTests
{
    /// <summary>A host with an orthographic main camera at 100 pixels per unit over a 320 × 240 target.</summary>
    sealed class GridRig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly RenderTexture Target = new(320, 240);

        public GridRig()
        {
            var camera = new SceneObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            // Ten units in front of the grid's plane at z = 0, which is the depth the touches
            // below pass as their z. The half-height of 1.2 makes 2.4 units cover 240 pixels,
            // hence 100 pixels per unit.
            camera.Transform.Position = new Vector3(0, 0, -10);
            (camera.Orthographic, camera.OrthographicSize, camera.TargetTexture) = (true, 1.2f, Target);
        }

        public MeshPoints Grid(bool autoInit = true)
        {
            var o = new SceneObject("grid");
            // The object is inactive while the component is added, so isAutoInit has its value
            // before the component becomes active.
            o.SetActive(false);
            var grid = o.AddComponent<MeshPoints>();
            grid.isAutoInit = autoInit;
            o.SetActive(true);
            return grid;
        }

        public void Dispose()
        {
            Target.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void The_default_grid_has_21_by_21_vertices_over_10_24_units_and_arrives_over_five_frames()
    {
        using var rig = new GridRig();
        using var log = Log.Capture();
        var grid = rig.Grid();
        var arrivals = new List<string>();
        for (int frame = 0; frame < 6; frame++)
        {
            rig.Host.Step();
            arrivals.Add($"{grid.getMesh != null} {grid.GetComponent<MeshRenderer>() != null} {grid.GetComponent<MeshCollider>() != null} {grid.deformer != null}");
        }
        // Each string lists mesh, renderer, collider and deformer. One of them arrives per step,
        // the deformer at the fourth, and the last two steps change nothing.
        Assert.Equal(["True False False False", "True True False False", "True True True False", "True True True True", "True True True True", "True True True True"], arrivals);
        var mesh = grid.getMesh!;
        // 21 * 21 = 441 vertices are stored row by row from the bottom left, so index 440 is the
        // top right corner and index 1 lies one spacing, 10.24 / 20 = 0.512, to the right.
        Assert.Equal(441, mesh.VertexCount);
        Near.Equal(new Vector3(-5.12f, -5.12f, 0), mesh.Vertices[0], 1e-5f);
        Near.Equal(new Vector3(5.12f, 5.12f, 0), mesh.Vertices[440], 1e-5f);
        Near.Equal(new Vector3(-5.12f + 0.512f, -5.12f, 0), mesh.Vertices[1], 1e-5f);
        Assert.Equal(new Vector2(0, 0), mesh.UV[0]);
        Assert.Equal(new Vector2(1, 1), mesh.UV[440]);
        Assert.Equal(new Vector2(0.05f, 0), mesh.UV[1]);
        // 20 * 20 cells of two triangles with three indices each make 2400.
        Assert.Equal(20 * 20 * 6, mesh.Triangles.Length);
        // A second creation is refused with an error, since the mesh exists already.
        grid.CreateMesh();
        Assert.True(log.Contains("mesh is already init", LogLevel.Error));
    }

    [Fact]
    public void A_press_reaches_vertices_within_root_1_2_spacings_and_the_spring_brings_them_back_to_rest()
    {
        using var rig = new GridRig();
        var grid = rig.Grid();
        for (int i = 0; i < 6; i++) rig.Host.Step();
        var deformer = grid.deformer!;
        // A copy keeps the rest positions fixed for the comparisons made after the grid has moved.
        var rest = (Vector3[])deformer.originalVertices!.Clone();
        // Press a little in front of vertex 220 (the centre): neighbours at 1 spacing move, those at √2 and 2 do not.
        deformer.AddDeformingForce(rest[220] + new Vector3(0, 0, -0.0001f), 10);
        var v = deformer.vertexVelocities!;
        Assert.True(v[221].Length() > 0, "one spacing right");
        Assert.True(v[220 + 21].Length() > 0, "one spacing up");
        Assert.Equal(Vector3.Zero, v[220 + 22]);                 // √2 spacings: beyond √1.2
        Assert.Equal(Vector3.Zero, v[222]);                      // two spacings
        rig.Host.Step();
        var moved = deformer.displacedVertices![221];
        Assert.True(Vector3.Distance(moved, rest[221]) > 0);
        // Six hundred steps give the spring time to settle. The deformer's own vertices and those
        // of the mesh are then both compared with the rest position.
        for (int i = 0; i < 600; i++) rig.Host.Step();
        Assert.True(Vector3.Distance(deformer.displacedVertices![221], rest[221]) < 1e-4f, "settled back at rest");
        Near.Equal(rest[221], grid.getMesh!.Vertices[221], 1e-4f);
    }

    /// <summary>
    /// Builds a drawing component for the grid, with a canvas and a mask of 64 by 64 pixels. The
    /// materials, grid and textures are assigned before Init is called.
    /// </summary>
    static (DrawOnMeshPoints Draw, Texture2D Mask) Canvas(GridRig rig, MeshPoints grid)
    {
        var draw = new SceneObject("canvas").AddComponent<DrawOnMeshPoints>();
        draw._drawMaterial = new Material(BuiltinShaders.Sprite);
        draw.showingMaterial = new Material(BuiltinShaders.Unlit);
        draw._PressMesh = grid;
        var mask = new Texture2D(64, 64);
        // Red grows with x and green with y, so each mask pixel has its own colour and a wrong
        // lookup shows. Pixel (32, 32) holds 32 / 63, about 0.508, in both channels.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++) mask.SetPixel(x, y, new Color(x / 63f, y / 63f, 0, 1));
        mask.Apply();
        draw.maskTex = mask;
        draw.baseTex = new Texture2D(8, 8);
        draw.canvasWidth = draw.canvasHeight = 64;
        draw.Init();
        return (draw, mask);
    }

    [Fact]
    public void A_touch_at_the_grids_centre_reads_the_masks_centre_and_a_fill_grows_in_20_radii()
    {
        using var rig = new GridRig();
        var grid = rig.Grid(autoInit: false);
        var (draw, mask) = Canvas(rig, grid);
        Assert.True(draw.getIsInit);
        // Screen point (160, 120) is the middle of the target and so world (0, 0), the grid's
        // centre. A uv of 0.5 over 64 pixels leads to pixel 32.
        var colour = draw.GetTouchOnColor(new Vector3(160, 120, 10), out var uv);
        Near.Equal(new Vector2(0.5f, 0.5f), uv, 1e-5f);
        Assert.Equal(mask.GetPixel(32, 32), colour);

        draw.DrawTextureOn(new Vector3(160, 120, 10));
        Assert.Equal(colour, draw._drawMaterial!.GetColor("_Color2"));
        var radii = new List<float>();
        // Four steps more than the fill needs, to show that the radius rests at 1 once it is
        // reached.
        for (int i = 0; i < 24; i++)
        {
            rig.Host.Step();
            radii.Add(draw._drawMaterial.GetFloat("_drawRadius"));
        }
        // Compared without a tolerance: the radii must equal k * 0.05f, from 0.05 after the first
        // step to 1 after the twentieth.
        var expected = Enumerable.Range(1, 20).Select(k => k * 0.05f).ToList();
        Assert.Equal(expected, radii.Take(20));
        Assert.Equal(1f, radii[^1], 5);
    }

    [Fact]
    public void A_highlight_from_0_reaches_exactly_1_in_10_frames_and_a_new_one_cancels_the_running_one()
    {
        using var rig = new GridRig();
        var (draw, _) = Canvas(rig, rig.Grid(autoInit: false));
        draw.SetPressMaterialStrength(0);
        draw.DrawPressTexure(true, new Vector3(160, 120, 10));
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            rig.Host.Step();
            seen.Add(draw._drawMaterial!.GetFloat("_DrawStrength"));
        }
        // Index 9 is the tenth step. The strength must be exactly 1 there, below 1 one step
        // earlier and still 1 two steps later.
        Assert.Equal(1f, seen[9]);
        Assert.True(seen[8] < 1);
        Assert.Equal(1f, seen[11]);
        draw.DrawPressTexure(false, new Vector3(160, 120, 10));
        for (int i = 0; i < 3; i++) rig.Host.Step();
        draw.DrawPressTexure(true, new Vector3(160, 120, 10));   // cancels the fall half-way
        float before = draw._drawMaterial!.GetFloat("_DrawStrength");
        rig.Host.Step();
        // The rise starts from the strength the fall had reached, and one step adds a tenth. A
        // fall still running would pull against it and spoil the sum.
        Assert.Equal(before + 0.1f, draw._drawMaterial.GetFloat("_DrawStrength"), 5);
    }
}

public class UIChooseContralTests
{
    [Fact]
    public void Choices_reach_the_canvas_once_per_button_and_open_the_touch_surface()
    {
        using var host = new HeadlessHost();
        var draw = new SceneObject("canvas").AddComponent<DrawOnMeshPoints>();
        draw._drawMaterial = new Material(BuiltinShaders.Sprite);
        var touch = new SceneObject("touch").AddComponent<Pinwheel.UI.Image>();
        var chooser = new SceneObject("chooser").AddComponent<UIChooseContral>();
        (chooser._touchImg, chooser._DrawOn) = (touch, draw);
        host.Step();
        // The touch surface is closed to raycasts after the first step, and the first choice opens
        // it.
        Assert.False(touch.RaycastTarget);
        var red = new SceneObject("red").AddComponent<Pinwheel.UI.RawImage>();
        red.Color = Color.Red;
        var stripes = new SceneObject("stripes").AddComponent<Pinwheel.UI.RawImage>();
        stripes.Texture = new Texture2D(4, 4);
        chooser.OnColorChoose(red);
        Assert.True(touch.RaycastTarget);
        Assert.Equal((Color.Red, 0), (draw.penColor, draw._drawMaterial.GetInt("_UseDrawTex")));
        chooser.OnTextureChoose(stripes);
        Assert.Equal((stripes.Texture, 1), (draw.drawOnTex, draw._drawMaterial.GetInt("_UseDrawTex")));
        // Sets the canvas back to a plain colour without going through the chooser. The flag then
        // tells whether the next call reaches the canvas: a repeated choice must leave it at 0.
        draw.SetNowDrawColor(Color.Blue);
        chooser.OnTextureChoose(stripes);                       // the same button again: nothing changes
        Assert.Equal(0, draw._drawMaterial.GetInt("_UseDrawTex"));
        // Red was chosen before, but stripes came in between, so this counts as a new choice and
        // replaces the blue pen.
        chooser.OnColorChoose(red);
        Assert.Equal(Color.Red, draw.penColor);
    }
}
