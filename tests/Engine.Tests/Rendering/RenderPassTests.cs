using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Tests.Rendering;

public class RenderPassTests
{
    sealed class Recorder : Behaviour, ICameraRenderListener, IRendererListener
    {
        public readonly List<string> Calls = [];
        public void OnPreCull(Camera camera) => Calls.Add("precull " + camera.SceneObject.Name);
        public void OnPreRender(Camera camera) => Calls.Add("prerender " + camera.SceneObject.Name);
        public void OnPostRender(Camera camera) => Calls.Add("postrender " + camera.SceneObject.Name);
        public void OnWillRenderObject() => Calls.Add("will render for " + Camera.Current!.SceneObject.Name);
        public void OnBecameVisible() => Calls.Add("visible");
        public void OnBecameInvisible() => Calls.Add("invisible");
    }

    static (HeadlessHost Host, Recorder Log, SpriteRenderer Sprite) Scene()
    {
        var host = new HeadlessHost();
        host.Engine.AddSystem(new RenderSystem());
        var log = new SceneObject("log").AddComponent<Recorder>();
        foreach (var (name, depth) in new[] { ("late", 5f), ("early", -1f) })
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(0, 0, -10);
            var camera = o.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.Depth = depth;
            o.AddComponent<CameraForwarder>().Target = log;
        }
        var spriteObject = new SceneObject("sprite");
        var sprite = spriteObject.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(new Texture2D(10, 10), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        spriteObject.AddComponent<RendererForwarder>().Target = log;
        return (host, log, sprite);
    }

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
            log.Calls.Clear();
            sprite.Transform.Position = new Vector3(100, 0, 0);
            host.Step();
            Assert.Equal(["precull early", "prerender early", "postrender early", "precull late", "prerender late", "postrender late", "invisible"], log.Calls);
            Assert.False(sprite.IsVisible);

            sprite.Transform.Position = Vector3.Zero;
            sprite.SceneObject.Layer = 3;
            foreach (var c in Camera.AllCameras) c.CullingMask = ~(1 << 3);
            log.Calls.Clear();
            host.Step();
            Assert.DoesNotContain(log.Calls, c => c.StartsWith("will render") || c == "visible");
        }
    }

    [Fact]
    public void A_camera_rendered_by_hand_draws_even_when_disabled()
    {
        var (host, log, _) = Scene();
        using (host)
        {
            var camera = Camera.AllCameras[0];
            camera.Enabled = false;
            log.Calls.Clear();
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
        var before = SortingLayer.Layers.Select(l => l.Name).ToList();
        try
        {
            SortingLayer.Add("Top");
            r.SortingLayerName = "Top";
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
        using var logged = Log.Capture();
        var (host, _, _) = Scene();
        using (host)
        {
            var cameras = new[] { "late", "early" }.Select(n => SceneObject.Find(n)!.GetComponent<Camera>()!).ToArray();
            foreach (var camera in cameras) camera.Enabled = false;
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
