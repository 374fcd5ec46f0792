using Pinwheel.Lua;

namespace Pinwheel.Shell;

/// <summary>The pointer-event listener the Lua logic attaches to UI elements.</summary>
public static class InputLuaBindings
{
    public static LuaBindings AddInputListeners(this LuaBindings bindings) => bindings
        .Add<EventTriggerListener>(".ctor");
}
