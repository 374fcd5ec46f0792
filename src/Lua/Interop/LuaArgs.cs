using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Interop;

/// <summary>
/// Checked reads of arguments from the Lua stack. A mismatch throws <see cref="LuaArgumentException"/>; nothing
/// converts silently (2.7 is no integer, "3" is no number).
/// </summary>
static unsafe class LuaArgs
{
    public static LuaArgumentException Mismatch(IntPtr l, int index, string expected) =>
        new(index, $"{expected} expected, got {LuaTypes.Name(LuaApi.Type(l, index))}");

    /// <summary>For a parameter that takes no null: nil (or nothing) there is refused before the member runs.</summary>
    public static void Present(IntPtr l, int index, string expected)
    {
        if (LuaApi.Type(l, index) > LuaTypes.Nil) return;
        throw expected == "type" ? TypeExpected(l, index) : new LuaArgumentException(index, $"{expected} expected, got nil");
    }

    /// <summary>Where a bound type's table belongs; a misspelt global is the usual reason for nil there.</summary>
    public static LuaArgumentException TypeExpected(IntPtr l, int index, string role = "")
    {
        int type = LuaApi.Type(l, index);
        return new(index, $"a bound type (such as Transform) expected{role}, got {LuaTypes.Name(type)}"
            + (type <= LuaTypes.Nil ? " (a misspelt type name reads as nil)" : ""));
    }

    public static double Number(IntPtr l, int index)
    {
        int ok;
        double d = LuaApi.ToNumber(l, index, &ok);
        if (ok == 0 || LuaApi.Type(l, index) != LuaTypes.Number) throw Mismatch(l, index, "number");
        return d;
    }

    public static long Integer(IntPtr l, int index)
    {
        if (LuaApi.Type(l, index) != LuaTypes.Number) throw Mismatch(l, index, "integer");
        int ok;
        long v = LuaApi.ToInteger(l, index, &ok);
        if (ok == 0) throw new LuaArgumentException(index, $"number {LuaApi.ToNumber(l, index, null)} has no integer representation");
        return v;
    }

    public static bool Boolean(IntPtr l, int index)
    {
        if (LuaApi.Type(l, index) != LuaTypes.Boolean) throw Mismatch(l, index, "boolean");
        return LuaApi.ToBoolean(l, index) != 0;
    }

    public static string String(IntPtr l, int index)
    {
        if (LuaApi.Type(l, index) != LuaTypes.String) throw Mismatch(l, index, "string");
        return LuaStrings.Read(l, index);
    }

    /// <summary>A string, or null for nil and none.</summary>
    public static string? OptionalString(IntPtr l, int index) =>
        LuaApi.Type(l, index) <= LuaTypes.Nil ? null : String(l, index);
}
