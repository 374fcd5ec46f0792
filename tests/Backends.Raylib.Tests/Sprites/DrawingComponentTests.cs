/*
 * Draws mesh sprites, sprite masks and UI masks and checks where their edges fall on the canvas.
 * Each test hands Render a callback that fills the scene; Render supplies host and camera, steps,
 * reads the pixels and saves the screenshot, all inside gl.Run. The assertions come afterwards, so
 * a failing test still leaves its picture. The masks act through a shared material: the object
 * drawn and the mask must hold the same instance. The shader and texture helpers also serve the
 * mirror tests.
 */
using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Pinwheel.UI;

namespace Pinwheel.Backends.Raylib.Tests.Sprites;

/// <summary>The shell's drawing components through real GL: each scene is saved to screenshots/ for a look.</summary>
[Collection(GlCollection.Name)]
public sealed class DrawingComponentTests(GlThread gl)
{
    const int Width = 320, Height = 240;
    static readonly Color32 Red = new(255, 0, 0, 255), Clear = new(0, 0, 0, 0), Green = new(0, 255, 0, 255);

    /// <summary>
    /// Reads the shader's source from builtin/Shaders beside the test assembly, so that folder has
    /// to be in the output directory; a missing file throws here, before anything is drawn.
    /// </summary>
    internal static Shader Builtin(string name) =>
        Shader.FromSource(name, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "builtin", "Shaders", name + ".shader")));

    internal static Texture2D Solid(int w, int h, Color32 color)
    {
        var t = new Texture2D(w, h);
        t.SetPixels32(Enumerable.Repeat(color, w * h).ToArray());
        t.Apply();
        return t;
    }

    // A 320 x 240 target seen by an orthographic camera of half height 1.2: 100 pixels per world unit, origin at the centre.
    static Pixels Render(string shot, Action<Camera> build)
    {
        // The host comes first and the callback last, once the camera is complete, because a scene
        // may need it, as the UI canvas does. Two steps follow, so the picture read is the second
        // frame's. The target is disposed only after both the pixels and the screenshot have been
        // taken.
        using var host = new HeadlessHost();
        host.Engine.AddSystem(new RenderSystem());
        var target = new RenderTexture(Width, Height, 24);
        var cameraObject = new SceneObject("camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1.2f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Clear;
        camera.TargetTexture = target;
        build(camera);
        host.Step();
        host.Step();
        var pixels = Pixels.Of(target);
        Screenshots.Save(target, shot);
        target.Dispose();
        return pixels;
    }

    /// <summary>
    /// Makes a red quad of 100 x 60 pixels around its position. The setup runs last, so it can
    /// replace anything set here, even the material with null.
    /// </summary>
    static USprite MeshSprite(Vector3 position, Action<USprite> setup, Vector3? euler = null)
    {
        var obj = new SceneObject("usprite");
        obj.Transform.Position = position;
        if (euler is { } e) obj.Transform.LocalEulerAngles = e;
        var s = obj.AddComponent<USprite>();
        s.material = new Material(Builtin("USprite"));
        s.sprite = Sprite.Create(Solid(100, 60, Red), new Rect(0, 0, 100, 60), new Vector2(0.5f, 0.5f));
        setup(s);
        return s;
    }

    // The first and last red column of a canvas row, or (-1, -1).
    static (int First, int Last) RedSpan(Pixels pixels, int y)
    {
        // Looks at red and alpha together, so the transparent background does not count. Both ends
        // are inclusive: a full row of 100 pixels gives 110 and 209, a difference of 99. Gaps
        // between the ends go unnoticed.
        int first = -1, last = -1;
        for (int x = 0; x < pixels.Width; x++)
            if (pixels.AtCanvas(x, y).R > 128 && pixels.AtCanvas(x, y).A > 128) { if (first < 0) first = x; last = x; }
        return (first, last);
    }

    [GlFact]
    public void A_skewed_mesh_sprite_leans_its_top_edge_and_a_turned_one_narrows_its_top()
    {
        var skewed = gl.Run(() => Render("usprite-skew.png", _ => MeshSprite(Vector3.Zero, s => { s.skewX = 0.5f; s.rotatePerspective = false; })));
        // 100 x 60 centred at (160, 120): the top edge (y 90) runs 25 pixels right, the bottom edge (y 150) 25 left.
        var top = RedSpan(skewed, 92);
        var bottom = RedSpan(skewed, 148);
        Assert.InRange(top.First, 132, 138);
        Assert.InRange(top.Last, 232, 238);
        Assert.InRange(bottom.First, 82, 88);
        Assert.InRange(bottom.Last, 182, 188);

        var turned = gl.Run(() => Render("usprite-perspective.png", _ => MeshSprite(Vector3.Zero, s => s.perspectiveRange = 2, new Vector3(60, 0, 0))));
        // Turned 60° about x the quad is half as high; the perspective takes 2 · 2 · 0.05 · W · sin 60° ≈ 17 pixels
        // off the top edge and adds them to the bottom one.
        var narrow = RedSpan(turned, 107);
        var wide = RedSpan(turned, 133);
        Assert.InRange(narrow.Last - narrow.First, 80, 90);
        Assert.InRange(wide.Last - wide.First, 110, 120);
        // Row 100 would be red on the unturned quad, which covers rows 90..150. Turned by 60° it
        // keeps cos 60° = 0.5 of its height and covers 105..135.
        Pixels.AssertNear(Clear, turned.AtCanvas(160, 100), where: "above the squashed quad");
    }

    [GlFact]
    public void A_mesh_sprite_given_no_material_draws_with_the_default_sprite_material()
    {
        // The setup clears the material that MeshSprite has just set, so the quad shows only if
        // the component finds one itself.
        var plain = gl.Run(() => Render("usprite-default-material.png", _ => MeshSprite(Vector3.Zero, s => s.material = null)));
        // 100 x 60 centred at (160, 120).
        Assert.Equal((110, 209), RedSpan(plain, 120));
        Pixels.AssertNear(Clear, plain.AtCanvas(160, 80), where: "above the quad");
    }

    [GlFact]
    public void A_sprite_mask_clips_a_sprite_to_its_rectangle_in_world_space()
    {
        var pixels = gl.Run(() => Render("sprite-mask.png", _ =>
        {
            var material = new Material(Builtin("SpriteMaskClip"));
            var sprite = new SceneObject("big").AddComponent<SpriteRenderer>();
            // Two units square at the origin, the sprite covers canvas x 60..260, y 20..220. Both
            // clear probes lie within that, so only the mask can have emptied them.
            sprite.Sprite = Sprite.Create(Solid(200, 200, Red), new Rect(0, 0, 200, 200), new Vector2(0.5f, 0.5f));
            sprite.SharedMaterial = material;
            var mask = new SceneObject("mask");
            mask.Transform.Position = new Vector3(-0.5f, -0.25f, 0);
            var clip = mask.AddComponent<SpriteMask>();
            // The rectangle is measured from the mask object's position: (-0.5, -0.25) plus a size
            // of 1 x 0.5 puts it around the origin.
            clip.maskSize = new Rect(0, 0, 1, 0.5f);
            clip.maskMaterials = [material];
        }));
        // The mask spans world x −0.5..0.5, y −0.25..0.25: canvas x 110..210, y 95..145.
        Pixels.AssertNear(Red, pixels.AtCanvas(160, 120), where: "inside the mask");
        Pixels.AssertNear(Red, pixels.AtCanvas(112, 97), where: "inside its top-left corner");
        Pixels.AssertNear(Clear, pixels.AtCanvas(160, 90), where: "above the mask, on the sprite");
        Pixels.AssertNear(Clear, pixels.AtCanvas(215, 120), where: "right of the mask, on the sprite");
    }

    [GlFact]
    public void A_ui_mask_clips_a_ui_image_drawn_with_its_material()
    {
        var pixels = gl.Run(() => Render("ui-mask.png", camera =>
        {
            var canvas = new SceneObject("canvas").AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = camera;
            // The camera stands at z -10, so this distance puts the canvas plane at z 0.
            canvas.PlaneDistance = 10;
            var material = new Material(Builtin("UIClip"));
            var image = new SceneObject("image").AddComponent<RectTransform>();
            image.SetParent(canvas.Transform, false);
            image.SizeDelta = new Vector2(200, 200);
            var graphic = image.SceneObject.AddComponent<Image>();
            graphic.Color = Color.Green;
            graphic.Material = material;
            var maskRect = new SceneObject("mask").AddComponent<RectTransform>();
            maskRect.SetParent(canvas.Transform, false);
            maskRect.AnchoredPosition = new Vector2(40, 0);
            var mask = maskRect.SceneObject.AddComponent<UIMask>();
            // The rectangle is relative to the mask's own place, 40 right of the centre: x from 40
            // - 30 = 10 to 70, which is canvas 170..230. The image covers 60..260 by 20..220, so
            // both clear probes are on it.
            mask.maskSize = new Rect(-30, -50, 60, 100);
            mask.maskMaterials = [material];
        }));
        // Canvas units are pixels here: the mask spans canvas x 170..230, y 70..170.
        Pixels.AssertNear(Green, pixels.AtCanvas(200, 120), where: "inside the mask");
        Pixels.AssertNear(Clear, pixels.AtCanvas(120, 120), where: "left of the mask, on the image");
        Pixels.AssertNear(Clear, pixels.AtCanvas(200, 60), where: "above the mask, on the image");
    }
}
