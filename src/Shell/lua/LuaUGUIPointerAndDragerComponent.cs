/*
 * Relays a UI element's pointer and drag events to Lua through one component, so a single script
 * can answer both presses and drags. Each handler makes one CallMethod call with the event record
 * as its only argument; the self in the declared signatures is not passed here.
 */
using Pinwheel.Lua;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>Forwards the UI element's pointer and drag events together, with the pointer event record.</summary>
[LuaCallbacks("OnPointerDown(self, eventData: PointerEventData)",
    "OnPointerUp(self, eventData: PointerEventData)",
    "OnPointerClick(self, eventData: PointerEventData)",
    "OnPointerEnter(self, eventData: PointerEventData)",
    "OnPointerExit(self, eventData: PointerEventData)",
    "OnBeginDrag(self, eventData: PointerEventData)",
    "OnDrag(self, eventData: PointerEventData)",
    "OnEndDrag(self, eventData: PointerEventData)")]
public class LuaUGUIPointerAndDragerComponent : LuaComponent, IPointerUpHandler, IPointerDownHandler, IPointerEnterHandler,
    IPointerExitHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Implemented explicitly, so C# code holding this class must go through IPointerUpHandler to
    /// reach it.
    /// </summary>
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => CallMethod("OnPointerUp", eventData);
    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => CallMethod("OnPointerDown", eventData);
    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData) => CallMethod("OnPointerEnter", eventData);
    void IPointerExitHandler.OnPointerExit(PointerEventData eventData) => CallMethod("OnPointerExit", eventData);
    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => CallMethod("OnPointerClick", eventData);
    /// <summary>
    /// The drag handlers do not check that a begin preceded a drag or an end; a script keeping drag
    /// state depends on the order events arrive in.
    /// </summary>
    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => CallMethod("OnBeginDrag", eventData);
    void IDragHandler.OnDrag(PointerEventData eventData) => CallMethod("OnDrag", eventData);
    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => CallMethod("OnEndDrag", eventData);
}
