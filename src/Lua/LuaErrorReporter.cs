namespace Pinwheel.Lua;

/// <summary>One script error as the runtime caught it.</summary>
/// <param name="Message">The error with its script position ("Comm/Main.lua:12: attempt to call a nil value").</param>
/// <param name="Traceback">"stack traceback:" and the frames; empty when Lua gave none.</param>
/// <param name="Context">What the runtime was calling ("UpdateBeat", a function's name), or empty.</param>
public sealed record LuaScriptError(string Message, string Traceback, string Context);

/// <summary>
/// Where a state's script errors go: the log, once per distinct error, and <see cref="Last"/> for whoever shows them.
/// An error thrown every frame would otherwise bury the log in copies of one traceback, so a repeat of the last
/// error is only counted, and the count is logged when another error arrives, every
/// <see cref="RepeatReportInterval"/> repeats, and when the state closes.
/// </summary>
public sealed class LuaErrorReporter
{
    public const int RepeatReportInterval = 1000;

    string? _lastKey;
    string _lastMessage = "";
    int _repeats;

    /// <summary>How many errors were reported in all, repeats included.</summary>
    public int Count { get; private set; }

    /// <summary>The newest error (a development panel shows it), or null before the first.</summary>
    public LuaScriptError? Last { get; private set; }

    internal void Report(LuaScriptException error, string context)
    {
        Count++;
        string key = context + "\n" + error.Message + "\n" + error.LuaTraceback;
        if (key == _lastKey)
        {
            if (++_repeats % RepeatReportInterval == 0) LogRepeats();
        }
        else
        {
            LogRepeats();
            _lastKey = key;
            _lastMessage = error.Message;
            LuaLog.Exception(error, context);
        }
        Last = new LuaScriptError(error.Message, error.LuaTraceback, context);
    }

    /// <summary>Logs how often the last error came back since it was last logged.</summary>
    internal void LogRepeats()
    {
        if (_repeats == 0) return;
        LuaLog.Warning($"the last Lua error came back {_repeats} more time{(_repeats == 1 ? "" : "s")}: {_lastMessage}");
        _repeats = 0;
    }
}
