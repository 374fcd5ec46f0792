namespace Pinwheel.Lua;

/// <summary>Where the runtime reports script errors, warnings and prints: the engine log.</summary>
static class LuaLog
{
    public const string Category = "LUA";

    /// <summary>A Lua error becomes an exception entry whose text starts with the script position.</summary>
    public static void Exception(Exception e, string context)
    {
        if (e is LuaScriptException lua)
            Log.Exception(context.Length == 0 || lua.Message.Contains(context, StringComparison.Ordinal) ? lua.Message : $"{lua.Message} (in {context})", lua.LuaTraceback);
        else
            Log.Exception(e, context);
    }

    public static void Warning(string text) => Log.Warning(Category, text);

    public static void Message(string text) => Log.Message(Category, text);
}
