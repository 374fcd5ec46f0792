namespace Pinwheel.Lua;

/// <summary>An error raised inside Lua, with the Lua traceback; what the engine log records for it.</summary>
public sealed class LuaScriptException(string message, string luaTraceback) : Exception(message)
{
    /// <summary>"stack traceback:" and the frames, naming the scripts' chunks ("Comm/Main.lua:12: in ...").</summary>
    public string LuaTraceback { get; } = luaTraceback;

    public override string StackTrace => LuaTraceback;

    /// <summary>Splits a message-handler result into the message and its traceback.</summary>
    internal static LuaScriptException FromHandlerText(string text)
    {
        int at = text.IndexOf("\nstack traceback:", StringComparison.Ordinal);
        return at < 0 ? new LuaScriptException(text, "") : new LuaScriptException(text[..at], text[(at + 1)..]);
    }
}
