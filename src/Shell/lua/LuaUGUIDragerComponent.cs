using Pinwheel.Lua;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>Forwards the UI element's drag events (begin, drag, end) with the pointer event record.</summary>
[LuaCallbacks("OnBeginDrag(self, eventData: PointerEventData)",
    "OnDrag(self, eventData: PointerEventData)",
    "OnEndDrag(self, eventData: PointerEventData)")]
public class LuaUGUIDragerComponent : LuaComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => CallMethod("OnBeginDrag", eventData);
    void IDragHandler.OnDrag(PointerEventData eventData) => CallMethod("OnDrag", eventData);
    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => CallMethod("OnEndDrag", eventData);
}
