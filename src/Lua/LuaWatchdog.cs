using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua;

/// <summary>
/// Stops a call from C# into Lua that runs past the time limit. Scripts run without a hook, at full speed; a timer
/// thread watches the calls and, when one is over its time, sets a count hook on the Lua thread running then
/// (Lua lets another thread set a hook, as its own interpreter does from a signal). The hook is the runtime's Lua
/// function, which raises the error at the running line; it stays at every instruction until the call has ended,
/// so a pcall in the script cannot hold the error. Threads are known because every coroutine is made and resumed
/// through the runtime's wrappers, which report here.
/// </summary>
sealed class LuaWatchdog : IDisposable
{
    readonly object _lock = new();
    readonly TimeSpan _limit;
    readonly IntPtr _main;
    readonly TimeProvider _clock;
    readonly ITimer _timer;
    IntPtr _hook;
    IntPtr _running;
    volatile int _callSerial;
    volatile bool _inCall;
    volatile int _firedSerial = -1;
    int _seenSerial = -1;
    long _seenSince;
    bool _closed;

    public LuaWatchdog(IntPtr main, TimeSpan limit, TimeProvider clock)
    {
        _main = _running = main;
        _limit = limit;
        _clock = clock;
        var period = TimeSpan.FromTicks(Math.Clamp(limit.Ticks / 8, TimeSpan.FromMilliseconds(5).Ticks, TimeSpan.FromMilliseconds(250).Ticks));
        _timer = clock.CreateTimer(_ => Check(), null, period, period);
    }

    public string Message => $"the script ran longer than the Lua call time limit of {_limit.TotalSeconds:0.###} s and was stopped";

    /// <summary>A call from the outside begins (on the main Lua thread).</summary>
    public void CallStarting()
    {
        _callSerial++;
        _inCall = true;
    }

    public void CallEnded()
    {
        _inCall = false;
        if (_firedSerial != _callSerial && _running == _main) return;
        lock (_lock)
        {
            _running = _main;
            if (_firedSerial == _callSerial) LuaApi.SetHook(_main, IntPtr.Zero, 0, 0);
        }
    }

    /// <summary>The hook's question, on thread <paramref name="l"/>: true when the running call is over its time;
    /// otherwise the thread's hook is taken off (it was left from an earlier call).</summary>
    public bool IsOverdue(IntPtr l)
    {
        // the runtime arms the main thread's hook once at start, so its address is known here
        if (_hook == IntPtr.Zero) _hook = LuaApi.GetHook(l);
        if (_inCall && _firedSerial == _callSerial) return true;
        LuaApi.SetHook(l, IntPtr.Zero, 0, 0);
        return false;
    }

    public bool IsArmed => _hook != IntPtr.Zero;

    /// <summary>Keeps a new coroutine's hook function registered without its cost.</summary>
    public static void Unhook(IntPtr thread) => LuaApi.SetHook(thread, IntPtr.Zero, 0, 0);

    /// <summary>The runtime's resume wrapper: <paramref name="thread"/> runs from now on.</summary>
    public void Running(IntPtr thread)
    {
        lock (_lock)
        {
            _running = thread;
            if (_inCall && _firedSerial == _callSerial) LuaApi.SetHook(thread, _hook, LuaApi.HookCountMask, 1);
        }
    }

    void Check()
    {
        lock (_lock)
        {
            if (_closed || _hook == IntPtr.Zero) return;
            int serial = _callSerial;
            if (!_inCall || _firedSerial == serial)
            {
                _seenSerial = -1;
                return;
            }
            long now = _clock.GetTimestamp();
            if (serial != _seenSerial)
            {
                _seenSerial = serial;
                _seenSince = now;
                return;
            }
            if (_clock.GetElapsedTime(_seenSince, now) < _limit) return;
            _firedSerial = serial;
            LuaApi.SetHook(_running, _hook, LuaApi.HookCountMask, 1);
            if (_running != _main) LuaApi.SetHook(_main, _hook, LuaApi.HookCountMask, 1);
        }
    }

    /// <summary>Before the state closes: no hook is set on it afterwards.</summary>
    public void Dispose()
    {
        lock (_lock) _closed = true;
        _timer.Dispose();
    }
}
