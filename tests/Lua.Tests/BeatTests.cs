/*
 * Registers Lua functions on the update beats, fires the beats from C# and checks which listeners
 * ran, in what order, and how their errors were reported. One call to Beats.Update is one pass
 * over the listeners of UpdateBeat. What a later Run has to read is kept in Lua globals, because
 * each Run is a separate chunk and cannot see the locals of another. The second class follows a
 * repeating error through several passes.
 */
namespace Pinwheel.Lua.Tests;

public class BeatTests
{
    [Fact]
    public void Beats_call_listeners_with_their_self_and_a_failing_one_does_not_stop_the_others()
    {
        using var t = new LuaTestState();
        t.Run("""
            log = {}
            local obj = { name = 'obj' }
            function obj.tick(self) log[#log + 1] = self.name end
            UpdateBeat:Add(obj.tick, obj)
            UpdateBeat:Add(function() error('beat broke') end)
            UpdateBeat:Add(function() log[#log + 1] = 'plain' end)
            LateUpdateBeat:Add(function() log[#log + 1] = 'late' end)
            FixedUpdateBeat:Add(function() log[#log + 1] = 'fixed' end)
            """);
        t.Lua.Beats.Update();
        t.Lua.Beats.FixedUpdate();
        t.Lua.Beats.LateUpdate();
        Assert.Equal("obj,plain,fixed,late", t.Run("return table.concat(log, ',')")[0]);
        var error = Assert.Single(t.Log.Entries, e => e.Level == LogLevel.Exception);
        Assert.StartsWith("test:5: beat broke (in UpdateBeat)", error.Text);
        Assert.Contains("stack traceback:", error.StackTrace);
    }

    [Fact]
    public void Adding_and_removing_during_a_beat_is_safe()
    {
        using var t = new LuaTestState();
        t.Run("""
            log = {}
            function late() log[#log + 1] = 'late' end
            function a() log[#log + 1] = 'a'; UpdateBeat:Remove(b); UpdateBeat:Add(late); UpdateBeat:Remove(a) end
            function b() log[#log + 1] = 'b' end
            function c() log[#log + 1] = 'c' end
            UpdateBeat:Add(a) UpdateBeat:Add(b) UpdateBeat:Add(c)
            """);
        // In the first pass a removes b before its turn and adds late, which has to wait, while c
        // still runs. The second pass runs c and late, which gives a,c,c,late and a count of 2.
        t.Lua.Beats.Update();
        t.Lua.Beats.Update();
        Assert.Equal(new object?[] { "a,c,c,late", 2.0 }, t.Run("return table.concat(log, ','), UpdateBeat:Count()"));
        Assert.Equal(new object?[] { false, true }, t.Run("return UpdateBeat:Remove(a), UpdateBeat:Remove(c)"));
    }

    [Fact]
    public void The_same_function_with_two_selves_is_two_listeners()
    {
        using var t = new LuaTestState();
        t.Run("""
            n = 0
            local function add(self) n = n + self.by end
            local one, ten = { by = 1 }, { by = 10 }
            UpdateBeat:Add(add, one) UpdateBeat:Add(add, ten)
            t1 = function() UpdateBeat:Remove(add, ten) end
            """);
        // This pass adds 1 + 10 = 11; with ten's listener removed, the next adds 1 and makes 12.
        t.Lua.Beats.Update();
        t.Run("t1()");
        t.Lua.Beats.Update();
        Assert.Equal(12.0, t.Run("return n")[0]);
    }
}

public class ErrorReportTests
{
    [Fact]
    public void An_error_repeated_every_frame_is_logged_once_then_counted_and_the_newest_is_kept_for_display()
    {
        using var t = new LuaTestState();
        t.Run("UpdateBeat:Add(function() if frame == 5 then error('other') end error('same') end) frame = 0");
        for (int i = 1; i <= 6; i++)
        {
            t.Run($"frame = {i}");
            t.Lua.Beats.Update();
        }
        // Passes 1 to 4 fail with same: one is logged and 3 are counted for the warning. Pass 5
        // fails with other, and pass 6 logs same again because the error before it was different.
        Assert.Equal(["test:1: same (in UpdateBeat)", "test:1: other (in UpdateBeat)", "test:1: same (in UpdateBeat)"],
            t.Log.Entries.Where(e => e.Level == LogLevel.Exception).Select(e => e.Text));
        Assert.Single(t.Log.Entries, e => e.Level == LogLevel.Warning && e.Text == "the last Lua error came back 3 more times: test:1: same");
        Assert.Equal(6, t.Lua.Errors.Count);
        // The expected record borrows the actual traceback, so this compares the message and the
        // source alone.
        Assert.Equal(new LuaScriptError("test:1: same", t.Lua.Errors.Last!.Traceback, "UpdateBeat"), t.Lua.Errors.Last);
        Assert.StartsWith("stack traceback:", t.Lua.Errors.Last.Traceback);
    }
}
