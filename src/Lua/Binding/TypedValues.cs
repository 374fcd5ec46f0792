/*
 * Moves values of a static type T to and from the Lua stack: pushes branch on T, while reads go
 * through the state's converter for T.
 */
using System.Runtime.CompilerServices;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Binding;

/// <summary>Typed pushes and reads for C# callers; numbers and booleans go without boxing.</summary>
static class TypedValues<T>
{
    public static void Push(LuaState state, IntPtr l, T value)
    {
        // Unsafe.As reinterprets the value in place, which is valid only because the test before
        // it proved T is exactly that type; other types, enums and short included, are boxed for
        // LuaMarshal.
        if (typeof(T) == typeof(double)) LuaApi.PushNumber(l, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(float)) LuaApi.PushNumber(l, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(int)) LuaApi.PushInteger(l, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long)) LuaApi.PushInteger(l, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(bool)) LuaApi.PushBoolean(l, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else LuaMarshal.Push(state, l, value);
    }

    public static T Read(LuaState state, IntPtr l, int index) => state.Types.Converters.For<T>().Read(state, l, index);
}
