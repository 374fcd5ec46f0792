namespace Pinwheel.Lua;

/// <summary>
/// The Lua functions a bound class calls on a script's table when its events arrive ("OnDrag(self, eventData:
/// PointerEventData)"), listed with the class in the API reference: they are the names a script must define.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LuaCallbacksAttribute(params string[] signatures) : Attribute
{
    public IReadOnlyList<string> Signatures { get; } = signatures;
}
