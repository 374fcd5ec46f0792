namespace Pinwheel.Shell;

/// <summary>
/// The shell's process-wide values: the build configuration and its switches, the deployment settings and where
/// the next Lua runtime reads its scripts. The engine's own are reset by <see cref="ProcessState"/>.
/// </summary>
public static class ShellState
{
    public static void Reset()
    {
        AppConst.Reset();
        DeploymentSettings.Reset();
        LuaManager.ScriptSource = null;
    }
}
