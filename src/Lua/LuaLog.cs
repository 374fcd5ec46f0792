namespace Pinwheel.Lua;

/// <summary>Where the runtime reports script errors, warnings and prints; forwards to the engine log.</summary>
internal static class LuaLog
{
    public const string Category = "LUA";

    public static void Exception(Exception e, string context) => ReportedForTests?.Invoke(e, context);

    public static void Warning(string text) => WarnedForTests?.Invoke(text);

    public static void Message(string text) => PrintedForTests?.Invoke(text);

    // until the engine log lands
    internal static event Action<Exception, string>? ReportedForTests;
    internal static event Action<string>? WarnedForTests;
    internal static event Action<string>? PrintedForTests;
}
