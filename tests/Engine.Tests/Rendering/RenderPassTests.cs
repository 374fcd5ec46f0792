/*
 * Checks which renderers each camera draws, and in what order the callbacks arrive, by stepping a
 * headless engine. Scene builds two cameras and one sprite, with forwarders on their objects that
 * send callbacks to a single Recorder, so the calls of all three end up in one ordered list. Tests
 * step a frame or render by hand, then compare that list or the visibility flags. Other tests
 * cover enabling and disabling renderers, sorting layers and the warning for a scene without
 * cameras. Whoever calls Scene must dispose the host it returns.
 */
using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Tests.Rendering;

public class RenderPassTests
{
    /// <summary>
    /// Sits on an object of its own, without camera or renderer, and gets its calls through the
    /// forwarders.
    /// </summary>
    sealed class Recorder : Behaviour, ICameraRenderListener, IRendererListener
    {
        public readonly List<string> Calls = [];
        public void OnPreCull(Camera camera) => Calls.Add("precull " + camera.SceneObject.Name);
        public void OnPreRender(Camera camera) => Calls.Add("prerender " + camera.SceneObject.Name);
        public void OnPostRender(Camera camera) => Calls.Add("postrender " + camera.SceneObject.Name);
        /// <summary>
        /// Relies on Camera.Current being set while a camera is culling; the name shows which
        /// camera the call belongs to.
        /// </summary>
        public void OnWillRenderObject() => Calls.Add("will render for " + Camera.Current!.SceneObject.Name);
        public void OnBecameVisible() => Calls.Add("visible");
        public void OnBecameInvisible() => Calls.Add("invisible");
    }

