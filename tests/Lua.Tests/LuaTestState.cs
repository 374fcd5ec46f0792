using System.Text;

namespace Pinwheel.Lua.Tests;

/// <summary>A state with the test types bound, scripts served from a dictionary, and the log captured.</summary>
sealed class LuaTestState : IDisposable
{
    public readonly LogCapture Log = Pinwheel.Log.Capture();
    public readonly Dictionary<string, string> Scripts = new(StringComparer.Ordinal);
    public readonly LuaState Lua;

    public LuaTestState(LuaBindings? bindings = null, LuaLimits? limits = null)
    {
        Lua = new LuaState(bindings ?? TestBindings.Set, limits) { ScriptReader = name => Scripts.TryGetValue(name, out var s) ? Encoding.UTF8.GetBytes(s) : null };
    }

    /// <summary>Runs a chunk that must succeed; fails the test with the logged error otherwise.</summary>
    public object?[] Run(string code)
    {
        var r = Lua.DoString(code, "test");
        Assert.True(r != null, "Lua failed: " + string.Join("\n", Log.Texts()));
        return r!;
    }

    /// <summary>Runs code expected to raise; returns the message that pcall caught inside Lua.</summary>
    public string ErrorOf(string code)
    {
        var r = Run($"local ok, e = pcall(function() {code} end) return ok, tostring(e)");
        Assert.False((bool)r[0]!, $"no error from: {code}");
        return (string)r[1]!;
    }

    public IEnumerable<string> Errors => Log.Texts(LogLevel.Exception);

    public void Dispose()
    {
        Lua.Dispose();
        Log.Dispose();
    }
}
