/*
 * Exercises the Lua state itself: strings, threads, error logging, script loading, lookups,
 * references, calls, coroutines and closing. Tests put scripts into t.Scripts under
 * slash-separated names, load them with require or DoFile, and reach functions and tables through
 * references that are disposed after use. A script error inside a call from C# is logged and gives
 * false or null, which the tests read back from t.Errors and t.Log. Misuse from C#, such as a
 * wrong thread, an unregistered type or a disposed reference, throws instead.
 */
namespace Pinwheel.Lua.Tests;

public class StateTests
{
    [Fact]
    public void Strings_cross_as_utf8_both_ways()
    {
        using var t = new LuaTestState();
        const string text = "加载......";
        t.Lua.SetGlobal("fromCSharp", text);
        // Lua's # counts bytes: two three-byte characters and six dots make 12, though the C#
        // string has a Length of 8. The emoji lies outside the basic plane, so it is a surrogate
        // pair in C# and four bytes in Lua.
        var r = t.Run("return fromCSharp, #fromCSharp, '中文' .. '🙂'");
        Assert.Equal(text, r[0]);
        Assert.Equal((double)System.Text.Encoding.UTF8.GetByteCount(text), r[1]);
        Assert.Equal("中文🙂", r[2]);
        // A Toy argument has to pick the Toy overload of Describe, and the non-ASCII name passes
        // through the constructor and back.
        Assert.Equal("toy 加载", t.Run("return Toy.New('加载'):Describe(Toy.New('加载'))")[0]);
    }

    /// <summary>
    /// Covers two ways in from another thread: a direct call on the state, and a C# delegate that
    /// wraps a Lua function. Both have to throw an InvalidOperationException that points to
    /// Engine.Post.
    /// </summary>
    [Fact]
    public void The_state_refuses_other_threads_with_an_instruction()
    {
        using var t = new LuaTestState();
        Exception? error = null;
        var thread = new Thread(() =>
        {
            // Caught here and checked after Join, because an unhandled exception on a plain thread
            // would end the test process.
            try { t.Lua.DoString("return 1"); }
            catch (Exception e) { error = e; }
        });
        thread.Start();
        thread.Join();
        Assert.Contains("Engine.Post", Assert.IsType<InvalidOperationException>(error).Message);
        // The refusal leaves the state usable on its own thread.
        Assert.Equal(1.0, t.Run("return 1")[0]);

        var toy = new Toy();
        t.Lua.SetGlobal("toy", toy);
        t.Run("toy.OnSqueak = function() end");
        // Cleared so that the exception from the first thread cannot satisfy the second check.
        error = null;
        var worker = new Thread(() =>
        {
            // Squeak looks like plain C#, but its delegate is the Lua function set above. The
            // refusal comes out through Squeak, unlike a script error in such a delegate, which is
            // logged.
            try { toy.Squeak("from a worker"); }
            catch (Exception e) { error = e; }
        });
        worker.Start();
        worker.Join();
        Assert.Contains("Engine.Post", Assert.IsType<InvalidOperationException>(error).Message);
    }

    [Fact]
    public void A_failing_call_logs_the_script_position_and_traceback_and_returns_a_neutral_result()
    {
        using var t = new LuaTestState();
        // The field access on nil stands on the script's fourth line, which the logged position
        // and the traceback both have to show.
        t.Scripts["Comm/Main"] = "local M = {}\nfunction M.Boom()\n  local x = nil\n  return x.y\nend\nreturn M";
        t.Run("Main = require('Comm.Main')");
        using var boom = t.Lua.GetFunction("Main.Boom")!;
        // The two ways to call fail differently for the caller: Call returns false and LazyCall,
        // which would return the results, gives null.
        Assert.False(boom.Call());
        Assert.Null(boom.LazyCall());
        // The same error twice is logged once and counted.
        var entries = t.Log.Entries.Where(e => e.Level == LogLevel.Exception).ToList();
        Assert.Single(entries);
        // The log holds one entry while the error counter goes up for both calls.
        Assert.Equal(2, t.Lua.Errors.Count);
        var entry = entries[0];
        Assert.Equal("Comm/Main.lua:4: attempt to index a nil value (local 'x') (in Main.Boom)", entry.Text);
        Assert.Contains("stack traceback:", entry.StackTrace);
        Assert.Contains("Comm/Main.lua:4: in", entry.StackTrace);
    }

