using Pinwheel.Lua.Binding;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Interop;

/// <summary>C# values to Lua and back when the static type says nothing (object arguments and results).</summary>
static class LuaMarshal
{
    /// <summary>Pushes any value whose runtime type Lua may see; throws for the others.</summary>
    public static void Push(LuaState state, IntPtr l, object? value)
    {
        switch (value)
        {
            case null: LuaApi.PushNil(l); return;
            case string s: LuaStrings.Push(l, s); return;
            case bool b: LuaApi.PushBoolean(l, b ? 1 : 0); return;
            case double d: LuaApi.PushNumber(l, d); return;
            case float f: LuaApi.PushNumber(l, f); return;
            case int i: LuaApi.PushInteger(l, i); return;
            case long n: LuaApi.PushInteger(l, n); return;
            case short or byte or sbyte or ushort or uint: LuaApi.PushInteger(l, Convert.ToInt64(value)); return;
            case Enum e: LuaApi.PushInteger(l, Convert.ToInt64(e)); return;
            case LuaReference r: r.PushTo(state, l); return;
            case byte[] bytes: LuaStrings.Push(l, bytes); return;
        }
        state.Types.PushBoxed(l, value);
    }

    /// <summary>Any Lua value as C#: numbers as double, tables and functions as new references the caller disposes.</summary>
    public static unsafe object? ToObject(LuaState state, IntPtr l, int index)
    {
        switch (LuaApi.Type(l, index))
        {
            case LuaTypes.Boolean: return LuaApi.ToBoolean(l, index) != 0;
            case LuaTypes.Number: return LuaApi.ToNumber(l, index, null);
            case LuaTypes.String: return LuaStrings.Read(l, index);
            case LuaTypes.Table:
                LuaApi.PushValue(l, index);
                return new LuaTable(state, state.PopReference());
            case LuaTypes.Function:
                LuaApi.PushValue(l, index);
                return new LuaFunction(state, state.PopReference());
            case LuaTypes.Userdata: return state.Types.ObjectAt(l, index) ?? state.Types.ValueAt(l, index);
            default: return null;
        }
    }
}
