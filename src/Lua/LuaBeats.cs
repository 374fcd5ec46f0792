using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua;

/// <summary>
/// Runs the Lua beats "UpdateBeat", "LateUpdateBeat" and "FixedUpdateBeat" (Lua objects with
/// <c>Add(fn, self)</c> and <c>Remove(fn, self)</c>). The engine drives them once per frame, after the
/// updates, and once per fixed step; a failing listener is logged and the rest still run.
/// </summary>
public sealed class LuaBeats
{
    readonly LuaState _state;
    readonly int _update, _lateUpdate, _fixedUpdate;

    internal LuaBeats(LuaState state)
    {
        _state = state;
        int runners = state.RunBootScript("Beat.lua", () =>
            state.PushCallable(new BuiltinCallable("beat", (s, l) =>
            {
                s.ReportScriptError(LuaArgs.String(l, 2), LuaArgs.String(l, 1));
                return 0;
            })));
        _update = state.FieldRef(runners, "update"u8);
        _lateUpdate = state.FieldRef(runners, "lateUpdate"u8);
        _fixedUpdate = state.FieldRef(runners, "fixedUpdate"u8);
        LuaApi.Unref(state.Pointer, LuaApi.RegistryIndex, runners);
    }

    public void Update() => Run(_update, "UpdateBeat");

    public void LateUpdate() => Run(_lateUpdate, "LateUpdateBeat");

    public void FixedUpdate() => Run(_fixedUpdate, "FixedUpdateBeat");

    void Run(int runner, string name)
    {
        if (_state.IsClosed) return;
        int top = _state.BeginCall(runner);
        if (_state.CallPrepared(top, 0, 0, name)) LuaApi.SetTop(_state.Pointer, top);
    }
}
