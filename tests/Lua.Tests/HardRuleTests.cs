/*
 * Drives errors, exceptions, garbage collection and closing through calls that cross between Lua
 * and C#, and checks that each ends as a Lua error or a log entry. Most tests then make one more
 * ordinary call or read to show that the state still works. Toy and Gremlin supply the C# side,
 * and Toy.OnSqueak holds a Lua function that C# calls back.
 */
namespace Pinwheel.Lua.Tests;

/// <summary>Tries to make an error or exception cross the native boundary the wrong way.</summary>
public class HardRuleTests
{
    [Fact]
    public void Errors_nest_through_lua_csharp_lua_csharp_and_unwind_only_lua_frames()
    {
        using var t = new LuaTestState();
        var toy = new Toy();
        t.Lua.SetGlobal("toy", toy);
        // Each squeak calls back into Lua until depth reaches 5, where Fail throws under five
        // nested callbacks. The outer toy:Squeak('a') has no pcall around it, yet the chunk goes
        // on to its return: an error in a callback that C# invoked is logged at that border and
        // does not travel on to the caller.
        var r = t.Run("""
            local depth = 0
            toy.OnSqueak = function(text)
              depth = depth + 1
              if depth < 5 then toy:Squeak(text .. '>') else toy:Fail() end
            end
            toy:Squeak('a')
            local ok, e = pcall(toy.Fail, toy)
            return depth, ok, e
            """);
        Assert.Equal(5.0, r[0]);
        Assert.Equal(false, r[1]);
        Assert.Contains("Toy:Fail: the toy is broken", (string)r[2]!);
        Assert.Contains(t.Errors, e => e.Contains("Toy:Fail: the toy is broken"));
        Assert.Equal(3.0, t.Run("return toy:Add(1, 2)")[0]);
    }

    [Fact]
    public void Exceptions_in_metamethods_and_in_the_script_reader_become_lua_errors()
    {
        using var t = new LuaTestState();
        t.Lua.SetGlobal("g", new Gremlin());
        Assert.Contains("Gremlin:ToString: cannot print a gremlin", t.ErrorOf("return tostring(g)"));
        Assert.Contains("Gremlin.op_Addition: gremlins do not add up", t.ErrorOf("return g + g"));
        t.Lua.ScriptReader = _ => throw new IOException("the bundle is unreadable");
        Assert.Contains("require: the bundle is unreadable", t.ErrorOf("require('Comm/Main')"));
        // Inside Lua the reader's exception is an error that pcall can catch; called from C#, the
        // same failure gives null and a log entry.
        Assert.Null(t.Lua.DoFile("Comm/Main"));
        Assert.Contains(t.Errors, e => e.Contains("the bundle is unreadable"));
    }

    [Fact]
    public void A_collection_storm_during_calls_releases_object_slots_and_keeps_identity()
    {
        using var t = new LuaTestState();
        var keeper = new Toy("keeper");
        t.Lua.SetGlobal("keeper", keeper);
        // Collector steps every 1000 rounds make releases happen between calls instead of only at
        // the end. Two full collections follow because Lua runs an object's finalizer in one cycle
        // and frees the object in a later one.
        var r = t.Run("""
            local kept = keeper
            local sum = 0
            for i = 1, 20000 do
              local toy = Toy.New('t' .. i)
              toy.Friend = kept
              sum = sum + toy:Add(i, 1)
              if i % 1000 == 0 then collectgarbage('step', 100) end
            end
            collectgarbage()
            collectgarbage()
            return sum, rawequal(kept, keeper), kept.Name
            """);
        // Add(i, 1) sums i + 1 over 20000 rounds: 200,010,000 + 20,000 = 200,030,000. A slot
        // reused too early would show up as a wrong sum or a lost keeper.
        Assert.Equal(new object?[] { 20000.0 * 20001 / 2 + 20000, true, "keeper" }, r);
        Assert.True(t.Lua.Objects.Count < 50, $"{t.Lua.Objects.Count} objects still held after collection");
    }

    [Fact]
    public void Closing_the_state_from_inside_a_call_from_lua_is_refused()
    {
        using var t = new LuaTestState();
        Toy.Hook = t.Lua.Dispose;
        try
        {
            Assert.Contains("Toy.RunHook: The Lua state cannot be closed inside a call from Lua", t.ErrorOf("Toy.RunHook()"));
            // The hook is static, so it is cleared even on failure; otherwise it would keep this
            // state's Dispose and reach other tests.
            Assert.False(t.Lua.IsClosed);
        }
        finally { Toy.Hook = null; }
    }

    [Fact]
    public void Calls_from_lua_into_a_closed_reference_or_after_close_do_not_crash()
    {
        // There is no using here, because the test closes the state itself while the toy still
        // holds delegates to Lua functions.
        var t = new LuaTestState();
        var toy = new Toy();
        t.Lua.SetGlobal("toy", toy);
        t.Run("toy.Bounced:Add(function(_, h) error('late ' .. h) end) toy.OnSqueak = function() error('late squeak') end");
        t.Dispose();
        Assert.Equal(0, toy.Bounce(1));
        // Returning without an exception is the whole check.
        toy.Squeak("ignored");
    }

    [Fact]
    public void Endless_recursion_through_csharp_stops_with_a_lua_error_not_a_stack_overflow()
    {
        using var t = new LuaTestState();
        var toy = new Toy();
        t.Lua.SetGlobal("toy", toy);
        t.Run("depth = 0 toy.OnSqueak = function(s) depth = depth + 1 toy:Squeak(s) end");
        toy.Squeak("again");
        Assert.Contains(t.Errors, e => e.Contains("stack overflow"));
        // The exact depth depends on the stack limit, so the test only asks that calls really
        // nested before the error came.
        Assert.True((double)t.Run("return depth")[0]! > 10);
        Assert.Equal(3.0, t.Run("return toy:Add(1, 2)")[0]);
    }

    [Fact]
    public void A_delegate_dropped_by_its_owner_releases_its_lua_function()
    {
        using var t = new LuaTestState();
        var toy = new Toy();
        t.Lua.SetGlobal("toy", toy);
        // Each round makes a distinct string of about 100,000 bytes that its closure keeps alive,
        // some 30 MB over 300 rounds. Every assignment drops the previous delegate on the C# side.
        t.Run("for i = 1, 300 do local big = string.rep('x', 100000) .. i toy.OnSqueak = function() return big end end");
        long held = t.Lua.MemoryBytes;
        toy.OnSqueak = null;
        // The .NET finalizers must run first, since until a dropped delegate lets go of its
        // reference Lua still counts the function as in use and its collector frees nothing.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        t.Lua.Collect();
        t.Lua.Collect();
        Assert.True(t.Lua.MemoryBytes < held - 20_000_000, $"{held} bytes before, {t.Lua.MemoryBytes} after the owner let go");
    }
}
