using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Pinwheel.Lua.Binding;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Json;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua;

/// <summary>
/// One sandboxed Lua 5.4 state. Used from the thread that created it only. Every call into Lua is protected,
/// with a message handler that adds the Lua traceback; an error is logged, the call returns a neutral result
/// and the caller goes on.
/// </summary>
public sealed unsafe class LuaState : IDisposable
{
    IntPtr _main, _current;
    int _callDepth;
    GCHandle _self;
    readonly int _ownerThread = Environment.CurrentManagedThreadId;
    readonly List<LuaCallable> _callables = [];
    readonly ConcurrentQueue<int> _abandonedReferences = new();
    readonly int _tracebackRef, _lookupRef, _loadScriptRef, _requireRef;
    internal readonly int ObjectCacheRef, ClassRef, ValueClassRef, StaticsRef, IndexRef, SetIndexRef;
    /// <summary>The field names of bound structs as Lua strings, by <see cref="StructKeys"/> id: reading a field
    /// then costs two raw gets instead of making the key string each time.</summary>
    internal readonly int StructKeysRef;

    readonly MemoryBudget _memory;
    readonly LuaWatchdog? _watchdog;
    readonly int _runningThreadRef;

    internal ObjectTable Objects { get; } = new();

    public LuaLimits Limits { get; }
    internal BoundTypes Types { get; }
    /// <summary>The Lua thread C# works on now: the main thread, or inside a call from Lua the calling coroutine.</summary>
    internal IntPtr Pointer => _current;

    /// <summary>The state whose script is calling C# on this thread now, for <see cref="WarnAtScriptLine"/>.</summary>
    [ThreadStatic] static LuaState? _calling;

    /// <summary>Whether the bound member running now came through the native helper's <c>pw_call</c>, whose second
    /// upvalue is the call-stack level of the script's line.</summary>
    bool _calledRaising;

    /// <summary>Marks a call from Lua on thread <paramref name="l"/>; returns what <see cref="Leave"/> restores.</summary>
    internal (IntPtr Thread, bool Enforcing, LuaState? Calling, bool CalledRaising) Enter(IntPtr l, bool raising)
    {
        var previous = _current;
        _current = l;
        _callDepth++;
        var calling = _calling;
        _calling = this;
        bool outerRaising = _calledRaising;
        _calledRaising = raising;
        return (previous, _memory.Enforce(false), calling, outerRaising);
    }

    internal void Leave((IntPtr Thread, bool Enforcing, LuaState? Calling, bool CalledRaising) outer)
    {
        _current = outer.Thread;
        _callDepth--;
        _memory.Enforce(outer.Enforcing);
        _calling = outer.Calling;
        _calledRaising = outer.CalledRaising;
    }

    /// <summary>
    /// Logs a warning for a script author, starting with the position of the script line that called the bound
    /// member running now ("Comm/Main.lua:7: Color.New(…): …"); outside a call from Lua, without a position.
    /// </summary>
    public static void WarnAtScriptLine(string text)
    {
        var state = _calling;
        if (state == null || state.IsClosed)
        {
            LuaLog.Warning(text);
            return;
        }
        IntPtr l = state.Pointer;
        // the running C function is still the member's own, so its upvalues are at hand; an entry that returns
        // (message, true) has the runtime's Lua wrapper between it and the script
        LuaApi.Where(l, state._calledRaising ? (int)LuaApi.ToInteger(l, LuaApi.UpvalueIndex(2), null) : 2);
        string where = LuaStrings.Read(l, -1);
        LuaApi.SetTop(l, -2);
        LuaLog.Warning(where + text);
    }

    /// <summary>Gives a script's bytes by name ("Comm/Main.lua", "Comm/Util"), or null when there is none.</summary>
    public Func<string, byte[]?>? ScriptReader { get; set; }

    /// <summary>Where a script the reader did not find was looked for ("no bundle …"), added to the author's message.</summary>
    public Func<string, string>? MissingScriptHint { get; set; }

