namespace Pinwheel.Shell;

/// <summary>The Lua folders, computed once when first used. Not reachable from Lua.</summary>
public static class LuaConst
{
    public const string osDir = "Android";

    static readonly ShellPaths Paths = ShellPaths.Current;

    /// <summary>Lua folder of the development layout, in the application data folder.</summary>
    public static readonly string luaDir = Paths.LuaDir;
    /// <summary>The data folder's "Android/Lua": where downloaded Lua files are read from.</summary>
    public static readonly string luaResDir = Paths.LuaResDir;
    /// <summary>Remote-debugger scripts; not read while the debugger is off.</summary>
    public static readonly string zbsDir = luaResDir + "/mobdebug/";
    public static readonly bool openLuaSocket = false;
    public static readonly bool openLuaDebugger = false;
}
