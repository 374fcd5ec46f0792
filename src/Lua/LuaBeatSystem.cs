namespace Pinwheel.Lua;

/// <summary>
/// Drives a state's beats from the engine's frame: "UpdateBeat" after the updates, "LateUpdateBeat" after the
/// after-updates, "FixedUpdateBeat" each fixed step. Also gives scripts the engine's clock and scenes as the
/// globals <c>Time</c> and <c>Scenes</c>. Removing the system stops the beats; the state stays open.
/// </summary>
public sealed class LuaBeatSystem(LuaState state) : EngineSystem
{
    public LuaState State { get; } = state;

    protected override void OnAttach()
    {
        State.SetGlobal("Time", Engine.Time);
        State.SetGlobal("Scenes", Engine.Scenes);
    }

    public override void Update() => State.Beats.Update();

    public override void AfterUpdate() => State.Beats.LateUpdate();

    public override void FixedStep() => State.Beats.FixedUpdate();
}
