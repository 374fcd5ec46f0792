/*
 * Checks UI drawing by running headless frames through UiScene and then reading the batch count,
 * the generated mesh or the captured log. The batch count belongs to the last frame, so a change
 * to a graphic shows in it only after another Frame call. Meshes are read straight from the image,
 * with no frame in between.
 */
using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.Tweening;
using Pinwheel.UI;

namespace Pinwheel.Tests.UI;

public class UiDrawingTests
{
    static Sprite SpriteOf(Texture2D texture, Vector4 border = default) =>
        Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), border: border);

    /// <summary>
    /// Batches follow sibling order: sprites a, a, b, a give 3, because b splits the run. With b
    /// moved last the order a, a, a, b gives 2; a separate material on the first image makes it 3,
    /// and fading that image out leaves 2.
    /// </summary>
    [Fact]
    public void Neighbours_with_the_same_texture_and_material_are_drawn_in_one_batch()
    {
        using var ui = new UiScene();
        var a = SpriteOf(new Texture2D(8, 8));
        var b = SpriteOf(new Texture2D(8, 8));
        var images = Enumerable.Range(0, 4).Select(i => ui.Image($"i{i}", new Vector2(i * 20, 0), new Vector2(10, 10))).ToArray();
        foreach (var image in images) image.Sprite = a;
        ui.Frame();
        Assert.Equal(1, ui.Ui.LastBatchCount);

        images[2].Sprite = b;
        ui.Frame();
        Assert.Equal(3, ui.Ui.LastBatchCount);

        images[2].Transform.SetAsLastSibling();
        ui.Frame();
        Assert.Equal(2, ui.Ui.LastBatchCount);

        images[0].Material = new Material(BuiltinShaders.Sprite);
        ui.Frame();
        Assert.Equal(3, ui.Ui.LastBatchCount);

        // Fully faded graphics are not drawn at all.
        images[0].SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        ui.Frame();
        Assert.Equal(2, ui.Ui.LastBatchCount);
    }

    /// <summary>
    /// The object must already carry a CanvasGroup, because the lookup result is used directly.
    /// </summary>
    sealed class FadeOnUpdate : Behaviour
    {
        protected override void OnUpdate() => GetComponent<CanvasGroup>()!.Alpha = 0;
    }

    [Fact]
    public void Drawing_uses_the_alpha_groups_have_after_the_updates_of_the_frame()
    {
        using var ui = new UiScene();
        // The image is centred on the 800 by 600 screen, so (400, 300) lies inside its 10 by 10
        // area and the raycast can hit it.
        ui.Input.MoveMouse(new Vector2(400, 300));
        var image = ui.Image("image", Vector2.Zero, new Vector2(10, 10));
        image.SceneObject.AddComponent<CanvasGroup>();
        ui.Frame();
        Assert.Equal(1, ui.Ui.LastBatchCount);

        // The frame's raycasts saw the group at alpha 1; the update then faded it out before drawing.
        image.SceneObject.AddComponent<FadeOnUpdate>();
        ui.Frame();
        Assert.True(ui.Events.IsPointerOverGameObject());
        Assert.Equal(0, ui.Ui.LastBatchCount);
    }

    [Fact]
    public void A_nine_sliced_image_keeps_its_borders_and_stretches_its_middle()
    {
        using var ui = new UiScene();
        var image = ui.Image("panel", Vector2.Zero, new Vector2(200, 100));
        // A border of 8 in a 32 wide texture puts the inner u values at 0.25 and 0.75. Positions
        // keep the border's own size, so the left inner edge is at -100 + 8 = -92.
        image.Sprite = SpriteOf(new Texture2D(32, 32), new Vector4(8, 4, 8, 4));
        image.Type = ImageType.Sliced;

        var mesh = image.Mesh;
        Assert.Equal(9 * 4, mesh.VertexCount);
        var xs = mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        var ys = mesh.Vertices.ToArray().Select(v => v.Position.Y).Distinct().Order().ToArray();
        var us = mesh.Vertices.ToArray().Select(v => v.TexCoord.X).Distinct().Order().ToArray();
        Assert.Equal([-100f, -92f, 92f, 100f], xs);
        Assert.Equal([-50f, -46f, 46f, 50f], ys);
        Assert.Equal([0f, 0.25f, 0.75f, 1f], us);

        image.FillCenter = false;
        // Eight quads of four vertices remain. The mesh is fetched from the image again to pick up
        // the new setting.
        Assert.Equal(8 * 4, image.Mesh.VertexCount);

        // Smaller than its borders: the borders shrink together.
        image.RectTransform.SizeDelta = new Vector2(8, 100);
        // Two borders of 8 need 16 units but only 8 are there, so each is halved to 4. The inner
        // edges then meet at 0, and Distinct leaves three values.
        xs = image.Mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        Assert.Equal([-4f, 0f, 4f], xs);
    }

    [Fact]
    public void Tweens_size_a_rectangle_and_fade_a_group()
    {
        using var ui = new UiScene();
        var bar = ui.Rect("bar", Vector2.Zero, new Vector2(30, 35));
        var group = ui.Canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        bar.TweenSizeDelta(new Vector2(124, 35), 2).SetEase(Ease.Linear);
        group.TweenAlpha(1, 0.25f);
        ui.Host.RunFrames(61);

        // The width grows by 94 in 2 seconds, or 47 a second, so about one second gives 30 + 47 =
        // 77. The quarter-second fade has ended by then.
        Assert.InRange(bar.SizeDelta.X, 75, 80);
        Assert.Equal(1, group.Alpha);
        ui.Host.RunFrames(70);
        Assert.Equal(new Vector2(124, 35), bar.SizeDelta);
    }
}

public class UiRobustnessTests
{
    sealed class BrokenGraphic : Graphic
    {
        protected override void PopulateMesh(UiMesh mesh) => throw new InvalidOperationException("cannot build");
    }

    [Fact]
    public void A_graphic_whose_mesh_fails_is_reported_once_and_the_others_still_draw()
    {
        using var ui = new UiScene();
        using var log = Log.Capture();
        ui.Rect("broken", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<BrokenGraphic>();
        ui.Image("fine", Vector2.Zero, new Vector2(10, 10));
        // Three frames give the failure a chance to be logged again, which Assert.Single would
        // catch.
        ui.Frame(3);

        Assert.Equal(1, ui.Ui.LastBatchCount);
        Assert.Single(log.Entries, e => e.Text.Contains("cannot build"));
    }

    [Fact]
    public void A_window_without_pixels_leaves_the_canvas_where_it_was()
    {
        var device = new HeadlessGraphicsDevice(800, 600);
        using var ui = new UiScene();
        // UiScene installs a device of its own, so this one has to follow it to be the device
        // whose back buffer is shrunk below.
        GraphicsDevice.Install(device);
        ui.Frame();
        using var log = Log.Capture();
        device.BackBufferWidth = device.BackBufferHeight = 0;
        ui.Frame(2);

        Assert.Empty(log.Entries);
        Assert.Equal(new Vector2(800, 600), ui.Canvas.RectTransform.Rect.Size);
    }
}
