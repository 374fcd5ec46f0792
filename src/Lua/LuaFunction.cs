using Pinwheel.Lua.Binding;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua;

/// <summary>
/// A reference to a Lua function. Every call is protected: an error is logged with its Lua traceback and the
/// call returns a neutral result (false, null or default).
/// </summary>
public sealed class LuaFunction : LuaReference
{
    int _stagedTop = -1;
    int _stagedArgs;

    internal LuaFunction(LuaState state, int reference) : base(state, reference, "function") { }

    /// <summary>The name it was looked up by ("Main.Boom"), used in logged errors; null when made otherwise.</summary>
    public string? Name { get; internal set; }

    string Context => Name ?? ToString();

    /// <summary>Calls with the arguments in order; false when the call failed.</summary>
    public bool Call(params object?[] args)
    {
        int top = Push(args);
        if (!State.CallPrepared(top, args.Length, 0, Context)) return false;
        LuaApi.SetTop(State.Pointer, top);
        return true;
    }

    public bool Call<T1>(T1 a)
    {
        int top = State.BeginCall(Reference);
        IntPtr l = State.Pointer;
        TypedValues<T1>.Push(State, l, a);
        return Finish(top, 1);
    }

    public bool Call<T1, T2>(T1 a, T2 b)
    {
        int top = State.BeginCall(Reference);
        IntPtr l = State.Pointer;
        TypedValues<T1>.Push(State, l, a);
        TypedValues<T2>.Push(State, l, b);
        return Finish(top, 2);
    }

    public bool Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        int top = State.BeginCall(Reference);
        IntPtr l = State.Pointer;
        TypedValues<T1>.Push(State, l, a);
        TypedValues<T2>.Push(State, l, b);
        TypedValues<T3>.Push(State, l, c);
        return Finish(top, 3);
    }

    /// <summary>Calls and converts the first result (for example <c>Invoke&lt;LuaTable&gt;()</c>); default on failure.</summary>
    public TResult? Invoke<TResult>(params object?[] args)
    {
        int top = Push(args);
        IntPtr l = State.Pointer;
        if (!State.CallPrepared(top, args.Length, 1, Context)) return default;
        try { return TypedValues<TResult>.Read(State, l, -1); }
        catch (LuaArgumentException e)
        {
            LuaLog.Exception(new InvalidCastException($"{Context} returned a value of the wrong kind: {e.Message}"), Context);
            return default;
        }
        finally { LuaApi.SetTop(l, top); }
    }

    /// <summary>Calls and returns every result (numbers as double, tables and functions as references), or null.</summary>
    public object?[]? LazyCall(params object?[] args)
    {
        int top = Push(args);
        return State.CallAndCollect(top, args.Length, Context);
    }

    // ---- staged call: BeginPCall, PushObject..., PCall, read results, EndPCall ----

    public void BeginPCall()
    {
        if (_stagedTop >= 0) throw new InvalidOperationException($"{this}: BeginPCall twice without EndPCall");
        _stagedTop = State.BeginCall(Reference);
        _stagedArgs = 0;
    }

    public void PushObject(object? value)
    {
        RequireStaged();
        LuaApi.CheckStack(State.Pointer, 4);
        LuaMarshal.Push(State, State.Pointer, value);
        _stagedArgs++;
    }

    /// <summary>Runs the staged call; its results stay readable with <see cref="GetResult"/> until EndPCall.</summary>
    public bool PCall()
    {
        RequireStaged();
        bool ok = State.CallPrepared(_stagedTop, _stagedArgs, LuaApi.MultipleResults, Context);
        _stagedArgs = -1;
        return ok;
    }

    public int ResultCount => _stagedArgs == -1 && _stagedTop >= 0 ? Math.Max(0, LuaApi.GetTop(State.Pointer) - _stagedTop - 1) : 0;

    public object? GetResult(int index) =>
        index >= 0 && index < ResultCount ? LuaMarshal.ToObject(State, State.Pointer, _stagedTop + 2 + index) : null;

    public void EndPCall()
    {
        if (_stagedTop < 0) return;
        LuaApi.SetTop(State.Pointer, _stagedTop);
        _stagedTop = -1;
    }

    void RequireStaged()
    {
        if (_stagedTop < 0 || _stagedArgs < 0) throw new InvalidOperationException($"{this}: call BeginPCall first");
    }

    int Push(object?[] args)
    {
        int top = State.BeginCall(Reference);
        IntPtr l = State.Pointer;
        LuaApi.CheckStack(l, args.Length + 4);
        try
        {
            foreach (var a in args) LuaMarshal.Push(State, l, a);
        }
        catch
        {
            LuaApi.SetTop(l, top);
            throw;
        }
        return top;
    }

    bool Finish(int top, int argCount)
    {
        if (!State.CallPrepared(top, argCount, 0, Context)) return false;
        LuaApi.SetTop(State.Pointer, top);
        return true;
    }
}
