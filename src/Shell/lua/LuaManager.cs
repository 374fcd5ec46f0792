using Pinwheel.Lua;

namespace Pinwheel.Shell;

/// <summary>
/// The Lua runtime of the process, on the scene object "[LuaManager]" kept across scene loads. Creating it opens
/// the script bundles, runs "Comm/Main.lua", calls the global "Main" and starts the beats; after every scene load
/// it calls "OnLevelWasLoaded" with the scene's name. Every call into Lua does nothing once the runtime is closed.
/// </summary>
public sealed class LuaManager : SingletonBehaviour<LuaManager>
{
    public const string StartupScript = "Comm/Main.lua";

    ILuaScriptReader? _reader;
    LuaBeatSystem? _beats;

    public LuaManager() : base("[LuaManager]") { }

    /// <summary>Where the next runtime to start reads its scripts; null means <see cref="LuaScriptSource.Installed"/>.</summary>
    public static LuaScriptSource? ScriptSource { get; set; }

    /// <summary>The watchdog's time limit and the memory limit of the next runtime to start.</summary>
    public static LuaLimits Limits { get; set; } = LuaLimits.Default;

    /// <summary>True while a manager exists with its runtime open (never creates one).</summary>
    public static bool IsInited => HasInstance && Instance.Lua is not null;

    /// <summary>Whether <paramref name="state"/> is the open runtime of the current manager.</summary>
    internal static bool IsCurrent(LuaState state) => HasInstance && ReferenceEquals(Instance.Lua, state);

    /// <summary>The Lua state; null once closed.</summary>
    public LuaState? Lua { get; private set; }

    /// <summary>Where this runtime reads its scripts.</summary>
    public ILuaScriptReader? Reader => _reader;

    protected override void OnSingletonCreate()
    {
        var reader = (ScriptSource ?? LuaScriptSource.Installed).OpenReader();
        try
        {
            Lua = new LuaState(AppLuaBindings.Shared, Limits) { ScriptReader = reader.ReadFile, MissingScriptHint = reader.WhereLooked };
        }
        catch
        {
            reader.Dispose();
            throw;
        }
        _reader = reader;
        // Beats run only in the frame's phases, so none runs before "Main"; attached first, the start-up script
        // already sees the globals Time and Scenes.
        _beats = SceneObject.Engine.AddSystem(new LuaBeatSystem(Lua));
        DoFile(StartupScript);
        CallFunction("Main");
    }

    protected override void OnSceneLoaded(Scene scene, SceneLoadMode mode) => CallFunction("OnLevelWasLoaded", scene.Name);

    /// <summary>Lua's require: the module's table (dispose it), or null when it gives none or failed.</summary>
    public LuaTable? RequireFile(string filename)
    {
        if (Lua is null) return null;
        object? module = Lua.Require(filename);
        if (module is LuaTable table) return table;
        (module as IDisposable)?.Dispose();
        return null;
    }

    /// <summary>Runs a script; its results, or null when it failed.</summary>
    public object?[]? DoFile(string filename) => Lua?.DoFile(filename);

    /// <summary>Calls a global function (dotted names resolve through tables); its results, or null when there is no such function.</summary>
    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        if (Lua is null) return null;
        using var function = Lua.GetFunction(funcName);
        return function?.LazyCall(args);
    }

    /// <summary>A full Lua garbage collection.</summary>
    public void LuaGC() => Lua?.Collect();

    /// <summary>Stops the beats and closes the state and the loader; the caller then destroys the manager's object.</summary>
    public void Close()
    {
        if (Lua is not { } state) return;
        var engine = SceneObject.Engine;
        engine.CheckMainThread("close the Lua runtime");
        Lua = null;
        if (_beats is not null) engine.RemoveSystem(_beats);
        _beats = null;
        _reader?.Dispose();
        _reader = null;
        try
        {
            state.Dispose();
        }
        catch (InvalidOperationException) when (!state.IsClosed)
        {
            // Closing from inside a call from Lua: the state goes once that call has returned.
            engine.Post(state.Dispose);
        }
    }

    protected override void OnSingletonDestroy() => Close();
}