    [Fact]
    public void Require_finds_scripts_through_the_reader_nests_caches_and_names_chunks()
    {
        using var t = new LuaTestState();
        var asked = new List<string>();
        var reader = t.Lua.ScriptReader!;
        // Wraps the reader to record the names it is asked for, which shows both how names are
        // normalised and whether the cache is used.
        t.Lua.ScriptReader = name => { asked.Add(name); return reader(name); };
        t.Scripts["Comm/Util"] = "return { where = function() return debug.traceback('x', 1):match('Comm/Util.lua:%d+') end }";
        // The same module is required once with a slash and once with a dot. Both have to resolve
        // to one script and one cached table.
        t.Scripts["Comm/Main"] = "local U = require('Comm/Util') return { util = U, again = require('Comm.Util') }";
        var main = Assert.IsType<LuaTable>(t.Lua.Require("Comm/Main.lua"));
        using (main)
        {
            using var util = (LuaTable)main["util"]!;
            using var again = (LuaTable)main["again"]!;
            // The two LuaTable objects are separate references to one Lua table, so they have to
            // compare equal and hash alike.
            Assert.Equal(util, again);
            Assert.Equal(util.GetHashCode(), again.GetHashCode());
        }
        // Each name appears once, without the .lua suffix and with slashes, although Comm/Util was
        // required twice.
        Assert.Equal(["Comm/Main", "Comm/Util"], asked);
        Assert.Equal("Comm/Util.lua:1", t.Run("return require('Comm.Util').where()")[0]);

        Assert.Null(t.Lua.Require("Missing/Thing"));
        Assert.Contains(t.Errors, e => e.Contains("module 'Missing/Thing' not found") && e.Contains("no script 'Missing/Thing' in the script bundles"));
        t.Scripts["Comm/Game"] = "local x = 1\nlocal Missing = require('Comm.Mising')\nreturn x";
        t.Lua.MissingScriptHint = name => $"no entry for {name} in the bundle";
        Assert.Null(t.Lua.DoFile("Comm/Game"));
        Assert.Contains(t.Errors, e => e.StartsWith("Comm/Game.lua:2: module 'Comm/Mising' not found: no script 'Comm/Mising' in the script bundles (no entry for Comm/Mising in the bundle)"));
        Assert.Null(t.Lua.DoFile("Missing/Other"));
        Assert.Contains(t.Errors, e => e.Contains("cannot open script 'Missing/Other'"));
    }

    [Fact]
    public void DoFile_runs_a_script_each_time_and_returns_its_results()
    {
        using var t = new LuaTestState();
        // The global counter survives between runs, so 1 and then 2 prove that DoFile does not
        // cache as require does. Without arguments the ... adds nothing, which leaves a single
        // result.
        t.Scripts["Game/Counter"] = "counter = (counter or 0) + 1 return counter, ...";
        Assert.Equal([1.0], t.Lua.DoFile("Game/Counter"));
        Assert.Equal([2.0], t.Lua.DoFile("Game/Counter"));
        // A script that does not compile gives null as well, and its log entry starts with the
        // chunk name and line.
        t.Scripts["Game/Broken"] = "this is not lua";
        Assert.Null(t.Lua.DoFile("Game/Broken"));
        Assert.Contains(t.Errors, e => e.StartsWith("Game/Broken.lua:1:"));
    }