    static (HeadlessHost Host, Recorder Log, SpriteRenderer Sprite) Scene()
    {
        var host = new HeadlessHost();
        host.Engine.AddSystem(new RenderSystem());
        var log = new SceneObject("log").AddComponent<Recorder>();
        // The camera with the higher depth is made first, so drawing in creation order would give
        // the wrong sequence.
        foreach (var (name, depth) in new[] { ("late", 5f), ("early", -1f) })
        {
            var o = new SceneObject(name);
            // Ten units back on z, so that the sprite at the origin lies in front of both cameras.
            o.Transform.Position = new Vector3(0, 0, -10);
            var camera = o.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.Depth = depth;
            // Target is set only after the component is added, so no callback may reach the
            // forwarder before this statement ends.
            o.AddComponent<CameraForwarder>().Target = log;
        }
        var spriteObject = new SceneObject("sprite");
        var sprite = spriteObject.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(new Texture2D(10, 10), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        spriteObject.AddComponent<RendererForwarder>().Target = log;
        return (host, log, sprite);
    }

    /// <summary>
    /// Stands on the camera's object and passes that camera's callbacks on, so that both cameras
    /// write to the same list.
    /// </summary>
    sealed class CameraForwarder : Behaviour, ICameraRenderListener
    {
        public Recorder? Target;
        public void OnPreCull(Camera c) => Target!.OnPreCull(c);
        public void OnPreRender(Camera c) => Target!.OnPreRender(c);
        public void OnPostRender(Camera c) => Target!.OnPostRender(c);
    }

    sealed class RendererForwarder : Behaviour, IRendererListener
    {
        public Recorder? Target;
        public void OnWillRenderObject() => Target!.OnWillRenderObject();
        public void OnBecameVisible() => Target!.OnBecameVisible();
        public void OnBecameInvisible() => Target!.OnBecameInvisible();
    }

    [Fact]
    public void Cameras_render_by_depth_with_their_callbacks_around_the_renderers_they_see()
    {
        var (host, log, _) = Scene();
        using (host)
        {
            host.Step();
            // Each camera culls, announces the renderers it found and only then starts drawing.
            // "visible" comes once, after both cameras, because it describes the whole frame and
            // not one camera.
            Assert.Equal([
                "precull early", "will render for early", "prerender early", "postrender early",
                "precull late", "will render for late", "prerender late", "postrender late",
                "visible"], log.Calls);
        }
    }

    [Fact]
    public void A_renderer_out_of_view_or_off_the_culling_mask_is_not_drawn_and_becomes_invisible()
    {
        var (host, log, sprite) = Scene();
        using (host)
        {
            host.Step();
            // Drops the first frame's entries, so the list below holds only what the move caused.
            log.Calls.Clear();
            // Far outside both views: neither camera announces the sprite, and "invisible" follows
            // after the last one.
            sprite.Transform.Position = new Vector3(100, 0, 0);
            host.Step();
            Assert.Equal(["precull early", "prerender early", "postrender early", "precull late", "prerender late", "postrender late", "invisible"], log.Calls);
            Assert.False(sprite.IsVisible);

            // Back in view, so only the layer mask can keep the sprite out now.
            sprite.Transform.Position = Vector3.Zero;
            sprite.SceneObject.Layer = 3;
            // 1 << 3 is 8, the bit of layer 3; inverting it leaves all other layers on.
            foreach (var c in Camera.AllCameras) c.CullingMask = ~(1 << 3);
            log.Calls.Clear();
            host.Step();
            Assert.DoesNotContain(log.Calls, c => c.StartsWith("will render") || c == "visible");
        }
    }

    [Fact]
    public void A_listener_added_or_removed_after_frames_already_ran_is_called_from_the_next_frame_on()
    {
        var (host, log, sprite) = Scene();
        using (host)
        {
            host.Step();
            var forwarder = sprite.SceneObject.GetComponent<RendererForwarder>()!;
            // A frame has already run with this listener, so the next one must notice that it is
            // gone.
            EngineObject.DestroyImmediate(forwarder);
            log.Calls.Clear();
            host.Step();
            Assert.DoesNotContain(log.Calls, c => c.StartsWith("will render"));

            sprite.SceneObject.AddComponent<RendererForwarder>().Target = log;
            log.Calls.Clear();
            host.Step();
            // One call for each of the two cameras.
            Assert.Equal(2, log.Calls.Count(c => c.StartsWith("will render")));
        }
    }

    [Fact]
    public void Renderers_disabled_and_enabled_in_any_order_are_drawn_exactly_while_enabled()
    {
        using var host = new HeadlessHost();
        host.Engine.AddSystem(new RenderSystem());
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Orthographic = true;
        var picture = Sprite.Create(new Texture2D(10, 10), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        // ToArray creates the sprites once; left lazy, each enumeration would add new objects to
        // the scene.
        var sprites = Enumerable.Range(0, 6).Select(i =>
        {
            var r = new SceneObject("s" + i).AddComponent<SpriteRenderer>();
            r.Sprite = picture;
            return r;
        }).ToArray();
        // The first, a middle one and the last leave; one comes back; the others are untouched.
        foreach (var i in new[] { 0, 3, 5 }) sprites[i].Enabled = false;
        // Coming back after its neighbours left, this sprite must be drawn again without
        // disturbing the ones that stayed.
        sprites[3].Enabled = true;
        host.Step();
        Assert.Equal([false, true, true, true, true, false], sprites.Select(s => s.IsVisible));

        // Removes an enabled renderer between two frames while another returns, so both changes
        // meet in one update.
        EngineObject.DestroyImmediate(sprites[1].SceneObject);
        sprites[0].Enabled = true;
        host.Step();
        // With the destroyed sprite filtered out, the values belong to sprites 0, 2, 3, 4 and 5;
        // only 5 is still disabled.
        Assert.Equal([true, true, true, true, false], sprites.Where(s => !s.IsDestroyed).Select(s => s.IsVisible));
    }

    [Fact]
    public void A_camera_rendered_by_hand_draws_even_when_disabled()
    {
        var (host, log, _) = Scene();
        using (host)
        {
            // The entries below show that this is "late", the camera created first.
            var camera = Camera.AllCameras[0];
            camera.Enabled = false;
            log.Calls.Clear();
            // No frame is stepped: the other camera stays silent, and no "visible" entry appears
            // because only the camera's own pass runs.
            camera.Render();
            Assert.Equal(["precull late", "will render for late", "prerender late", "postrender late"], log.Calls);
        }
    }

    [Fact]
    public void Unknown_sorting_layers_fall_back_to_default_with_a_warning()
    {
        using var host = new HeadlessHost();
        using var capture = Log.Capture();
        var r = new SceneObject("s").AddComponent<SpriteRenderer>();
        r.SortingLayerName = "Nowhere";
        Assert.Equal("Default", r.SortingLayerName);
        Assert.Contains(capture.Entries, e => e.Text.Contains("Nowhere"));
        // Names are enough to restore the layers, since Define takes them in order.
        var before = SortingLayer.Layers.Select(l => l.Name).ToList();
        try
        {
            SortingLayer.Add("Top");
            r.SortingLayerName = "Top";
            // A layer added after the default one sorts above it, and so has a value greater than
            // 0.
            Assert.True(SortingLayer.GetLayerValueFromId(r.SortingLayerId) > 0);
        }
        finally
        {
            // The layers are process-wide: put them back for the tests after this one.
            SortingLayer.Define(before);
        }
    }
    [Fact]
    public void Renderers_without_a_camera_are_warned_about_once_until_a_camera_draws_again()
    {
        // Opened before the scene is built, so that warnings from the first frame on are caught.
        using var logged = Log.Capture();
        var (host, _, _) = Scene();
        using (host)
        {
            var cameras = new[] { "late", "early" }.Select(n => SceneObject.Find(n)!.GetComponent<Camera>()!).ToArray();
            foreach (var camera in cameras) camera.Enabled = false;
            // Three frames without a camera give one warning. The single frame with cameras arms
            // it again, and the last two frames give the second, hence the count of 2.
            host.RunFrames(3);
            foreach (var camera in cameras) camera.Enabled = true;
            host.RunFrames(1);
            foreach (var camera in cameras) camera.Enabled = false;
            host.RunFrames(2);
        }
        var warnings = logged.Texts(LogLevel.Warning).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.All(warnings, w => Assert.StartsWith("the scene has 1 renderer(s) but no enabled camera, so none of them is drawn", w));
    }
}
