/*
 * Checks the life of the Lua runtime that LuaManager owns: start-up, calls from C#, script errors,
 * closing and starting again. The first use of LuaManager.Instance creates the manager, which runs
 * Comm/Main and then its Main function; stepping the host afterwards drives the beats. Scripts set
 * record to print, and the tests read the printed lines in order from rig.Calls. Instance is
 * static, so a test that wants a second start closes the manager, destroys its object and asks for
 * Instance again. The last class checks the default script source without a runtime.
 */
using Pinwheel.Content;
using Pinwheel.Lua;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.LuaHosting;

[Collection(LuaRuntimeCollection.Name)]
public class LuaManagerTests
{
    /// <summary>
    /// The counter goes up in the late update, the last beat of a frame, so the three beats each
    /// record in the first frame and stay quiet later. That keeps a later "level" line last in the
    /// list. Add returns two values to show that both reach C#.
    /// </summary>
    const string StartupWithBeats = """
        record = print
        record("Comm/Main.lua")
        local beats = 0
        function Main()
          record("Main")
          UpdateBeat:Add(function() if beats < 1 then record("update") end end)
          LateUpdateBeat:Add(function() if beats < 1 then record("late update") end beats = beats + 1 end)
          FixedUpdateBeat:Add(function() if beats < 1 then record("fixed update") end end)
        end
        function OnLevelWasLoaded(name) record("level " .. name) end
        Game = { Add = function(a, b) return a + b, "sum" end }
        """;

    /// <summary>
    /// Start-up looks for Comm/Main, so the script given here is the one the manager runs first.
    /// </summary>
    static Dictionary<string, string> Startup(string main = StartupWithBeats) => new() { ["Comm/Main.lua"] = main };

