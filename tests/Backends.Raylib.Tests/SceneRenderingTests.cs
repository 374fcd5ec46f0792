/*
 * Draws small scenes through the render system on the GL thread and compares single pixels with
 * positions worked out by hand. Each scene is built inside gl.Run: the host first, then camera,
 * render system and objects, then one or more steps that draw. Results are taken while the host is
 * still alive, and the assertions use them after host and target are gone. Canvas points count
 * from the top left with y downwards, so under the 320x240 orthographic camera world (x, y) lands
 * at (160 + 100x, 120 - 100y). The second class checks the log and the batch count instead of
 * pixels.
 */
using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Backends.Raylib.Tests;

[Collection(GlCollection.Name)]
public sealed class SceneRenderingTests(GlThread gl)
{
    // A 320x240 target seen by an orthographic camera of half height 1.2: 100 pixels per world unit.
    static Pixels RenderScene(Action<HeadlessHost> build, Action<RenderSystem>? inspect = null)
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(320, 240, 24);
        AddCamera(target);
        var system = host.Engine.AddSystem(new RenderSystem());
        build(host);
        host.Step();
        // Runs after the step and before the host goes, so the callback sees the counters of the
        // frame whose pixels are read next.
        inspect?.Invoke(system);
        var pixels = Pixels.Of(target);
        target.Dispose();
        return pixels;
    }

    /// <summary>
    /// The camera stands at z -10 and the scenes lie at z 0, in front of it. The background is
    /// fully transparent, so a pixel nothing was drawn on reads (0, 0, 0, 0) and cannot pass for a
    /// dark sprite, whose alpha would be 255.
    /// </summary>
    static void AddCamera(RenderTexture target)
    {
        var cameraObject = new SceneObject("camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1.2f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Clear;
        camera.TargetTexture = target;
    }

    static Texture2D Solid(int w, int h, Color color)
    {
        var t = new Texture2D(w, h);
        t.SetPixels32(Enumerable.Repeat((Color32)color, w * h).ToArray());
        t.Apply();
        return t;
    }

    /// <summary>
    /// The sprite takes in the whole texture. The pivot is a fraction of that rectangle: left out,
    /// it is the centre and the position is the sprite's middle; with (0, 0.5) the position is the
    /// middle of the left edge. A layer other than "Default" has to be added to SortingLayer before
    /// this is called.
    /// </summary>
    static SpriteRenderer AddSprite(string name, Texture2D texture, Vector3 position, int order = 0, string layer = "Default", Vector2? pivot = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f));
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    [GlFact]
    public void A_sprite_seen_by_an_orthographic_camera_lands_at_100_pixels_per_unit()
    {
        var pixels = gl.Run(() => RenderScene(_ => AddSprite("s", Solid(64, 32, Color.Red), new Vector3(0.5f, 0.3f, 0))));
        // Centre (210, 90) from the top left; 64x32 pixels: x 178..242, y 74..106.
        var red = new Color32(255, 0, 0, 255);
        var clear = new Color32(0, 0, 0, 0);
        // The probes keep one to three pixels from the edges, so a shift or a wrong scale of a few
        // pixels fails while rounding at the border does not. For example, column 179 is just
        // inside the left edge at 178 and column 176 is just outside.
        Pixels.AssertNear(red, pixels.AtCanvas(210, 90), where: "centre");
        Pixels.AssertNear(red, pixels.AtCanvas(179, 75), where: "inside the top-left corner");
        Pixels.AssertNear(red, pixels.AtCanvas(241, 105), where: "inside the bottom-right corner");
        Pixels.AssertNear(clear, pixels.AtCanvas(176, 90), where: "left of it");
        Pixels.AssertNear(clear, pixels.AtCanvas(244, 90), where: "right of it");
        Pixels.AssertNear(clear, pixels.AtCanvas(210, 72), where: "above");
        Pixels.AssertNear(clear, pixels.AtCanvas(210, 108), where: "below");
    }

    [GlFact]
    public void Sprites_that_stay_still_for_frames_and_then_move_change_texture_or_go_are_drawn_as_they_are_now()
    {
        var frames = gl.Run(() =>
        {
            using var host = new HeadlessHost();
            using var target = new RenderTexture(320, 240, 24);
            AddCamera(target);
            host.Engine.AddSystem(new RenderSystem());
            var red = AddSprite("red", Solid(32, 32, Color.Red), new Vector3(-0.5f, 0, 0));
            var right = AddSprite("right", Solid(32, 32, Color.Blue), new Vector3(0.5f, 0, 0), order: 1);
            // Pivot on its left edge, just past the view's right edge: seen only when flipped back into view.
            var edge = AddSprite("edge", Solid(32, 32, Color.Green), new Vector3(1.61f, -1.0f, 0), pivot: new Vector2(0, 0.5f));
            var green = Sprite.Create(Solid(32, 32, Color.Green), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
            var seen = new List<Pixels>();
            // Steps n times but reads the target once, after the last step. Each call therefore
            // adds one entry to the list, and the calls must match the rows of the expected table
            // in number and order: seven of each.
            void Frames(int n) { for (int i = 0; i < n; i++) host.Step(); seen.Add(Pixels.Of(target)); }
            Frames(3);                                               // still: drawn from kept buffers by now
            red.Transform.Position = new Vector3(0, 0.6f, 0);
            Frames(1);                                               // moved
            Frames(2);                                               // still again at the new place
            // The new sprite has the size and pivot of the old one, so no corner moves. A renderer
            // that looked only at corners to decide whether its buffers are stale would go on
            // drawing blue.
            right.Sprite = green;
            Frames(2);                                               // same corners, another texture
            right.Enabled = false;
            Frames(2);                                               // one batch fewer
            // The tint multiplies the texture: red 1 x 0.5 gives about 128, while green and blue
            // stay 0 because the texture has none. This is the halfR of the table.
            red.Color = new Color(0.5f, 1, 1, 1);
            Frames(2);                                               // same place, tinted
            // The pivot sits at canvas x 321, one pixel past the right edge. Unflipped, the sprite
            // covers 321..353 and is out of view; mirrored about the pivot it covers 289..321,
            // with its middle at 305, where the table's last column looks. A renderer culled until
            // now has to come back.
            edge.FlipX = true;
            Frames(2);                                               // mirrored about its pivot, into view
            return seen;
        });
        Color32 R = new(255, 0, 0, 255), B = new(0, 0, 255, 255), G = new(0, 255, 0, 255), none = new(0, 0, 0, 0), halfR = new(128, 0, 0, 255);
        // Left sprite at canvas (110, 120), moved to (160, 60); the right one at (210, 120); the edge one flipped to (305, 220).
        var expected = new (Color32 Left, Color32 Top, Color32 Right, Color32 Edge)[]
        {
            (R, none, B, none), (none, R, B, none), (none, R, B, none), (none, R, G, none), (none, R, none, none),
            (none, halfR, none, none), (none, halfR, none, G),
        };
        // Each row is checked at all four places, so a sprite left behind at its old position
        // fails as well as one missing from its new position.
        for (int f = 0; f < expected.Length; f++)
        {
            Pixels.AssertNear(expected[f].Left, frames[f].AtCanvas(110, 120), where: $"left, step {f}");
            Pixels.AssertNear(expected[f].Top, frames[f].AtCanvas(160, 60), where: $"top, step {f}");
            Pixels.AssertNear(expected[f].Right, frames[f].AtCanvas(210, 120), where: $"right, step {f}");
            Pixels.AssertNear(expected[f].Edge, frames[f].AtCanvas(305, 220), where: $"edge, step {f}");
        }
    }

    [GlFact]
    public void Sorting_layer_then_order_decide_what_is_on_top_and_equal_sprites_share_one_batch()
    {
        // Only the names are kept, in their order, which is what Define takes to restore the list.
        // They must be read before "Front" is added.
        var before = SortingLayer.Layers.Select(l => l.Name).ToList();
        try
        {
            SortingLayer.Add("Front");
            int batches = 0;
            var pixels = gl.Run(() => RenderScene(_ =>
            {
                var red = Solid(8, 8, Color.Red);
                var green = Solid(8, 8, Color.Green);
                var blue = Solid(8, 8, Color.Blue);
                // Both overlapping pairs are added with the one that belongs on top first. Drawing
                // in order of creation would put green over blue and red over green, so the pixels
                // below come out right only if the renderer really sorts.
                AddSprite("front layer, low order", blue, new Vector3(-1, 0, 0), order: -5, layer: "Front");
                AddSprite("default layer, high order", green, new Vector3(-1, 0, 0), order: 100);
                AddSprite("order 2", green, new Vector3(0, 0, 0), order: 2);
                AddSprite("order 1", red, new Vector3(0, 0, 0), order: 1);
                // Fifty sprites with one texture and one order, next to each other once sorted,
                // need a single batch. They cannot join the red sprite of order 1, though the
                // texture is the same, because the green one of order 2 is drawn between them.
                for (int i = 0; i < 50; i++) AddSprite("crowd " + i, red, new Vector3(1, 0.5f, 0), order: 7);
            }, system => batches = system.LastBatchCount));
            Pixels.AssertNear(new Color32(0, 0, 255, 255), pixels.AtCanvas(60, 120), where: "layer wins over order");
            Pixels.AssertNear(new Color32(0, 255, 0, 255), pixels.AtCanvas(160, 120), where: "higher order on top");
            // Drawing order: red (1), green (2), the 50 red (7) in one batch, green (100), then the Front layer.
            Assert.Equal(5, batches);
        }
        finally
        {
            // The layers are process-wide: put them back for the tests after this one.
            SortingLayer.Define(before);
        }
    }

    [GlFact]
    public void A_mesh_built_clockwise_is_seen_with_back_faces_culled_and_drawn_with_its_world_transform()
    {
        var pixels = gl.Run(() => RenderScene(_ =>
        {
            var o = new SceneObject("quad");
            o.Transform.Position = new Vector3(-0.5f, 0, 0);
            // Doubling x makes the half width 0.4 instead of 0.2. The probe at column 72 depends
            // on it: unscaled, the quad would cover only columns 90..130.
            o.Transform.LocalScale = new Vector3(2, 1, 1);
            var mesh = new Mesh();
            // The painter's quad: top right, bottom right, bottom left, top left; triangles 0-1-2, 2-3-0.
            mesh.Vertices = [new(0.2f, 0.2f, 0), new(0.2f, -0.2f, 0), new(-0.2f, -0.2f, 0), new(-0.2f, 0.2f, 0)];
            mesh.UV = [new(1, 1), new(1, 0), new(0, 0), new(0, 1)];
            // Seen from the camera both triangles run clockwise, which is the front side here.
            // With the order reversed the quad would be culled and its centre would read clear.
            mesh.Triangles = [0, 1, 2, 2, 3, 0];
            mesh.RecalculateBounds();
            mesh.RecalculateNormals();
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            var material = new Material(BuiltinShaders.Unlit) { Color = Color.Green };
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
        }));
        // x -0.9..-0.1 world units, y -0.2..0.2: canvas x 70..150, y 100..140.
        Pixels.AssertNear(new Color32(0, 255, 0, 255), pixels.AtCanvas(110, 120), where: "centre");
        Pixels.AssertNear(new Color32(0, 255, 0, 255), pixels.AtCanvas(72, 102), where: "stretched to the left");
        Pixels.AssertNear(new Color32(0, 0, 0, 0), pixels.AtCanvas(160, 120), where: "right of it");
    }
}

