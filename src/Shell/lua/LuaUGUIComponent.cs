/*
 * Relays pointer events on a UI element to Lua: each handler hands its event record unchanged to
 * CallMethod, under the function name that the LuaCallbacks attribute declares. The class adds no
 * state of its own, so no handler here relies on another having run.
 */
using Pinwheel.Lua;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>Forwards the UI element's pointer events (up, down, enter, exit, click) with the pointer event record.</summary>
[LuaCallbacks("OnPointerDown(self, eventData: PointerEventData)",
    "OnPointerUp(self, eventData: PointerEventData)",
    "OnPointerClick(self, eventData: PointerEventData)",
    "OnPointerEnter(self, eventData: PointerEventData)",
    "OnPointerExit(self, eventData: PointerEventData)")]
public class LuaUGUIComponent : LuaComponent, IPointerUpHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>
    /// The name is a plain string the compiler does not check, so rename it here and in the
    /// attribute together.
    /// </summary>
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => CallMethod("OnPointerUp", eventData);
    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => CallMethod("OnPointerDown", eventData);
    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData) => CallMethod("OnPointerEnter", eventData);
    void IPointerExitHandler.OnPointerExit(PointerEventData eventData) => CallMethod("OnPointerExit", eventData);
    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => CallMethod("OnPointerClick", eventData);
}
