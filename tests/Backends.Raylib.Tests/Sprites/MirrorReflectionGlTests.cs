/*
 * Checks that a mirror floor shows what stands above it, once with a perspective camera and a cube
 * and once with an orthographic camera and a flat sprite. Each scene is drawn with the mirror
 * component on and off, so red below the object can be put down to the reflection alone. The
 * render methods build the scene, step and return the pixels from within gl.Run; RedBelow and
 * IsRed then judge the colours. Shaders and solid textures come from DrawingComponentTests.
 */
using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.Shell;

namespace Pinwheel.Backends.Raylib.Tests.Sprites;

/// <summary>A mirror floor reflecting a red cube, drawn through real GL and saved as a screenshot.</summary>
[Collection(GlCollection.Name)]
public sealed class MirrorReflectionGlTests(GlThread gl)
{
    const int Width = 320, Height = 240;

    static Mesh Box(float half)
    {
        var v = new List<Vector3>();
        // The nesting fixes the numbering: index = 4 for positive x, plus 2 for positive y, plus 1
        // for positive z. So 5 is (half, -half, half). The triangle list relies on it, and
        // changing the order of the loops would scramble the faces.
        foreach (var x in new[] { -half, half }) foreach (var y in new[] { -half, half }) foreach (var z in new[] { -half, half }) v.Add(new(x, y, z));
        var mesh = new Mesh { Name = "cube", Vertices = v.ToArray(), Colors = Enumerable.Repeat(Color.Red, 8).ToArray() };
        // Two triangles a face, in the order -x, +x, -y, +y, -z, +z, each wound so that its front
        // looks outwards.
        mesh.Triangles = [0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3];
        mesh.RecalculateBounds();
        return mesh;
    }

    static Mesh Floor(float half)
    {
        var mesh = new Mesh { Name = "floor" };
        // Same corner order as an upright quad, laid flat at y 0, so that its front faces up
        // towards the camera.
        mesh.Vertices = [new(half, 0, half), new(half, 0, -half), new(-half, 0, -half), new(-half, 0, half)];
        mesh.UV = [new(1, 1), new(1, 0), new(0, 0), new(0, 1)];
        mesh.Colors = Enumerable.Repeat(Color.White, 4).ToArray();
        mesh.Triangles = [0, 1, 2, 2, 3, 0];
        mesh.RecalculateBounds();
        return mesh;
    }

    static Pixels Render(bool mirrorOn, string shot)
    {
        using var host = new HeadlessHost();
        host.Engine.AddSystem(new RenderSystem());
        var target = new RenderTexture(Width, Height, 24);
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 2.5f, -6);
        cameraObject.Transform.LocalEulerAngles = new Vector3(25, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.2f, 0.3f, 0.6f, 1);
        camera.TargetTexture = target;

        var cube = new SceneObject("cube");
        cube.Transform.Position = new Vector3(0, 1, 0);
        cube.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        cube.AddComponent<MeshFilter>().SharedMesh = Box(0.5f);
        // No colour is set on this material: the cube's red comes from the vertex colours of its
        // mesh.
        var unlit = new Material(BuiltinShaders.Unlit);
        unlit.SetFloat("_CullMode", 0);
        cube.AddComponent<MeshRenderer>().SharedMaterial = unlit;

