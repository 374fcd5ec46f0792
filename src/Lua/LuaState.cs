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
    IntPtr _l;
    GCHandle _self;
    readonly int _ownerThread = Environment.CurrentManagedThreadId;
    readonly List<LuaCallable> _callables = [];
    readonly ConcurrentQueue<int> _abandonedReferences = new();
    readonly int _tracebackRef, _lookupRef, _loadScriptRef, _requireRef;
    internal readonly int ObjectCacheRef, ClassRef, StaticsRef, IndexRef, SetIndexRef;

    internal ObjectTable Objects { get; } = new();
    internal BoundTypes Types { get; }
    internal IntPtr Pointer => _l;

    /// <summary>Gives a script's bytes by name ("Comm/Main.lua", "Comm/Util"), or null when there is none.</summary>
    public Func<string, byte[]?>? ScriptReader { get; set; }

    /// <summary>The per-frame beats "UpdateBeat", "LateUpdateBeat" and "FixedUpdateBeat".</summary>
    public LuaBeats Beats { get; }

    public bool IsClosed => _l == IntPtr.Zero;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _ownerThread;

    /// <param name="bindings">The C# types scripts may reach; nothing else is reachable.</param>
    public LuaState(LuaBindings? bindings = null)
    {
        _l = LuaApi.NewState();
        if (_l == IntPtr.Zero) throw new OutOfMemoryException("Lua could not create a state");
        _self = GCHandle.Alloc(this, GCHandleType.Normal);
        *LuaApi.ExtraSpace(_l) = GCHandle.ToIntPtr(_self);
        try
        {
            OpenStandardLibraries();
            ObjectCacheRef = NewWeakValuedTable();

            int runtime = RunBootScript("Runtime.lua", () =>
            {
                LuaApi.CreateTable(_l, 0, 2);
                PushCallable(new BuiltinCallable("require", ReadScriptForLua));
                SetField(-2, "readScript"u8);
                PushCallable(new BuiltinCallable("print", Print));
                SetField(-2, "print"u8);
            });
            _tracebackRef = FieldRef(runtime, "traceback"u8);
            IndexRef = FieldRef(runtime, "index"u8);
            SetIndexRef = FieldRef(runtime, "setindex"u8);
            _lookupRef = FieldRef(runtime, "lookup"u8);
            _loadScriptRef = FieldRef(runtime, "loadScript"u8);
            ClassRef = FieldRef(runtime, "class"u8);
            StaticsRef = FieldRef(runtime, "statics"u8);
            _requireRef = GlobalRef("require"u8);

            CJson.Open(this, runtime);
            Beats = new LuaBeats(this);
            Types = new BoundTypes(this, runtime);
            LuaApi.Unref(_l, LuaApi.RegistryIndex, runtime);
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
        int top = LuaApi.GetTop(_l);
        LuaApi.RawGetI(_l, LuaApi.RegistryIndex, _tracebackRef);
        byte[] source = Encoding.UTF8.GetBytes(code);
        byte[] name = Encoding.UTF8.GetBytes("=" + chunkName + "\0");
        int status;
        fixed (byte* s = source) fixed (byte* n = name) fixed (byte* mode = "t\0"u8)
            status = LuaApi.LoadBuffer(_l, s, (nuint)source.Length, n, mode);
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
        LuaStrings.Push(_l, fileName);
        if (!CallPrepared(top, 1, 1, fileName)) return null;
        // the loaded chunk replaces loadScript; call it with the handler still below it
        return CallAndCollect(top, 0, fileName);
    }

    /// <summary>Lua's <c>require</c>: the module's value (usually a table reference to dispose), or null.</summary>
    public object? Require(string moduleName)
    {
        int top = BeginCall(_requireRef);
        LuaStrings.Push(_l, moduleName);
        if (!CallPrepared(top, 1, 1, moduleName)) return null;
        object? result = LuaMarshal.ToObject(this, _l, -1);
        LuaApi.SetTop(_l, top);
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
        LuaApi.RawGetI(_l, LuaApi.RegistryIndex, LuaApi.GlobalsSlot);
        LuaStrings.Push(_l, name);
        LuaMarshal.Push(this, _l, value);
        if (CallPrepared(top, 3, 0, name)) LuaApi.SetTop(_l, top);
    }

    public LuaTable NewTable()
    {
        CheckUsable();
        LuaApi.CreateTable(_l, 0, 0);
        return new LuaTable(this, PopReference());
    }

    /// <summary>A full garbage collection.</summary>
    public void Collect()
    {
        CheckUsable();
        LuaApi.Gc(_l, LuaApi.GcCollect, 0);
    }

    public long MemoryBytes
    {
        get
        {
            CheckUsable();
            return LuaApi.Gc(_l, LuaApi.GcCountKb, 0) * 1024L + LuaApi.Gc(_l, LuaApi.GcCountRemainder, 0);
        }
    }

    object? Lookup(string path)
    {
        int top = BeginCall(_lookupRef);
        LuaStrings.Push(_l, path);
        if (!CallPrepared(top, 1, 1, path)) return null;
        object? value = LuaMarshal.ToObject(this, _l, -1);
        LuaApi.SetTop(_l, top);
        return value;
    }

    // ---- the protected-call machinery shared by references ----

    /// <summary>Pushes the message handler and the function held in a registry slot; returns the old top.</summary>
    internal int BeginCall(int functionRef)
    {
        CheckUsable();
        int top = LuaApi.GetTop(_l);
        LuaApi.RawGetI(_l, LuaApi.RegistryIndex, _tracebackRef);
        LuaApi.RawGetI(_l, LuaApi.RegistryIndex, functionRef);
        return top;
    }

    /// <summary>Calls the function pushed after <see cref="BeginCall"/>; on failure logs and restores the stack.</summary>
    internal bool CallPrepared(int top, int argCount, int resultCount, string context)
    {
        if (LuaApi.PCall(_l, argCount, resultCount, top + 1, 0, 0) == LuaApi.Ok) return true;
        ReportFailure(top, context);
        return false;
    }

    /// <summary>Calls and returns every result as C# values, restoring the stack.</summary>
    internal object?[]? CallAndCollect(int top, int argCount, string context)
    {
        if (!CallPrepared(top, argCount, LuaApi.MultipleResults, context)) return null;
        int count = LuaApi.GetTop(_l) - top - 1;
        var results = count == 0 ? [] : new object?[count];
        for (int i = 0; i < count; i++) results[i] = LuaMarshal.ToObject(this, _l, top + 2 + i);
        LuaApi.SetTop(_l, top);
        return results;
    }

    void ReportFailure(int top, string context)
    {
        string text = LuaApi.Type(_l, -1) == LuaTypes.String ? LuaStrings.Read(_l, -1) : "(error object is not a string)";
        LuaApi.SetTop(_l, top);
        LuaLog.Exception(LuaScriptException.FromHandlerText(text), context);
    }

    internal void ReportScriptError(string text, string context) =>
        LuaLog.Exception(LuaScriptException.FromHandlerText(text), context);

    // ---- references ----

    /// <summary>Pops the top value into a registry slot.</summary>
    internal int PopReference() => LuaApi.Ref(_l, LuaApi.RegistryIndex);

    /// <summary>Frees a registry slot now when possible, else at the next call on the main thread.</summary>
    internal void ReleaseReference(int reference)
    {
        if (IsClosed) return;
        if (IsMainThread) LuaApi.Unref(_l, LuaApi.RegistryIndex, reference);
        else _abandonedReferences.Enqueue(reference);
    }

    internal void CheckUsable()
    {
        if (!IsMainThread)
            throw new InvalidOperationException(
                $"The Lua state belongs to thread {_ownerThread} and was used from thread {Environment.CurrentManagedThreadId}; " +
                "post the work to the main thread (Engine.Post).");
        ObjectDisposedException.ThrowIf(IsClosed, this);
        while (_abandonedReferences.TryDequeue(out int r)) LuaApi.Unref(_l, LuaApi.RegistryIndex, r);
    }

    // ---- set-up helpers ----

    internal int Register(LuaCallable callable)
    {
        _callables.Add(callable);
        return _callables.Count - 1;
    }

    /// <summary>Pushes a C closure that calls the callable through the native entry.</summary>
    internal void PushCallable(LuaCallable callable)
    {
        LuaApi.PushInteger(_l, Register(callable));
        LuaApi.PushCClosure(_l, NativeEntry.Call, 1);
    }

    internal void SetField(int tableIndex, ReadOnlySpan<byte> key)
    {
        fixed (byte* k = key) LuaApi.SetFieldOfPlainTable(_l, tableIndex, k);
    }

    /// <summary>A registry reference to a field of a table held in the registry (read raw).</summary>
    internal int FieldRef(int tableRef, ReadOnlySpan<byte> key)
    {
        LuaApi.RawGetI(_l, LuaApi.RegistryIndex, tableRef);
        LuaStrings.Push(_l, key);
        LuaApi.RawGet(_l, -2);
        int r = PopReference();
        LuaApi.SetTop(_l, -2);
        return r;
    }

    int GlobalRef(ReadOnlySpan<byte> name)
    {
        LuaApi.RawGetI(_l, LuaApi.RegistryIndex, LuaApi.GlobalsSlot);
        LuaStrings.Push(_l, name);
        LuaApi.RawGet(_l, -2);
        int r = PopReference();
        LuaApi.SetTop(_l, -2);
        return r;
    }

    internal int NewWeakValuedTable()
    {
        LuaApi.CreateTable(_l, 0, 0);
        LuaApi.CreateTable(_l, 0, 1);
        LuaStrings.Push(_l, "v"u8);
        SetField(-2, "__mode"u8);
        LuaApi.SetMetatable(_l, -2);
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
            fixed (byte* p = n) LuaApi.RequireF(_l, p, LuaApi.Export(open), 1);
            LuaApi.SetTop(_l, -2);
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
        int top = LuaApi.GetTop(_l);
        if (_tracebackRef != 0) LuaApi.RawGetI(_l, LuaApi.RegistryIndex, _tracebackRef);
        else LuaApi.PushNil(_l);
        int status;
        fixed (byte* s = source) fixed (byte* c = chunk) fixed (byte* mode = "t\0"u8)
            status = LuaApi.LoadBuffer(_l, s, (nuint)source.Length, c, mode);
        if (status == LuaApi.Ok)
        {
            pushArguments();
            status = LuaApi.PCall(_l, argCount, 1, _tracebackRef != 0 ? top + 1 : 0, 0, 0);
        }
        if (status != LuaApi.Ok)
        {
            string text = LuaApi.Type(_l, -1) == LuaTypes.String ? LuaStrings.Read(_l, -1) : "?";
            LuaApi.SetTop(_l, top);
            throw new InvalidOperationException($"The runtime script {name} failed: {text}");
        }
        int result = PopReference();
        LuaApi.SetTop(_l, top);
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

    static int Print(LuaState state, IntPtr l)
    {
        LuaLog.Message(LuaArgs.String(l, 1));
        return 0;
    }

    public void Dispose()
    {
        if (_l == IntPtr.Zero) return;
        if (!IsMainThread) throw new InvalidOperationException("The Lua state must be closed on the thread that created it.");
        Types?.Close();
        LuaApi.Close(_l);
        _l = IntPtr.Zero;
        Objects.Clear();
        _callables.Clear();
        if (_self.IsAllocated) _self.Free();
    }
}
