using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>A pointer handler of <see cref="EventTriggerListener"/>: the listener's scene object and the pointer data.</summary>
public delegate void VoidDelegate1(SceneObject go, PointerEventData eventData);

/// <summary>
/// Forwards the UI pointer events of its scene object to six handler slots, so game logic can attach handlers to
/// any element in one line (<c>EventTriggerListener.Get(go).OnClick = ...</c>). Begin-drag and end-drag are not
/// forwarded; <see cref="OnDragging"/> gets every drag event in between.
/// </summary>
public sealed class EventTriggerListener : Behaviour,
    IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler, IDragHandler
{
    public VoidDelegate1? OnClick;
    public VoidDelegate1? OnDown;
    public VoidDelegate1? OnEnter;
    public VoidDelegate1? OnExit;
    public VoidDelegate1? OnUp;
    public VoidDelegate1? OnDragging;

    /// <summary>The listener of <paramref name="go"/>, added when it has none.</summary>
    public static EventTriggerListener Get(SceneObject go) =>
        go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();

    public void OnPointerClick(PointerEventData eventData) => OnClick?.Invoke(SceneObject, eventData);
    public void OnPointerDown(PointerEventData eventData) => OnDown?.Invoke(SceneObject, eventData);
    public void OnPointerEnter(PointerEventData eventData) => OnEnter?.Invoke(SceneObject, eventData);
    public void OnPointerExit(PointerEventData eventData) => OnExit?.Invoke(SceneObject, eventData);
    public void OnPointerUp(PointerEventData eventData) => OnUp?.Invoke(SceneObject, eventData);
    public void OnDrag(PointerEventData eventData) => OnDragging?.Invoke(SceneObject, eventData);
}