        var floor = new SceneObject("mirror") { Layer = 4 };
        floor.AddComponent<MeshFilter>().SharedMesh = Floor(3);
        var surface = new Material(DrawingComponentTests.Builtin("Mirror"));
        surface.SetColor("_Color", new Color(0.3f, 0.3f, 0.3f, 1));
        floor.AddComponent<MeshRenderer>().SharedMaterial = surface;
        var mirror = floor.AddComponent<MirrorReflection>();
        mirror.copyCamera = camera;
        // The component is there in both cases and only switched, so the two pictures differ in
        // nothing else.
        mirror.Enabled = mirrorOn;
        host.Step();
        host.Step();
        // These are checked after the steps, while the host is alive. Both names carry instance
        // ids, so several mirrors and cameras can be told apart.
        if (mirrorOn)
        {
            Assert.Equal("__MirrorReflection" + mirror.InstanceId, mirror.reflectionTexture!.Name);
            Assert.Equal("Mirror Refl Camera id" + mirror.InstanceId + " for " + camera.InstanceId, mirror.ReflectionCameraFor(camera)!.SceneObject.Name);
        }
        var pixels = Pixels.Of(target);
        Screenshots.Save(target, shot);
        target.Dispose();
        return pixels;
    }

    // Red pixels in the floor's strip below the cube (canvas rows 150..230, middle columns).
    static int RedBelow(Pixels pixels)
    {
        // The strip holds 80 x 80 = 6400 pixels. The background, about (51, 76, 153), fails on red
        // and on blue, so it is not counted.
        int red = 0;
        for (int y = 150; y < 230; y++)
            for (int x = 120; x < 200; x++)
            {
                var c = pixels.AtCanvas(x, y);
                if (c.R > 120 && c.G < 80 && c.B < 80) red++;
            }
        return red;
    }

    [GlFact]
    public void A_mirror_floor_shows_the_cube_upside_down_below_it()
    {
        var plain = gl.Run(() => Render(false, "mirror-off.png"));
        var mirrored = gl.Run(() => Render(true, "mirror-floor.png"));
        // Zero without the mirror proves that the cube itself does not reach into the strip.
        // Without this check the count of the mirrored picture would prove nothing.
        Assert.Equal(0, RedBelow(plain));
        Assert.True(RedBelow(mirrored) > 200, $"red pixels of the reflection: {RedBelow(mirrored)}");
    }

    // A flat game's floor: an orthographic camera, a mesh sprite hanging from the mirror line (y = 0) drawn with the
    // mirror shader, and a red sprite standing above the line. 100 pixels a unit, the line across canvas row 120.
    static Pixels RenderFlatFloor(bool mirrorOn, bool switchedOffAfter = false)
    {
        using var host = new HeadlessHost();
        host.Engine.AddSystem(new RenderSystem());
        var target = new RenderTexture(Width, Height, 24);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        (camera.Orthographic, camera.OrthographicSize) = (true, 1.2f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.2f, 0.3f, 0.6f, 1);
        camera.TargetTexture = target;

        var friend = new SceneObject("friend").AddComponent<SpriteRenderer>();
        // The pivot is at the foot, so the position is where the sprite stands: 0.2 units above
        // the line.
        friend.Sprite = Sprite.Create(DrawingComponentTests.Solid(40, 60, new Color32(255, 0, 0, 255)), new Rect(0, 0, 40, 60), new Vector2(0.5f, 0));
        friend.Transform.Position = new Vector3(-0.8f, 0.2f, 0);

        var floor = new SceneObject("floor") { Layer = 4 };
        var surface = floor.AddComponent<USprite>();
        var material = new Material(DrawingComponentTests.Builtin("Mirror"));
        material.SetFloat("_Reflectivity", 1);
        surface.material = material;
        // Pivot at the top centre with the object at the origin: the floor hangs from the line and
        // covers canvas rows 120..240 over the full width. The component's own pivot is set to the
        // same point below.
        surface.sprite = Sprite.Create(DrawingComponentTests.Solid(320, 120, new Color32(255, 255, 255, 255)), new Rect(0, 0, 320, 120), new Vector2(0.5f, 1));
        surface.pivot = new Vector2(0.5f, 1);
        surface.rotatePerspective = false;
        var mirror = floor.AddComponent<MirrorReflection>();
        mirror.copyCamera = camera;
        mirror.m_ClipPlaneOffset = 0;
        mirror.Enabled = mirrorOn;
        host.Step();
        host.Step();
        // Two frames with the mirror on have been drawn by now, so there is a reflection that
        // could stay behind. The frame after switching off must no longer show it.
        if (switchedOffAfter)
        {
            mirror.Enabled = false;
            host.Step();
        }
        var pixels = Pixels.Of(target);
        // With the mirror on, the file name is the same for both tests. Saving here too would
        // overwrite the picture of the working mirror.
        if (!switchedOffAfter) Screenshots.Save(target, mirrorOn ? "mirror-flat-floor.png" : "mirror-flat-floor-off.png");
        target.Dispose();
        return pixels;
    }

    /// <summary>
    /// Wide margins let through a reflection that is not quite pure red, while the bluish
    /// background and the white floor texture both fail.
    /// </summary>
    static bool IsRed(Color32 c) => c.R > 150 && c.G < 90 && c.B < 90;

    [GlFact]
    public void A_flat_mirror_floor_under_an_orthographic_camera_shows_a_sprite_upside_down_below_its_line()
    {
        var (plain, mirrored) = gl.Run(() => (RenderFlatFloor(false), RenderFlatFloor(true)));
        // The sprite: x 60..100, canvas rows 40..100 (0.2 to 0.8 units above the line). Its reflection: rows 140..200.
        Assert.True(IsRed(mirrored.AtCanvas(80, 70)));
        for (int y = 145; y <= 195; y += 10)
        {
            Assert.False(IsRed(plain.AtCanvas(80, y)), $"row {y} without the mirror");
            Assert.True(IsRed(mirrored.AtCanvas(80, y)), $"row {y} of the reflection: {mirrored.AtCanvas(80, y)}");
        }
        // Between the sprite's foot and the line the floor shows the background, and beside the sprite nothing red.
        Assert.False(IsRed(mirrored.AtCanvas(80, 130)));
        Assert.False(IsRed(mirrored.AtCanvas(200, 170)));
        // Below the reflection's end (0.8 units down) the floor reflects the background again.
        Assert.False(IsRed(mirrored.AtCanvas(80, 212)));
    }

    [GlFact]
    public void A_mirror_switched_off_leaves_no_reflection_on_its_floor()
    {
        var off = gl.Run(() => RenderFlatFloor(mirrorOn: true, switchedOffAfter: true));
        Assert.True(IsRed(off.AtCanvas(80, 70)));
        // Takes rows 145, 170 and 195, spread over the height where the reflection was.
        for (int y = 145; y <= 195; y += 25) Assert.False(IsRed(off.AtCanvas(80, y)), $"row {y}: {off.AtCanvas(80, y)}");
    }
}