    [Fact]
    public void Start_up_runs_the_start_up_script_then_Main_then_the_beats_and_each_scene_load_reaches_lua()
    {
        using var rig = new LuaRig(Startup());
        // Building the rig must not start the runtime; that is left to the first use of Instance
        // on the next line.
        Assert.False(LuaManager.IsInited);
        var manager = LuaManager.Instance;

        Assert.True(LuaManager.IsInited);
        Assert.Equal(["Comm/Main.lua", "Main"], rig.Calls);
        Assert.Equal("[LuaManager]", manager.SceneObject.Name);
        Assert.Equal(["lua_comm"], ((LuaLoader)manager.Reader!).Bundles.Keys);

        // A step of 0.02 is long enough for one fixed update, which comes before the update and
        // the late update.
        rig.Host.Step(0.02);
        Assert.Equal(["Comm/Main.lua", "Main", "fixed update", "update", "late update"], rig.Calls);

        // An empty scene is enough, since only its name is passed to OnLevelWasLoaded.
        rig.Host.Engine.Scenes.Register("Menu", _ => { });
        rig.Host.Engine.Scenes.LoadScene("Menu");
        rig.Host.Step();
        Assert.Equal("level Menu", rig.Calls[^1]);
        Assert.Same(manager, LuaManager.Instance);
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_starts_nothing()
    {
        using var rig = new LuaRig(Startup());
        var manager = LuaManager.Instance;
        // Added by hand while the first manager is alive. It has to remove its whole scene object,
        // not just itself, and must leave the first one as Instance.
        var second = new SceneObject("other").AddComponent<LuaManager>();
        rig.Host.Step();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Null(second.Lua);
        Assert.Same(manager, LuaManager.Instance);
        Assert.Single(rig.Calls, "Main");
    }

    [Fact]
    public void The_shell_requires_runs_and_calls_scripts_by_dotted_names()
    {
        var scripts = Startup();
        scripts["Comm/Util.lua"] = "return { name = 'util', ['加载'] = '......' }";
        // Returns two values, neither of them a table, to separate what RequireFile and DoFile do
        // with results.
        scripts["Comm/Twice.lua"] = "return 1, 'two'";
        using var rig = new LuaRig(scripts);
        var manager = LuaManager.Instance;

        using (var util = manager.RequireFile("Comm/Util")!)
        {
            Assert.Equal("util", util["name"]);
            Assert.Equal(new Dictionary<string, string> { ["name"] = "util", ["加载"] = "......" }, util.ToDictTable<string, string>());
            using var again = manager.RequireFile("Comm.Util")!;
            // The text of a Lua table contains its identity, so equal strings mean that the slash
            // and dotted names reached the same loaded module.
            Assert.Equal(util.ToString(), again.ToString());
        }
        // RequireFile hands back a table or null, so a script returning 1 gives null; DoFile below
        // returns both values, with the number as a double.
        Assert.Null(manager.RequireFile("Comm/Twice"));
        Assert.Equal([1.0, "two"], manager.DoFile("Comm/Twice.lua")!);
        // The dotted name is followed through the global table Game to its field Add. If the
        // function or the table before it is missing, the result is null and not an exception.
        Assert.Equal([5.0, "sum"], manager.CallFunction("Game.Add", 2, 3)!);
        Assert.Null(manager.CallFunction("Game.Nope"));
        Assert.Null(manager.CallFunction("Nope.Add"));
        manager.LuaGC();
        long settled = manager.Lua!.MemoryBytes;
        // With the collector stopped, the 10,000 dropped tables stay in memory until LuaGC
        // collects them explicitly. The growth is measured first, and at least half of it must
        // then be gone.
        manager.Lua.DoString("collectgarbage('stop') local t = {} for i = 1, 10000 do t[i] = {} end");
        long garbage = manager.Lua.MemoryBytes - settled;
        manager.LuaGC();
        // Measured against the settled state: the bound types' own tables grow with every binding set.
        Assert.True(manager.Lua.MemoryBytes - settled < garbage / 2);
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void Close_stops_the_beats_and_closes_the_state_and_bundles_and_a_new_manager_starts_again()
    {
        using var rig = new LuaRig(Startup("""
            record = print
            function Main() record("Main") UpdateBeat:Add(function() record("beat") end) end
            """));
        var manager = LuaManager.Instance;
        rig.Host.Step();
        var state = manager.Lua!;

        manager.Close();
        Assert.False(LuaManager.IsInited);
        // The state is kept in a local because manager.Lua is null after the close.
        Assert.True(state.IsClosed);
        Assert.Null(manager.Lua);
        Assert.Empty(ContentLibrary.Current.OpenBundles);
        // After the close these calls return null or do nothing, and a second Close is allowed.
        // The frames run below must not add another "beat".
        Assert.Null(manager.CallFunction("Main"));
        Assert.Null(manager.RequireFile("Comm/Main"));
        Assert.Null(manager.DoFile("Comm/Main"));
        manager.LuaGC();
        manager.Close();
        rig.Host.RunFrames(2);
        Assert.Equal(["Main", "beat"], rig.Calls);

        // The closed manager's object is still in the scene; it is destroyed so that Instance
        // makes a new one.
        EngineObject.DestroyImmediate(manager.SceneObject);
        Assert.NotSame(manager, LuaManager.Instance);
        rig.Host.Step();
        Assert.Equal(["Main", "beat", "Main", "beat"], rig.Calls);
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void Destroying_the_manager_from_inside_a_call_from_lua_closes_it_once_the_call_has_returned()
    {
        using var rig = new LuaRig(Startup("""
            record = print
            function Quit()
              EngineObject.DestroyImmediate(SceneObject.Find("[LuaManager]"))
              record("still running")
            end
            """));
        var manager = LuaManager.Instance;
        var state = manager.Lua!;

        // Quit destroys the manager while its own Lua code is on the call stack. A Lua state must
        // not be closed under a running function, so the close has to wait: "still running" is
        // recorded, the state is open on return, and the next step closes it.
        manager.CallFunction("Quit");
        Assert.Equal(["still running"], rig.Calls);
        Assert.False(LuaManager.IsInited);
        Assert.True(manager.IsDestroyed);
        Assert.False(state.IsClosed);
        rig.Host.Step();
        Assert.True(state.IsClosed);
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void A_script_error_is_logged_with_the_script_position_and_the_frames_go_on()
    {
        using var rig = new LuaRig(Startup("""
            record = print
            UpdateBeat:Add(function() record("beat") end)
            function Main()
              local missing = nil
              return missing.field
            end
            """));
        // Reading Instance is what starts the runtime; the error in Main must be logged rather
        // than thrown out of this line.
        Assert.True(LuaManager.Instance.Lua is not null);

        var error = Assert.Single(rig.Logged.Entries, e => e.Level == LogLevel.Exception);
        Assert.StartsWith("Comm/Main.lua:5: attempt to index a nil value (local 'missing')", error.Text);
        Assert.Contains("Comm/Main.lua:5: in", error.StackTrace);
        // The beat was added before Main failed, so three frames give three beats and the runtime
        // counts as started.
        rig.Host.RunFrames(3);
        Assert.Equal(["beat", "beat", "beat"], rig.Calls);
        Assert.True(LuaManager.IsInited);
    }

    [Fact]
    public void Without_a_start_up_script_the_runtime_still_starts_and_logs_the_missing_script()
    {
        using var rig = new LuaRig(new Dictionary<string, string> { ["Init.lua"] = "return 1" });
        // File.Delete accepts a file that is not there, so in either case start-up has no
        // Comm/Main to find.
        File.Delete(rig.ScriptRoot + "lua/lua_comm.unity3d");

        Assert.True(LuaManager.Instance.Lua is not null);
        Assert.Contains(rig.Logged.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("Comm/Main"));
        // The root bundle can still be read, so a missing start-up script does not disable the
        // rest.
        Assert.Equal([1.0], rig.Manager.DoFile("Init")!);
    }

    [Fact]
    public void Development_mode_runs_the_content_source_and_a_changed_script_on_the_next_start()
    {
        using var rig = new LuaRig(Startup("record = print function Main() record('first version') end"), build: false);
        // Set before the first use of Instance, since the manager picks its reader when it starts.
        LuaManager.ScriptSource = new LuaScriptSource(rig.ScriptRoot, rig.DataFolder, DevelopmentFolder: rig.Source);
        var manager = LuaManager.Instance;
        Assert.IsType<LuaSourceFolderReader>(manager.Reader);
        Assert.Equal(["first version"], rig.Calls);

        // The source is rewritten while the first manager runs; the new text takes effect with the
        // next manager, after this one is closed and destroyed.
        rig.WriteSource(Startup("record = print function Main() record('second version') end"));
        manager.Close();
        EngineObject.DestroyImmediate(manager.SceneObject);
        _ = LuaManager.Instance;
        Assert.Equal(["first version", "second version"], rig.Calls);
        Assert.Empty(ContentLibrary.Current.OpenBundles);
    }
}

[Collection(ProcessStateCollection.Name)]
public class LuaScriptSourceTests
{
    [Fact]
    public void The_default_source_is_the_installation_s_bundles_with_development_mode_off()
    {
        // No rig is used here: the paths compared are the process's own, so nothing in this test
        // may replace them.
        var source = LuaScriptSource.Installed;
        Assert.Equal(Util.DataPath, source.ScriptRoot);
        Assert.Equal(Pinwheel.IO.Folders.DataFolder, source.DataFolder);
        Assert.False(source.IsDevelopmentMode);
    }
}