    [Fact]
    public void Dotted_lookups_resolve_through_tables_and_metatables_and_give_null_when_missing()
    {
        using var t = new LuaTestState();
        // Inherited exists only behind the __index of Class, so a lookup that skipped metatables
        // would miss it.
        t.Run("Game = { Level = { Start = function(a, b) return a + b end } } " +
              "Class = setmetatable({}, { __index = { Inherited = function() return 'base' end } })");
        using var start = t.Lua.GetFunction("Game.Level.Start")!;
        Assert.Equal(5.0, start.Invoke<double>(2, 3));
        using var inherited = t.Lua.GetFunction("Class.Inherited")!;
        Assert.Equal("base", inherited.Invoke<string>());
        // A missing last name, a missing step on the way and a value of the wrong kind all give
        // null. The empty error list below shows that none of them is logged by default.
        Assert.Null(t.Lua.GetFunction("Game.Level.Stop"));
        Assert.Null(t.Lua.GetFunction("Game.Nothing.Deeper"));
        Assert.Null(t.Lua.GetTable("Game.Level.Start"));
        using var level = t.Lua.GetTable("Game.Level")!;
        Assert.NotNull(level.GetLuaFunction("Start"));
        Assert.Empty(t.Errors);

        Assert.Null(t.Lua.GetFunction("Missing", logMissing: true));
        Assert.True(t.Log.Contains("Lua function 'Missing' not found", LogLevel.Warning));
    }

    [Fact]
    public void References_have_identity_release_their_registry_slots_and_survive_only_until_disposed()
    {
        using var t = new LuaTestState();
        // Both tables have the same content, so the checks below can tell identity from equality
        // by value.
        t.Run("shared = { a = 1 } other = { a = 1 }");
        var one = t.Lua.GetTable("shared")!;
        var two = t.Lua.GetTable("shared")!;
        using var other = t.Lua.GetTable("other")!;
        Assert.Equal(one.ToString(), two.ToString());
        Assert.NotEqual(one.ToString(), other.ToString());
        Assert.StartsWith("table: 0x", one.ToString());
        Assert.True(one.Equals(two) && !one.Equals(other));
        Assert.Single(new HashSet<LuaTable> { one, two });

        // Measured before 2,000 tables are made and released. The limit of 64 KiB comes to about
        // 32 bytes for each, so registry slots that kept their tables alive would exceed it.
        long before = t.Lua.MemoryBytes;
        var many = Enumerable.Range(0, 2000).Select(_ => t.Lua.NewTable()).ToList();
        foreach (var r in many) r.Dispose();
        one.Dispose();
        two.Dispose();
        t.Lua.Collect();
        Assert.True(t.Lua.MemoryBytes < before + 64 * 1024, $"{t.Lua.MemoryBytes - before} bytes kept after disposing");
        // The Lua table still lives in the global shared; it is this reference that is dead.
        Assert.Throws<ObjectDisposedException>(() => one["a"]);
    }

    [Fact]
    public void Tables_read_and_convert_to_dictionaries()
    {
        using var t = new LuaTestState();
        // The __index function makes up a value for any missing key, so cfg["other"] shows that
        // reads from C# honour metatables.
        t.Run("cfg = setmetatable({ name = 'pinwheel', version = 3, on = true, [1] = 'first' }, { __index = function(_, k) return 'default ' .. k end })");
        using var cfg = t.Lua.GetTable("cfg")!;
        Assert.Equal("pinwheel", cfg["name"]);
        Assert.Equal("default other", cfg["other"]);
        Assert.Equal("first", cfg[1]);
        cfg["added"] = 4.5;
        Assert.Equal(4.5, t.Run("return cfg.added")[0]);
        // Keys and values are converted to text here: 3 becomes "3", true becomes "true" and the
        // integer key 1 becomes "1".
        var dict = cfg.ToDictTable<string, string>();
        Assert.Equal("pinwheel", dict["name"]);
        Assert.Equal("3", dict["version"]);
        Assert.Equal("true", dict["on"]);
        Assert.Equal("first", dict["1"]);
        Assert.Null(cfg.GetMetaTable()?.GetLuaFunction("nothing"));
        using var meta = cfg.GetMetaTable()!;
        Assert.NotNull(meta.GetLuaFunction("__index"));
        // Length counts the sequence part, which holds only index 1; the named keys do not add to
        // it.
        Assert.Equal(1, cfg.Length);
    }

