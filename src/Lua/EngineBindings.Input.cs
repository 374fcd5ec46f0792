using Pinwheel.Input;

namespace Pinwheel.Lua;

public static partial class EngineBindings
{
    /// <summary>
    /// The input of the calling thread's engine through the static <c>Input</c>: the primary pointer, the mouse,
    /// touches with their phases, keys, and the multi-touch switch. Out of reach: the input system and the
    /// source it polls (the window, or a script in tests).
    /// </summary>
    public static LuaBindings AddInput(this LuaBindings bindings) => bindings
        .Add(typeof(Input.Input))
        .Add<Touch>()
        .Add<TouchPhase>()
        .Add<Key>();
}
