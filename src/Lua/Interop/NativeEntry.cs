using System.Runtime.InteropServices;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Interop;

/// <summary>
/// The only functions native Lua calls into C#. Neither raises a Lua error nor lets an exception out: a failed
/// call returns (message, true) and the Lua-side wrapper that called it raises the error with <c>error</c>,
/// so no longjmp ever crosses a managed frame.
/// </summary>
static unsafe class NativeEntry
{
    /// <summary>A C closure whose first upvalue is the callable's id in its state.</summary>
    public static readonly delegate* unmanaged<IntPtr, int> Call = &CallEntry;

    /// <summary>The __gc of bound objects: releases the object's slot.</summary>
    public static readonly delegate* unmanaged<IntPtr, int> Collect = &CollectEntry;

    /// <summary>A value type's number field: reads it from the userdata block at upvalue 1's descriptor. It cannot
    /// fail, allocate or run Lua, so it needs neither the state nor the error protocol.</summary>
    public static readonly delegate* unmanaged<IntPtr, int> Field = &FieldEntry;

    [UnmanagedCallersOnly]
    static int FieldEntry(IntPtr l)
    {
        long descriptor = LuaApi.ToInteger(l, LuaApi.UpvalueIndex(1), null);
        void* block = LuaApi.Type(l, 1) == LuaTypes.Userdata ? LuaApi.ToUserdata(l, 1) : null;
        Binding.ValueFields.Push(l, block, block == null ? 0 : LuaApi.RawLength(l, 1), descriptor);
        return 1;
    }

    [UnmanagedCallersOnly]
    static int CallEntry(IntPtr l)
    {
        LuaCallable? callable = null;
        LuaState state;
        try { state = LuaState.FromThread(l); }
        catch (Exception e) { return ReturnError(l, null, e); }
        var outer = state.Enter(l);
        try
        {
            callable = state.Callable((int)LuaApi.ToInteger(l, LuaApi.UpvalueIndex(1), null));
            return callable.Invoke(state, l);
        }
        catch (Exception e)
        {
            return ReturnError(l, callable, e);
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

    static int ReturnError(IntPtr l, LuaCallable? callable, Exception e)
    {
        try
        {
            LuaApi.SetTop(l, 0);
            LuaStrings.Push(l, ErrorText(callable, e));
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