    [Fact]
    public void Function_calls_pass_values_in_order_and_collect_results()
    {
        using var t = new LuaTestState();
        t.Run("function echo(...) return ... end function make() return { x = 1 } end");
        using var echo = t.Lua.GetFunction("echo")!;
        var toy = new Toy("rex");
        var results = echo.LazyCall(1, "two", true, null, toy, 2.5f)!;
        // Numbers come back as double whatever they went in as, the null in the middle keeps its
        // place, and the toy returns as itself.
        Assert.Equal(new object?[] { 1.0, "two", true, null, toy, 2.5 }, results);

        using var make = t.Lua.GetFunction("make")!;
        using var made = make.Invoke<LuaTable>()!;
        Assert.Equal(1.0, made["x"]);

        // The step-by-step call has a fixed order: BeginPCall, the pushes, PCall, reading the
        // results, EndPCall. After EndPCall a push throws, as checked below.
        echo.BeginPCall();
        echo.PushObject(toy);
        echo.PushObject(made);
        Assert.True(echo.PCall());
        Assert.Equal(2, echo.ResultCount);
        Assert.Same(toy, echo.GetResult(0));
        using (var back = (LuaTable)echo.GetResult(1)!) Assert.Equal(made, back);
        echo.EndPCall();
        Assert.Throws<InvalidOperationException>(() => echo.PushObject(1));

        // Passing an unregistered type is a mistake on the C# side, so it throws to the caller.
        // The next line shows that the abandoned call leaves the state working.
        Assert.Contains("SecretThing is not registered", Assert.ThrowsAny<Exception>(() => echo.Call(new SecretThing())).Message);
        Assert.Equal(3.0, t.Run("return 3")[0]);
    }

    [Fact]
    public void Coroutines_call_into_csharp_and_an_error_inside_one_stays_inside()
    {
        using var t = new LuaTestState();
        // The first resume passes a = 1, so Add gives 2 and the coroutine yields it. The second
        // continues into Fail, and resume returns false with the message while the outer chunk
        // goes on.
        var r = t.Run("""
            local co = coroutine.create(function(a)
              local toy = Toy.New('co')
              local b = coroutine.yield(toy:Add(a, 1))
              toy:Fail()
            end)
            local ok1, v1 = coroutine.resume(co, 1)
            local ok2, e2 = coroutine.resume(co, 2)
            return ok1, v1, ok2, e2
            """);
        Assert.Equal(true, r[0]);
        Assert.Equal(2.0, r[1]);
        Assert.Equal(false, r[2]);
        Assert.Contains("Toy:Fail: the toy is broken", (string)r[3]!);
    }

    [Fact]
    public void Csharp_called_inside_a_coroutine_can_call_back_into_lua_but_not_yield_across_itself()
    {
        using var t = new LuaTestState();
        var toy = new Toy();
        t.Lua.SetGlobal("toy", toy);
        // The first three calls squeak and then yield 1, 2 and 3, which sum to 6. The fourth swaps
        // in a handler that yields while C# is on the stack; that error is logged, Squeak returns
        // normally and the coroutine runs on to 'finished'.
        var r = t.Run("""
            local heard = {}
            toy.OnSqueak = function(s) heard[#heard + 1] = s end
            local co = coroutine.wrap(function()
              for i = 1, 3 do toy:Squeak('co' .. i) coroutine.yield(i) end
              toy.OnSqueak = function() coroutine.yield('across') end
              toy:Squeak('x')
              return 'finished'
            end)
            local a, b, c, d = co(), co(), co(), co()
            return table.concat(heard, ','), a + b + c, d
            """);
        Assert.Equal(new object?[] { "co1,co2,co3", 6.0, "finished" }, r);
        Assert.True(t.Errors.Any(e => e.Contains("attempt to yield")), string.Join("\n", t.Log.Entries));
    }

    [Fact]
    public void Print_goes_to_the_log()
    {
        using var t = new LuaTestState();
        t.Run("print('a', 1, nil, true)");
        Assert.True(t.Log.Contains("a\t1\tnil\ttrue", LogLevel.Message));
    }

    [Fact]
    public void A_closed_state_refuses_calls_and_its_references_do_nothing_harmful()
    {
        // Without using, because closing the state is the step under test. Afterwards a call
        // through f has to throw, while disposing f must still be harmless.
        var t = new LuaTestState();
        t.Run("function f() end");
        var f = t.Lua.GetFunction("f")!;
        t.Dispose();
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        f.Dispose();
        Assert.True(t.Lua.IsClosed);
    }
}
