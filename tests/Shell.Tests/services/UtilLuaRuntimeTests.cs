/*
 * Checks Util against a live Lua runtime started from a small Main.lua. CallMethod must reach a
 * function in a global table, and ClearMemory must run Lua's collector.
 */
using Pinwheel.Shell;
using Pinwheel.Tests.Shell.LuaHosting;

namespace Pinwheel.Tests.Shell.Services;

/// <summary>Util's helpers that reach the running Lua runtime.</summary>
[Collection(LuaRuntimeCollection.Name)]
public class UtilLuaRuntimeTests
{
    [Fact]
    public void CallMethod_calls_module_functions_of_the_runtime_and_ClearMemory_collects_lua_garbage()
    {
        using var rig = new LuaRig(new Dictionary<string, string>
        {
            ["Comm/Main.lua"] = """
                Game = { Add = function(a, b) return a + b, "sum" end }
                function Main() end
                """,
        });
        _ = LuaManager.Instance;
        Assert.Equal([5.0, "sum"], Util.CallMethod("Game", "Add", 2, 3)!);
        // A function missing from an existing table gives null, not an error.
        Assert.Null(Util.CallMethod("Game", "Missing"));

        var lua = LuaManager.Instance.Lua!;
        // Stopping the collector keeps the 20,000 dropped tables counted until ClearMemory runs;
        // the 500,000 bytes asked for below are 25 per table.
        lua.DoString("collectgarbage('stop') garbage = {} for i = 1, 20000 do garbage[i] = {} end garbage = nil");
        long before = lua.MemoryBytes;
        Util.ClearMemory();
        Assert.True(lua.MemoryBytes < before - 500_000, $"{before} bytes before, {lua.MemoryBytes} after");
    }
}
