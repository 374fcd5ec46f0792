using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.NativeSdk.Desktop;

/// <summary>
/// Shows what the stand-in SDK has on screen (<see cref="SdkOverlays.Visible"/>) in the window with the engine's
/// UI: an overlay canvas above every other canvas, one child per overlay in list order (later on top). Toasts
/// fade in and out at the bottom; alerts are a panel with their buttons over a dimmed screen; full-screen
/// adverts cover the screen with their kind, a countdown and their Close button; banners are a strip at their
/// position, of the size the device reports in screen pixels; the loading view is a turning square over a
/// dimmed screen. Buttons press the overlay (<see cref="SdkOverlays.Press"/>). A modal overlay covers the whole
/// screen with a raycast target, so the game's UI under it gets no pointer and the event system's
/// <c>IsPointerOverGameObject()</c> is true everywhere; while one is up the input system's world input is
/// suspended (<see cref="HasModal"/>), so the game's own pointer and touch reads see nothing either. Labels use <see cref="UI.Font.Default"/> (a backend installs the system font).
/// </summary>
public sealed class SdkOverlayView : EngineSystem
{
    public const string RootName = "[SdkOverlays]";
    static readonly Vector2 ReferenceResolution = new(1280, 720);

    readonly DesktopSdk _sdk;
    readonly Dictionary<int, OverlayWidget> _widgets = new();
    Canvas? _canvas;
    bool _changed = true;

    SdkOverlayView(DesktopSdk sdk) => _sdk = sdk;

    /// <summary>Adds the view of <paramref name="sdk"/>'s overlays to the stand-in's engine (once; later calls return the same view).</summary>
    public static SdkOverlayView Install(DesktopSdk sdk)
    {
        var engine = sdk.Engine;
        if (engine.GetSystem<SdkOverlayView>() is { } existing)
            return existing._sdk == sdk ? existing : throw new InvalidOperationException("this engine already shows the overlays of another desktop SDK");
        return engine.AddSystem(new SdkOverlayView(sdk));
    }

    /// <summary>After the stand-in's own Update, which takes down what expired.</summary>
    public override int Order => SystemOrder.Overlay;

    /// <summary>An alert, full-screen advert or loading view is up: nothing under it should take input.</summary>
    public bool HasModal => _sdk.Overlays.HasModal;

    /// <summary>The overlay canvas (made on the first frame).</summary>
    public Canvas? Canvas => _canvas is { IsDestroyed: false } ? _canvas : null;

    /// <summary>The root object showing the overlay with this id, or null when it is not shown.</summary>
    public SceneObject? ObjectOf(int overlayId) => _widgets.TryGetValue(overlayId, out var widget) ? widget.Root.SceneObject : null;

    protected override void OnAttach() => _sdk.Overlays.Changed += OnOverlaysChanged;

    void OnOverlaysChanged()
    {
        _changed = true;
        if (Engine.GetSystem<Input.InputSystem>() is { } input) input.WorldInputSuspended = HasModal;
    }

    public override void Update()
    {
        if (Canvas is not { } canvas)
        {
            // First frame, or someone destroyed the canvas: start again with nothing shown.
            _widgets.Clear();
            canvas = _canvas = CreateCanvas();
            _changed = true;
        }
        if (_changed) Reconcile(canvas.Transform);
        canvas.SortingLayerId = TopSortingLayerId();
        double now = _sdk.Now;
        foreach (var widget in _widgets.Values) widget.Animate(now, canvas.ScaleFactor);
    }

    static Canvas CreateCanvas()
    {
        var root = new SceneObject(RootName);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = short.MaxValue;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        // The device's views stay up while the game changes scenes.
        SceneObject.KeepAlive(root);
        // Scaled now, so that the first overlays measure their text at the screen's scale.
        UiSystem.Of(root.Engine).PlaceRootCanvases();
        return canvas;
    }

    // The game may add sorting layers at any time; the overlays stay on the last one.
    static int TopSortingLayerId()
    {
        var layers = SortingLayer.Layers;
        var top = layers[0];
        for (int i = 1; i < layers.Count; i++)
            if (layers[i].Value > top.Value) top = layers[i];
        return top.Id;
    }

    /// <summary>Builds the overlays that appeared, rebuilds those that changed, takes down those that closed, and orders them as listed.</summary>
    void Reconcile(Transform parent)
    {
        _changed = false;
        var visible = _sdk.Overlays.Visible;
        foreach (var (id, widget) in _widgets.ToList())
        {
            if (visible.Any(o => o.Id == id && o == widget.Overlay)) continue;
            widget.Remove();
            _widgets.Remove(id);
        }
        var bannerPixels = new Vector2(_sdk.Settings.BannerWidth, _sdk.Settings.BannerHeight);
        float nextToast = OverlayWidget.ToastBottom;
        for (int i = 0; i < visible.Count; i++)
        {
            var overlay = visible[i];
            if (!_widgets.TryGetValue(overlay.Id, out var widget))
                _widgets[overlay.Id] = widget = OverlayWidget.Create(overlay, parent, _sdk.Overlays, bannerPixels);
            if (widget.Root.SiblingIndex != i) widget.Root.SiblingIndex = i;
            if (overlay.Kind == SdkOverlayKind.Toast) nextToast = widget.PlaceInStack(nextToast);
        }
    }

    public override void Dispose()
    {
        _sdk.Overlays.Changed -= OnOverlaysChanged;
        if (Canvas is { } canvas && !Engine.IsDisposed) SceneObject.Destroy(canvas.SceneObject);
        _widgets.Clear();
    }
}
