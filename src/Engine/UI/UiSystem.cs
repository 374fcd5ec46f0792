using Pinwheel.Rendering;

namespace Pinwheel.UI;

/// <summary>
/// The UI of one engine: its canvases and raycasters, the screen geometry of root canvases (with their
/// scalers), the layout rebuilds and the drawing order. Canvases add it to their engine when they first
/// appear. Each frame it places the root canvases before the event system raycasts (BeginFrame) and again
/// after all updates, when it also runs the pending layout rebuilds (AfterUpdate); the render pass draws the
/// canvases after the cameras.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    readonly List<Canvas> _canvases = new();
    readonly List<GraphicRaycaster> _raycasters = new();
    readonly LayoutRebuilder _layout = new();
    readonly DrawOrder _drawOrder = new();
    readonly UiRenderer _renderer;
    int _hierarchyVersion;
    int _drawOrderVersion = -1, _drawOrderFrame = -1;
    long _nextCanvasSequence;

    public UiSystem() => _renderer = new UiRenderer(this);

    /// <summary>Before the event system, after input.</summary>
    public override int Order => SystemOrder.Ui;

    /// <summary>The engine's UI system, added on first use.</summary>
    public static UiSystem Of(Engine engine) => engine.GetSystem<UiSystem>() ?? engine.AddSystem(new UiSystem());

    /// <summary>Something that decides what draws where changed: parents, sibling order, enabled graphics or canvases.</summary>
    internal static void HierarchyChanged(Engine engine)
    {
        if (engine.GetSystem<UiSystem>() is { } ui) ui._hierarchyVersion++;
    }

    internal IReadOnlyList<GraphicRaycaster> Raycasters => _raycasters;
    internal LayoutRebuilder Layout => _layout;

    internal void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Sequence = _nextCanvasSequence++;
        _canvases.Add(canvas);
        _hierarchyVersion++;
    }

    internal void Remove(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _hierarchyVersion++;
    }

    internal void Add(GraphicRaycaster raycaster)
    {
        if (!_raycasters.Contains(raycaster)) _raycasters.Add(raycaster);
    }

    internal void Remove(GraphicRaycaster raycaster) => _raycasters.Remove(raycaster);

    public override void BeginFrame() => PlaceRootCanvases();

    public override void AfterUpdate()
    {
        PlaceRootCanvases();
        _layout.Run();
    }

    /// <summary>The last layout changes, then the canvases are drawn by the render pass, after the cameras.</summary>
    public override void Render()
    {
        PlaceRootCanvases();
        _layout.Run();
        RebuildDrawOrder();
        Engine.GetSystem<RenderSystem>()?.AddOverlay(_renderer);
    }

    public override void Dispose() => Engine.GetSystem<RenderSystem>()?.RemoveOverlay(_renderer);

    /// <summary>Draw calls of the UI in the last frame (a batch of graphics that share texture and material counts once).</summary>
    public int LastBatchCount => _renderer.LastBatchCount;

    /// <summary>Sizes and places every root canvas for the current screen (scalers first).</summary>
    public void PlaceRootCanvases()
    {
        // By index: placing a canvas may enable or disable others, and this runs every frame.
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i] is { IsActiveAndEnabled: true, IsRootCanvas: true } canvas) canvas.PlaceOnScreen();
    }

    /// <summary>What draws in which order this frame; rebuilt when the frame or the hierarchy changed.</summary>
    internal DrawOrder CurrentDrawOrder
    {
        get
        {
            if (_drawOrderFrame != Engine.Time.FrameCount || _drawOrderVersion != _hierarchyVersion) RebuildDrawOrder();
            return _drawOrder;
        }
    }

    // Also before drawing: the canvas-group alphas it carries may have changed since the raycasts.
    void RebuildDrawOrder()
    {
        _drawOrder.Build(_canvases);
        _drawOrderFrame = Engine.Time.FrameCount;
        _drawOrderVersion = _hierarchyVersion;
    }
}