/// <summary>
/// Covers a shader that fails to compile: the failure must neither stop the frame nor fill the log.
/// Two sprites share one picture, and only the first has the broken material.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class BrokenContentTests(GlThread gl)
{
    [GlFact]
    public void A_renderer_whose_shader_does_not_compile_is_reported_once_and_the_rest_still_draws()
    {
        var (errors, drawn) = gl.Run(() =>
        {
            using var host = new HeadlessHost();
            // Capturing starts before the shader is made, so a report is counted whether it comes
            // at creation or at the first draw.
            using var capture = Log.Capture();
            var render = host.Engine.AddSystem(new RenderSystem());
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.Orthographic = true;
            var broken = Shader.FromSource("content/broken", "[vertex]\n#version 330\nvoid main() { nonsense; }\n[fragment]\n#version 330\nvoid main() {}\n");
            var texture = new Texture2D(4, 4);
            var bad = new SceneObject("bad").AddComponent<SpriteRenderer>();
            bad.Sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
            bad.SharedMaterial = new Material(broken);
            var good = new SceneObject("good").AddComponent<SpriteRenderer>();
            good.Sprite = bad.Sprite;
            // Sorts the good sprite after the bad one, so it is drawn only if the renderer carries
            // on past the failure.
            good.SortingOrder = 1;
            // More than one frame is needed: an error logged on each frame would be counted three
            // times.
            host.RunFrames(3);
            return (capture.Entries.Count(e => e.Text.Contains("content/broken")), render.LastBatchCount);
        });
        // The entry is recognised by the name given to the shader. The batch count is that of the
        // last frame, where the broken renderer adds nothing and the good one makes the single
        // batch.
        Assert.Equal(1, errors);
        Assert.Equal(1, drawn);
    }
}
