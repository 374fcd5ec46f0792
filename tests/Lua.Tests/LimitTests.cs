/*
 * Runs scripts that exceed a time or memory limit and checks the error, the log entry and the next
 * call on the same state. Runaways and Greedy pair a label, used only in the test's name, with the
 * code to run. The tests that measure time limits exactly use a manual clock, while the runaway
 * loops run against the real one.
 */
using Pinwheel.Tests;

namespace Pinwheel.Lua.Tests;

/// <summary>Runaway and greedy scripts end in Lua errors; the state and the process go on.</summary>
public class LimitTests
{
    /// <summary>
    /// 64L &lt;&lt; 20 is 67,108,864 bytes, reported in messages as 64 MiB; 150 ms is reported as
    /// 0.15 s.
    /// </summary>
    static readonly LuaLimits Short = new() { CallTimeLimit = TimeSpan.FromMilliseconds(150), MemoryLimitBytes = 64L << 20 };

    /// <summary>
    /// Several cases try to outlive the stop itself. A pcall in a loop catches it and goes on, a
    /// resumed coroutine hands it back as a plain result, and the __tostring loop starts only once
    /// an error is being turned into text. The recursion case uses tail calls, which reuse their
    /// frame, so the stack does not grow and time is what ends it.
    /// </summary>
    public static TheoryData<string, string> Runaways => new()
    {
        { "plain loop", "while true do end" },
        { "loop calling C#", "local toy = Toy.New('t') while true do toy:Add(1, 2) end" },
        { "pcall catching the stop", "while true do pcall(function() while true do end end) end" },
        { "looping __tostring on the error object", "error(setmetatable({}, { __tostring = function() while true do end end }))" },
        { "coroutine.wrap", "coroutine.wrap(function() while true do end end)()" },
        { "resumed coroutine, then a loop", "local co = coroutine.create(function() while true do end end) coroutine.resume(co) while true do end" },
        { "deep recursion of Lua functions", "local function f(n) if n > 100 then return f(0) end return f(n + 1) end f(0)" },
    };

    [Theory, MemberData(nameof(Runaways))]
    public void A_runaway_call_is_stopped_with_a_traceback_and_the_next_call_runs(string _, string code)
    {
        using var t = new LuaTestState(limits: Short);
        Assert.Null(t.Lua.DoString(code, "runaway"));
        // Single demands one matching log entry, so a stop that is caught and raised again must
        // still be reported once.
        string error = Assert.Single(t.Errors, e => e.Contains("Lua call time limit of 0.15 s"));
        Assert.Contains("runaway:1:", error);
        Assert.Contains("stack traceback:", t.Log.Entries.Single(e => e.Level == LogLevel.Exception).StackTrace);
        // the next frame's call gets its own time
        Assert.Equal(3.0, t.Run("return Toy.New('t'):Add(1, 2)")[0]);
    }

    [Fact]
    public void Each_call_from_outside_gets_the_full_time_and_nested_calls_share_it()
    {
        // The script's work takes time only on the test's clock, so the limit is met or missed the same way on any machine.
        var clock = new ManualClock();
        using var t = new LuaTestState(limits: new LuaLimits { CallTimeLimit = TimeSpan.FromSeconds(1), Clock = clock });
        // Only this callback moves the clock, by the number of milliseconds the script passes.
        var toy = new Toy { Transform = ms => { clock.Advance(TimeSpan.FromMilliseconds(ms)); return ms; } };
        t.Lua.SetGlobal("toy", toy);
        t.Run("function busy(ms) toy:ApplyTransform(ms) end");
        using var busy = t.Lua.GetFunction("busy")!;
        // Three calls of 350 ms add up to 1050 ms, over the 1 s limit, so they pass only if the
        // time starts afresh for each call from C#.
        for (int i = 0; i < 3; i++) Assert.True(busy.Call(350.0), "a call under the limit was stopped");
        Assert.Empty(t.Errors);

        // a call from Lua into C# back into Lua runs inside the outer call's time: the third squeak passes the limit
        Assert.Null(t.Lua.DoString("squeaks = 0 toy.OnSqueak = function() squeaks = squeaks + 1 busy(450) end for i = 1, 5 do toy:Squeak('x') end", "nested"));
        Assert.Contains(t.Errors, e => e.Contains("Lua call time limit"));
        Assert.Equal(3.0, t.Run("return squeaks")[0]);
    }