    /// <summary>The per-frame beats "UpdateBeat", "LateUpdateBeat" and "FixedUpdateBeat".</summary>
    public LuaBeats Beats { get; }

    /// <summary>Where this state's script errors go: the log without repeats, and its listeners.</summary>
    public LuaErrorReporter Errors { get; } = new();

    public bool IsClosed => _main == IntPtr.Zero;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _ownerThread;

    /// <param name="bindings">The C# types scripts may reach; nothing else is reachable.</param>
    /// <param name="limits">The watchdog's time limit and the memory limit; <see cref="LuaLimits.Default"/> when null.</param>
    public LuaState(LuaBindings? bindings = null, LuaLimits? limits = null)
    {
        Limits = limits ?? LuaLimits.Default;
        _main = _current = LuaApi.NewState();
        if (_main == IntPtr.Zero) throw new OutOfMemoryException("Lua could not create a state");
        _memory = new MemoryBudget(_main, Limits.MemoryLimitBytes);
        if (Limits.CallTimeLimit > TimeSpan.Zero) _watchdog = new LuaWatchdog(_main, Limits.CallTimeLimit, Limits.Clock);
        _self = GCHandle.Alloc(this, GCHandleType.Normal);
        *LuaApi.ExtraSpace(_main) = GCHandle.ToIntPtr(_self);
        try
        {
            OpenStandardLibraries();
            LuaApi.PushBoolean(Pointer, 1);
            _runningThreadRef = PopReference();
            ObjectCacheRef = NewWeakValuedTable();
            LuaApi.CreateTable(Pointer, 16, 0);
            StructKeysRef = PopReference();

            int runtime = RunBootScript("Runtime.lua", () =>
            {
                LuaApi.CreateTable(Pointer, 0, 2);
                PushCallable(new BuiltinCallable("require", ReadScriptForLua));
                SetField(-2, "readScript"u8);
                PushCallable(new BuiltinCallable("print", Print));
                SetField(-2, "print"u8);
                PushCallable(new BuiltinCallable("require", WhereLooked));
                SetField(-2, "whereLooked"u8);
                LuaApi.PushCClosure(Pointer, LuaHelper.NewIndex, 0);
                SetField(-2, "newIndex"u8);
                LuaApi.PushCClosure(Pointer, LuaHelper.NewNewIndex, 0);
                SetField(-2, "newNewIndex"u8);
                if (_watchdog != null)
                {
                    PushCallable(new BuiltinCallable("watchdog", Overdue));
                    SetField(-2, "overdue"u8);
                    PushCallable(new BuiltinCallable("coroutine.create", (_, l) => { LuaWatchdog.Unhook(LuaApi.ToThread(l, 1)); return 0; }));
                    SetField(-2, "unhook"u8);
                    PushCallable(new BuiltinCallable("coroutine.resume", ReportRunning));
                    SetField(-2, "running"u8);
                }
            });
            _tracebackRef = FieldRef(runtime, "traceback"u8);
            IndexRef = FieldRef(runtime, "index"u8);
            SetIndexRef = FieldRef(runtime, "setindex"u8);
            _lookupRef = FieldRef(runtime, "lookup"u8);
            _loadScriptRef = FieldRef(runtime, "loadScript"u8);
            ClassRef = FieldRef(runtime, "class"u8);
            ValueClassRef = FieldRef(runtime, "value"u8);
            StaticsRef = FieldRef(runtime, "statics"u8);
            _requireRef = GlobalRef("require"u8);
            if (_watchdog is { IsArmed: false }) throw new InvalidOperationException("the Lua watchdog could not set its hook");

            CJson.Open(this, runtime);
            Beats = new LuaBeats(this);
            Types = new BoundTypes(this, runtime);
            LuaApi.Unref(Pointer, LuaApi.RegistryIndex, runtime);
            Types.RegisterAll(bindings ?? LuaBindings.Core);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    internal static LuaState FromThread(IntPtr l) => Unsafe.As<LuaState>(GCHandle.FromIntPtr(*LuaApi.ExtraSpace(l)).Target!);

    internal LuaCallable Callable(int id) => _callables[id];

    // ---- calls from C# into Lua ----

    /// <summary>Runs a chunk of Lua text; returns its results, or null when it failed (the error is logged).</summary>
    public object?[]? DoString(string code, string chunkName = "chunk")
    {
        CheckUsable();
        int top = LuaApi.GetTop(Pointer);
        LuaApi.RawGetI(Pointer, LuaApi.RegistryIndex, _tracebackRef);
        byte[] source = Encoding.UTF8.GetBytes(code);
        byte[] name = Encoding.UTF8.GetBytes("=" + chunkName + "\0");
        int status;
        fixed (byte* s = source) fixed (byte* n = name) fixed (byte* mode = "t\0"u8)
            status = LuaApi.LoadBuffer(Pointer, s, (nuint)source.Length, n, mode);
        if (status != LuaApi.Ok)
        {
            ReportFailure(top, chunkName);
            return null;
        }
        return CallAndCollect(top, 0, chunkName);
    }

    /// <summary>Runs a script found through <see cref="ScriptReader"/>; returns its results or null.</summary>
    public object?[]? DoFile(string fileName)
    {
        int top = BeginCall(_loadScriptRef);
        LuaStrings.Push(Pointer, fileName);
        if (!CallPrepared(top, 1, 1, fileName)) return null;
        // the loaded chunk replaces loadScript; call it with the handler still below it
        return CallAndCollect(top, 0, fileName);
    }

    /// <summary>Lua's <c>require</c>: the module's value (usually a table reference to dispose), or null.</summary>
    public object? Require(string moduleName)
    {
        int top = BeginCall(_requireRef);
        LuaStrings.Push(Pointer, moduleName);
        if (!CallPrepared(top, 1, 1, moduleName)) return null;
        object? result = LuaMarshal.ToObject(this, Pointer, -1);
        LuaApi.SetTop(Pointer, top);
        return result;
    }

    /// <summary>A global function by name; dotted names ("Game.Start") resolve through tables.</summary>
    public LuaFunction? GetFunction(string name, bool logMissing = false)
    {
        object? value = Lookup(name);
        if (value is LuaFunction f)
        {
            f.Name = name;
            return f;
        }
        (value as IDisposable)?.Dispose();
        if (logMissing) LuaLog.Warning($"Lua function '{name}' not found");
        return null;
    }

    /// <summary>A global table by name; dotted paths resolve through tables.</summary>
    public LuaTable? GetTable(string fullPath)
    {
        object? value = Lookup(fullPath);
        if (value is LuaTable t) return t;
        (value as IDisposable)?.Dispose();
        return null;
    }

    /// <summary>A global value by dotted path: numbers as double, tables and functions as references.</summary>
    public object? GetGlobal(string path) => Lookup(path);

    public void SetGlobal(string name, object? value)
    {
        int top = BeginCall(SetIndexRef);
        LuaApi.RawGetI(Pointer, LuaApi.RegistryIndex, LuaApi.GlobalsSlot);
        LuaStrings.Push(Pointer, name);
        LuaMarshal.Push(this, Pointer, value);
        if (CallPrepared(top, 3, 0, name)) LuaApi.SetTop(Pointer, top);
    }

    public LuaTable NewTable()
    {
        CheckUsable();
        LuaApi.CreateTable(Pointer, 0, 0);
        return new LuaTable(this, PopReference());
    }

    /// <summary>A full garbage collection.</summary>
    public void Collect()
    {
        CheckUsable();
        LuaApi.Gc(Pointer, LuaApi.GcCollect, 0);
    }

    public long MemoryBytes
    {
        get
        {
            CheckUsable();
            return LuaApi.Gc(Pointer, LuaApi.GcCountKb, 0) * 1024L + LuaApi.Gc(Pointer, LuaApi.GcCountRemainder, 0);
        }
    }

    /// <summary>What the memory budget counted; always <see cref="MemoryBytes"/>, or the limit is wrong.</summary>
    internal long BudgetedBytes => _memory.Used;

    object? Lookup(string path)
    {
        int top = BeginCall(_lookupRef);
        LuaStrings.Push(Pointer, path);
        if (!CallPrepared(top, 1, 1, path)) return null;
        object? value = LuaMarshal.ToObject(this, Pointer, -1);
        LuaApi.SetTop(Pointer, top);
        return value;
    }

    // ---- the protected-call machinery shared by references ----

    /// <summary>Pushes the message handler and the function held in a registry slot; returns the old top.</summary>
    internal int BeginCall(int functionRef)
    {
        CheckUsable();
        // inside a call from Lua this is the caller's coroutine, whose free stack is not known here
        if (_callDepth > 0 && LuaApi.CheckStack(Pointer, 8) == 0) throw new InvalidOperationException("Lua stack overflow");
        int top = LuaApi.GetTop(Pointer);
        LuaApi.RawGetI(Pointer, LuaApi.RegistryIndex, _tracebackRef);
        LuaApi.RawGetI(Pointer, LuaApi.RegistryIndex, functionRef);
        return top;
    }

    /// <summary>Calls the function pushed after <see cref="BeginCall"/>; on failure logs and restores the stack.</summary>
    internal bool CallPrepared(int top, int argCount, int resultCount, string context)
    {
        int status = ProtectedCall(argCount, resultCount, top + 1);
        if (status == LuaApi.Ok) return true;
        if (status == LuaApi.MemoryError)
        {
            // Lua raises this without calling the handler, so there is no traceback to add
            LuaApi.SetTop(Pointer, top);
            Errors.Report(new LuaScriptException($"not enough memory: the script passed the Lua memory limit of {_memory.Limit / (1024 * 1024)} MiB", ""), context);
            return false;
        }
        ReportFailure(top, context);
        return false;
    }

    /// <summary>Calls and returns every result as C# values, restoring the stack.</summary>
    internal object?[]? CallAndCollect(int top, int argCount, string context)
    {
        if (!CallPrepared(top, argCount, LuaApi.MultipleResults, context)) return null;
        int count = LuaApi.GetTop(Pointer) - top - 1;
        var results = count == 0 ? [] : new object?[count];
        for (int i = 0; i < count; i++) results[i] = LuaMarshal.ToObject(this, Pointer, top + 2 + i);
        LuaApi.SetTop(Pointer, top);
        return results;
    }

    /// <summary>Every <c>lua_pcall</c> goes through here: it starts the watchdog's time and enforces the memory limit.</summary>
    internal int ProtectedCall(int argCount, int resultCount, int handlerIndex)
    {
        bool fromOutside = _callDepth == 0;
        if (fromOutside) _watchdog?.CallStarting();
        bool outer = _memory.Enforce(true);
        int status = LuaApi.PCall(Pointer, argCount, resultCount, handlerIndex, 0, 0);
        _memory.Enforce(outer);
        if (fromOutside) _watchdog?.CallEnded();
        return status;
    }

    void ReportFailure(int top, string context)
    {
        string text = LuaApi.Type(Pointer, -1) == LuaTypes.String ? LuaStrings.Read(Pointer, -1) : "(error object is not a string)";
        LuaApi.SetTop(Pointer, top);
        Errors.Report(LuaScriptException.FromHandlerText(text), context);
    }

    internal void ReportScriptError(string text, string context) =>
        Errors.Report(LuaScriptException.FromHandlerText(text), context);

    // ---- references ----

    /// <summary>Pops the top value into a registry slot.</summary>
    internal int PopReference() => LuaApi.Ref(Pointer, LuaApi.RegistryIndex);

    /// <summary>Frees a registry slot now when possible, else at the next call on the main thread.</summary>
    internal void ReleaseReference(int reference)
    {
        if (IsClosed) return;
        if (IsMainThread) LuaApi.Unref(Pointer, LuaApi.RegistryIndex, reference);
        else _abandonedReferences.Enqueue(reference);
    }

    internal void CheckUsable()
    {
        if (!IsMainThread)
            throw new InvalidOperationException(
                $"The Lua state belongs to thread {_ownerThread} and was used from thread {Environment.CurrentManagedThreadId}; " +
                "post the work to the main thread (Engine.Post).");
        ObjectDisposedException.ThrowIf(IsClosed, this);
        while (_abandonedReferences.TryDequeue(out int r)) LuaApi.Unref(Pointer, LuaApi.RegistryIndex, r);
    }

    // ---- set-up helpers ----

    internal int Register(LuaCallable callable)
    {
        _callables.Add(callable);
        return _callables.Count - 1;
    }

    /// <summary>Pushes a C closure that calls the callable through the native entry. With
    /// <paramref name="raiseAtLevel"/> 0 a failure returns (message, true) for the runtime's Lua code to raise; with
    /// 1 (a function scripts call themselves) or 2 (one a runtime function in Lua calls) the native helper raises it
    /// at the script's line, that many levels up the call stack.</summary>
    internal void PushCallable(LuaCallable callable, int raiseAtLevel = 0)
    {
        LuaApi.PushInteger(Pointer, Register(callable));
        if (raiseAtLevel == 0)
        {
            LuaApi.PushCClosure(Pointer, NativeEntry.Call, 1);
            return;
        }
        LuaApi.PushInteger(Pointer, raiseAtLevel);
        LuaApi.PushCClosure(Pointer, LuaHelper.Call, 2);
    }

    /// <summary>Pushes a bound binary operator: as a callable raising at level 1, after the native helper has refused
    /// two different bound types (with <paramref name="verb"/> in the message, "add"; null for __eq: unequal).</summary>
    internal void PushOperator(LuaCallable callable, string? verb)
    {
        LuaApi.PushInteger(Pointer, Register(callable));
        LuaApi.PushInteger(Pointer, 1);
        if (verb == null) LuaApi.PushNil(Pointer);
        else LuaStrings.Push(Pointer, verb);
        LuaApi.PushCClosure(Pointer, LuaHelper.Operator, 3);
    }

    internal void SetField(int tableIndex, ReadOnlySpan<byte> key)
    {
        fixed (byte* k = key) LuaApi.SetFieldOfPlainTable(Pointer, tableIndex, k);
    }

    /// <summary>A registry reference to a field of a table held in the registry (read raw).</summary>
    internal int FieldRef(int tableRef, ReadOnlySpan<byte> key)
    {
        LuaApi.RawGetI(Pointer, LuaApi.RegistryIndex, tableRef);
        LuaStrings.Push(Pointer, key);
        LuaApi.RawGet(Pointer, -2);
        int r = PopReference();
        LuaApi.SetTop(Pointer, -2);
        return r;
    }

    int GlobalRef(ReadOnlySpan<byte> name)
    {
        LuaApi.RawGetI(Pointer, LuaApi.RegistryIndex, LuaApi.GlobalsSlot);
        LuaStrings.Push(Pointer, name);
        LuaApi.RawGet(Pointer, -2);
        int r = PopReference();
        LuaApi.SetTop(Pointer, -2);
        return r;
    }

    internal int NewWeakValuedTable()
    {
        LuaApi.CreateTable(Pointer, 0, 0);
        LuaApi.CreateTable(Pointer, 0, 1);
        LuaStrings.Push(Pointer, "v"u8);
        SetField(-2, "__mode"u8);
        LuaApi.SetMetatable(Pointer, -2);
        return PopReference();
    }

    void OpenStandardLibraries()
    {
        (string name, string open)[] libraries =
        [
            ("_G", "luaopen_base"), ("package", "luaopen_package"), ("coroutine", "luaopen_coroutine"),
            ("table", "luaopen_table"), ("string", "luaopen_string"), ("math", "luaopen_math"),
            ("utf8", "luaopen_utf8"), ("os", "luaopen_os"), ("debug", "luaopen_debug"),
        ];
        foreach (var (name, open) in libraries)
        {
            byte[] n = Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = n) LuaApi.RequireF(Pointer, p, LuaApi.Export(open), 1);
            LuaApi.SetTop(Pointer, -2);
        }
    }

    /// <summary>Runs one of the runtime's embedded scripts with arguments; returns a reference to its result.</summary>
    internal int RunBootScript(string name, Action pushArguments, int argCount = 1)
    {
        using var stream = typeof(LuaState).Assembly.GetManifestResourceStream("Pinwheel.Lua.Scripts." + name)
            ?? throw new InvalidOperationException($"missing embedded script {name}");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        byte[] source = memory.ToArray();
        byte[] chunk = Encoding.UTF8.GetBytes("@Pinwheel/" + name + "\0");
        int top = LuaApi.GetTop(Pointer);
        if (_tracebackRef != 0) LuaApi.RawGetI(Pointer, LuaApi.RegistryIndex, _tracebackRef);
        else LuaApi.PushNil(Pointer);
        int status;
        fixed (byte* s = source) fixed (byte* c = chunk) fixed (byte* mode = "t\0"u8)
            status = LuaApi.LoadBuffer(Pointer, s, (nuint)source.Length, c, mode);
        if (status == LuaApi.Ok)
        {
            pushArguments();
            status = ProtectedCall(argCount, 1, _tracebackRef != 0 ? top + 1 : 0);
        }
        if (status != LuaApi.Ok)
        {
            string text = LuaApi.Type(Pointer, -1) == LuaTypes.String ? LuaStrings.Read(Pointer, -1) : "?";
            LuaApi.SetTop(Pointer, top);
            throw new InvalidOperationException($"The runtime script {name} failed: {text}");
        }
        int result = PopReference();
        LuaApi.SetTop(Pointer, top);
        return result;
    }

    // ---- built-ins ----

    int ReadScriptForLua(LuaState state, IntPtr l)
    {
        string name = LuaArgs.String(l, 1);
        byte[]? bytes = ScriptReader?.Invoke(name);
        if (bytes == null) LuaApi.PushNil(l);
        else LuaStrings.Push(l, bytes);
        return 1;
    }

    /// <summary>The resume wrapper tells the watchdog which thread runs; the registry holds that thread, so the
    /// watchdog never sets a hook on a collected one.</summary>
    int ReportRunning(LuaState state, IntPtr l)
    {
        IntPtr thread = LuaApi.ToThread(l, 1);
        if (thread == IntPtr.Zero) return 0;
        LuaApi.PushValue(l, 1);
        LuaApi.RawSetI(l, LuaApi.RegistryIndex, _runningThreadRef);
        _watchdog!.Running(thread);
        return 0;
    }

    /// <summary>The watchdog's hook asks: the error text once the running call is over its time, else nothing.</summary>
    int Overdue(LuaState state, IntPtr l)
    {
        if (!_watchdog!.IsOverdue(l)) return 0;
        LuaStrings.Push(l, _watchdog.Message);
        return 1;
    }

    int WhereLooked(LuaState state, IntPtr l)
    {
        string hint = MissingScriptHint?.Invoke(LuaArgs.String(l, 1)) ?? "";
        LuaStrings.Push(l, hint.Length == 0 ? "" : " (" + hint + ")");
        return 1;
    }

    static int Print(LuaState state, IntPtr l)
    {
        LuaLog.Message(LuaArgs.String(l, 1));
        return 0;
    }

    public void Dispose()
    {
        if (_main == IntPtr.Zero) return;
        if (!IsMainThread) throw new InvalidOperationException("The Lua state must be closed on the thread that created it.");
        if (_callDepth > 0)
            throw new InvalidOperationException("The Lua state cannot be closed inside a call from Lua; close it after the call returns (Engine.Post).");
        Errors.LogRepeats();
        _watchdog?.Dispose();
        Types?.Close();
        LuaApi.Close(_main);
        _memory.Dispose();
        _main = _current = IntPtr.Zero;
        Objects.Clear();
        _callables.Clear();
        if (_self.IsAllocated) _self.Free();
    }
}
