/*
 * Builds the engine that UI tests run on, with helpers to place rectangles, step frames and query
 * hits. The constructor installs a graphics device, wires scripted input, events and rendering
 * into a host, and then makes the canvas that Rect and Image use as their default parent. Tests
 * script input or change objects, call Frame and read the outcome. The installed device is global
 * state, so Dispose has to run at the end to take it out again. EventLog goes onto objects to
 * record which pointer events reach them.
 */
using System.Numerics;
using Pinwheel.Input;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Tests.UI;

/// <summary>A headless engine with a screen of a given size, scripted input, an event system and one overlay canvas.</summary>
sealed class UiScene : IDisposable
{
    public UiScene(int width = 800, int height = 600)
    {
        // Installed first, so that a device is present when the host and its systems are created.
        GraphicsDevice.Install(new HeadlessGraphicsDevice(width, height));
        Host = new HeadlessHost();
        Input = new ScriptedInputSource();
        Host.Engine.AddSystem(new InputSystem(Input));
        Events = Host.Engine.AddSystem(new EventSystem());
        Host.Engine.AddSystem(new RenderSystem());
        Canvas = NewCanvas("Canvas");
    }

    public HeadlessHost Host { get; }
    public ScriptedInputSource Input { get; }
    public EventSystem Events { get; }
    public Canvas Canvas { get; }
    public UiSystem Ui => UiSystem.Of(Host.Engine);

    public static Canvas NewCanvas(string name)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A UI object under <paramref name="parent"/> (the canvas by default) with the given rectangle.</summary>
    public RectTransform Rect(string name, Vector2 anchoredPosition, Vector2 size, Transform? parent = null,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent ?? Canvas.Transform, false);
        rect.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        // A caller giving only anchorMin gets both anchors at that point, so (1, 1) pins the
        // rectangle to its parent's top right corner and size is its real size. With the anchors
        // apart, size is added to the span between them.
        rect.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f, 0.5f);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    public Image Image(string name, Vector2 anchoredPosition, Vector2 size, Transform? parent = null,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null) =>
        Rect(name, anchoredPosition, size, parent, anchorMin, anchorMax, pivot).SceneObject.AddComponent<Image>();

    /// <summary>The topmost object a pointer at this screen point would hit, or null.</summary>
    public SceneObject? HitAt(Vector2 screen)
    {
        var results = new List<RaycastResult>();
        // Asks the event system directly, without running a frame or moving the scripted pointer.
        Events.RaycastAll(new PointerEventData { Position = screen }, results);
        return results.Count > 0 ? results[0].SceneObject : null;
    }

    public void Frame(int count = 1) => Host.RunFrames(count);

    public void Dispose()
    {
        // The host goes first, while the device is still installed.
        Host.Dispose();
        GraphicsDevice.Install(null);
    }
}

/// <summary>Writes every pointer event its object receives into a shared log, as "object:event".</summary>
sealed class EventLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Assign one list to several objects to read their events in a single sequence.
    /// </summary>
    public List<string> Log = new();

    void Add(string what) => Log.Add($"{Name}:{what}");

    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnInitializePotentialDrag(PointerEventData e) => Add("init");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end");
    public void OnScroll(PointerEventData e) => Add($"scroll {e.ScrollDelta.Y}");
}