    [Fact]
    public void The_watchdog_is_off_when_the_limit_is_zero()
    {
        using var t = new LuaTestState(limits: new LuaLimits { CallTimeLimit = TimeSpan.Zero });
        // The loop spins for 0.3 s of processor time, twice what Short allows, and the coroutine
        // shows that threads made without a limit run too.
        var r = t.Run("local c = os.clock() while os.clock() - c < 0.3 do end return coroutine.wrap(function() return 'done' end)()");
        Assert.Equal("done", r[0]);
    }

    /// <summary>
    /// The separator case asks for about 300 MiB, as each of the 100 Mi copies takes two letters
    /// and a comma. In the last case each rep(1000) makes a separate string, so the table's 1e5
    /// entries alone come to 100,000,000 bytes and pass the limit while it is being filled.
    /// </summary>
    public static TheoryData<string, string> Greedy => new()
    {
        { "string.rep of 200 MiB", "return string.rep('x', 200 * 1024 * 1024)" },
        { "string.rep with a separator", "return ('ab'):rep(100 * 1024 * 1024, ',')" },
        { "a growing table", "local t = {} for i = 1, 1e12 do t[i] = { i } end" },
        { "doubling a string", "local s = 'x' while true do s = s .. s end" },
        { "strings made by C# kept by Lua", "local toy, t = Toy.New('t'), {} for i = 1, 1e12 do t[i] = toy:Greet(('n'):rep(64), 16) end" },
        // the native helper raises the C# error at the limit: the message may itself be refused, never the process
        { "failing C# calls at the limit", "local toy, t = Toy.New('t'), {} for i = 1, 1e12 do t[i] = { i } local ok, e = pcall(toy.Fail, toy) if e:find('memory') then error(e, 0) end end" },
        { "table.concat", "local t = {} for i = 1, 1e5 do t[i] = ('y'):rep(1000) end return table.concat(t, '', 1, #t):rep(100)" },
    };

    [Theory, MemberData(nameof(Greedy))]
    public void A_script_passing_the_memory_limit_gets_not_enough_memory_and_the_state_recovers(string _, string code)
    {
        // The long time limit leaves memory as the limit these scripts meet first; the 64 MiB of
        // Short is kept.
        using var t = new LuaTestState(limits: Short with { CallTimeLimit = TimeSpan.FromSeconds(30) });
        // caught inside Lua, as a script may do
        var r = t.Run($"local ok, e = pcall(function() {code} end) return ok, tostring(e)");
        Assert.Equal(false, r[0]);
        Assert.Contains("not enough memory", (string)r[1]!);
        t.Lua.Collect();
        // Everything the script built is unreachable after the error, so a collection must bring
        // usage under 16 MiB, a quarter of the limit.
        Assert.InRange(t.Lua.MemoryBytes, 0, 16L << 20);
        // and uncaught: the log says which limit
        Assert.Null(t.Lua.DoString(code, "greedy"));
        Assert.Contains(t.Errors, e => e.Contains("not enough memory") && e.Contains("64 MiB"));
        Assert.Equal("hi you;", t.Run("return Toy.New('t'):Greet()")[0]);
    }

    [Fact]
    public void The_budget_counts_what_lua_counts_through_growth_shrinking_and_reused_blocks()
    {
        using var t = new LuaTestState();
        // The rounds mix growing and thinning tables, short-lived strings and bound values.
        // keep[round % 3] holds three tables at a time, so older ones become garbage while newer
        // ones live.
        t.Run("""
            local keep = {}
            for round = 1, 20 do
              local t = {}
              for i = 1, 3000 do t[i] = { i, tostring(i) .. 'x' } end
              local s = '' for i = 1, 200 do s = s .. 'ab' end
              keep[round % 3] = t
              for i = 1, 3000, 2 do t[i] = nil end
              t.grown = Vector3.New(round, 0, 0) + Vector3.one
              collectgarbage('step')
            end
            keep = nil
            collectgarbage()
            """);
        // The two counts must match to the byte: a resize or free booked with the wrong size would
        // leave a difference that grows with use.
        Assert.Equal(t.Lua.MemoryBytes, t.Lua.BudgetedBytes);
    }

    /// <summary>
    /// The requests are for 4 TiB and 3 * 2^40 bytes. The expected text is Lua's own length check
    /// and not the "not enough memory" of the limit, which shows that the size is refused before
    /// any block is asked for.
    /// </summary>
    [Theory]
    [InlineData("string.rep('x', 4 * 1024 * 1024 * 1024)")]
    [InlineData("('ab'):rep(1 << 40, ',')")]
    public void String_rep_past_what_lua_can_hold_is_refused_before_allocating(string call)
    {
        using var t = new LuaTestState(limits: Short);
        Assert.Contains("resulting string too large", t.ErrorOf($"return {call}"));
    }
}
