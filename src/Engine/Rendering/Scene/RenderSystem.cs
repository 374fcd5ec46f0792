namespace Pinwheel.Rendering;

/// <summary>Something drawn over the world after all cameras, such as the UI.</summary>
public interface IOverlayRenderer
{
    /// <summary>Lower draws first.</summary>
    int OverlayOrder { get; }
    void RenderOverlay();
}

/// <summary>
/// The frame's render pass: every enabled camera by depth, then the overlays (UI), then visibility
/// callbacks. Add it to an engine whose thread has a graphics device (headless: everything runs, nothing draws).
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    readonly List<IOverlayRenderer> _overlays = new();
    // Reused every frame: an overlay may add or remove overlays while the frame draws them.
    readonly List<IOverlayRenderer> _overlaysThisFrame = new();
    readonly List<Camera> _cameras = new();

    public override int Order => SystemOrder.Render;

    /// <summary>Colour of the window where no camera draws.</summary>
    public Color ScreenClearColor { get; set; } = Color.Black;

    public int CamerasRendered { get; private set; }
    /// <summary>Draw calls of the world in the last frame (a sprite batch counts once).</summary>
    public int LastBatchCount { get; private set; }

    public void AddOverlay(IOverlayRenderer overlay)
    {
        if (_overlays.Contains(overlay)) return;
        _overlays.Add(overlay);
        _overlays.Sort((a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder));
    }

    public void RemoveOverlay(IOverlayRenderer overlay) => _overlays.Remove(overlay);

    public override void Render()
    {
        var world = RenderWorld.Of(Engine);
        var device = GraphicsDevice.Current;
        RenderTexture.Active = null;
        var cameras = _cameras;
        world.CamerasByDepth(cameras);
        // Clearing costs fill rate: skip it when a camera clears the whole window anyway.
        if (!ClearsWholeScreen(cameras)) device.Clear(true, true, ScreenClearColor);
        CamerasRendered = 0;
        LastBatchCount = 0;
        foreach (var camera in cameras)
        {
            if (!camera.IsActiveAndEnabled) continue;
            LastBatchCount += CameraRenderer.Render(camera, world);
            CamerasRendered++;
        }
        RenderTexture.Active = null;
        device.SetViewport(new RectInt(0, 0, device.BackBufferWidth, device.BackBufferHeight));
        _overlaysThisFrame.Clear();
        _overlaysThisFrame.AddRange(_overlays);
        foreach (var overlay in _overlaysThisFrame) overlay.RenderOverlay();
        _overlaysThisFrame.Clear();
        UpdateVisibility(world, Engine.Time.FrameCount);
    }

    static bool ClearsWholeScreen(List<Camera> cameras)
    {
        foreach (var c in cameras)
            if (ClearsWholeScreen(c)) return true;
        return false;
    }

    static bool ClearsWholeScreen(Camera c) =>
        c.IsActiveAndEnabled && c.TargetTexture == null && c.Rect == new Rect(0, 0, 1, 1)
        && c.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;

    readonly List<Renderer> _changed = new();

    // Changes are collected first: a callback may enable or disable renderers.
    void UpdateVisibility(RenderWorld world, int frame)
    {
        foreach (var r in world.Renderers)
            if ((r.SeenFrame == frame) != r.IsVisible) _changed.Add(r);
        foreach (var r in _changed)
        {
            r.IsVisible = !r.IsVisible;
            if (r.IsVisible) RendererEvents.BecameVisible(r); else RendererEvents.BecameInvisible(r);
        }
        _changed.Clear();
    }
}
