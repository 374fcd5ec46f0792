using System.Runtime.InteropServices;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Interop;

/// <summary>
/// The only functions native Lua calls into C#. None raises a Lua error or lets an exception out, so no longjmp
/// ever crosses a managed frame: a failed call either returns (message, true) for the runtime's Lua code to raise,
/// or, reached through the native helper's <c>pw_call</c>, leaves the message on the stack for the helper to raise
/// from C once this frame is gone.
/// </summary>
static unsafe class NativeEntry
{
    /// <summary>A C closure whose first upvalue is the callable's id in its state; fails as (message, true).</summary>
    public static readonly delegate* unmanaged<IntPtr, int> Call = &CallEntry;

    /// <summary>What <see cref="LuaHelper.Call"/> calls with the callable's id (its upvalue 1; upvalue 2 is the
    /// call-stack level of the script's line); fails as -1 with the message on top.</summary>
    public static readonly delegate* unmanaged<IntPtr, int, int> RaisingCall = &RaisingCallEntry;

    /// <summary>The __gc of bound objects: releases the object's slot.</summary>
    public static readonly delegate* unmanaged<IntPtr, int> Collect = &CollectEntry;

    [UnmanagedCallersOnly]
    static int CallEntry(IntPtr l) => Dispatch(l, (int)LuaApi.ToInteger(l, LuaApi.UpvalueIndex(1), null), raising: false);

    [UnmanagedCallersOnly]
    static int RaisingCallEntry(IntPtr l, int id) => Dispatch(l, id, raising: true);

    static int Dispatch(IntPtr l, int id, bool raising)
    {
        LuaCallable? callable = null;
        LuaState state;
        try { state = LuaState.FromThread(l); }
        catch (Exception e) { return ReturnError(l, null, e, raising); }
        var outer = state.Enter(l, raising);
        try
        {
            callable = state.Callable(id);
            return callable.Invoke(state, l);
        }
        catch (Exception e)
        {
            return ReturnError(l, callable, e, raising);
        }
        finally
        {
            state.Leave(outer);
        }
    }

    [UnmanagedCallersOnly]
    static int CollectEntry(IntPtr l)
    {
        try
        {
            if (LuaApi.Type(l, 1) == LuaTypes.Userdata)
                LuaState.FromThread(l).Objects.Release(*(int*)LuaApi.ToUserdata(l, 1));
        }
        catch (Exception e)
        {
            // a finalizer has nobody to report to but the log
            LuaLog.Exception(e, "Lua __gc");
        }
        return 0;
    }

    static int ReturnError(IntPtr l, LuaCallable? callable, Exception e, bool raising)
    {
        try
        {
            LuaApi.SetTop(l, 0);
            LuaStrings.Push(l, ErrorText(callable, e));
            if (raising) return -1;
            LuaApi.PushBoolean(l, 1);
            return 2;
        }
        catch
        {
            return 0;
        }
    }

    internal static string ErrorText(LuaCallable? callable, Exception e)
    {
        string member = callable?.Name ?? "C# function";
        return e switch
        {
            LuaArgumentException a => $"{member}: bad {callable?.DescribeArgument(a.StackIndex) ?? "argument"}: {a.Message}",
            LuaCallException b => $"{member}: {b.Message}",
            _ => $"{member}: {PlainMessage(e)}",
        };
    }

    // Script authors read the failure, not .NET's names for it: no exception type, no "(Parameter 'x')" suffix.
    static string PlainMessage(Exception e)
    {
        string message = e.Message;
        if (e is ArgumentException { ParamName: { } name } && message.EndsWith($" (Parameter '{name}')", StringComparison.Ordinal))
            message = message[..^$" (Parameter '{name}')".Length];
        return message;
    }
}

/// <summary>A failure told to the script as it is, without the exception type (a destroyed object, bad JSON).</summary>
sealed class LuaCallException(string message) : Exception(message);
