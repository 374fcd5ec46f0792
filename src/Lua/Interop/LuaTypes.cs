/*
 * Numbers the kinds of Lua value for checks on stack slots and names them for error messages.
 */
namespace Pinwheel.Lua.Interop;

/// <summary>Lua's basic types as lua_type returns them.</summary>
static class LuaTypes
{
    /// <summary>
    /// None and Nil must stay lowest: LuaArgs tests &lt;= Nil to catch a missing or nil argument.
    /// </summary>
    public const int None = -1, Nil = 0, Boolean = 1, LightUserdata = 2, Number = 3, String = 4, Table = 5,
        Function = 6, Userdata = 7, Thread = 8;

    public static string Name(int type) => type switch
    {
        None => "no value", Nil => "nil", Boolean => "boolean", LightUserdata => "userdata", Number => "number",
        String => "string", Table => "table", Function => "function", Userdata => "userdata", Thread => "thread",
        _ => "?",
    };
}
