/*
 * Checks which parts of Lua's standard library a script can use in a state with the default test
 * bindings. One theory runs calls that must fail, one test covers binary chunks through load,
 * Require and DoString, and one pins results of the functions that remain.
 */
namespace Pinwheel.Lua.Tests;

public class SandboxTests
{
    /// <summary>
    /// A call counts as failing whether the function is absent, so that calling nil raises, or
    /// present and raising.
    /// </summary>
    public static TheoryData<string> WaysOut => new()
    {
        "return io.open('/etc/passwd')",
        "return os.execute('true')",
        "return os.getenv('HOME')",
        "return os.remove('/tmp/x')",
        "return os.exit(1)",
        "return debug.getinfo(1)",
        "return debug.getupvalue(print, 1)",
        "return debug.sethook(print, 'l')",
        "return debug.getregistry()",
        "return package.loadlib('liblua54.so', 'luaopen_os')",
        "return package.searchpath('x', './?.lua')",
        "return dofile('/etc/passwd')",
        "return loadfile('/etc/passwd')",
        "return string.dump(print)",
        "return require('io').open('/etc/passwd')",
        "return require('debug').getinfo(1)",
        "return require('os').execute('true')",
        "return luanet.import_type('System.IO.File')",
        "return import('System')",
    };

    [Theory, MemberData(nameof(WaysOut))]
    public void Each_way_out_fails(string code)
    {
        using var t = new LuaTestState();
        // Run requires the outer chunk itself to succeed, so an entry with a syntax error fails
        // the test instead of passing as a refusal.
        var r = t.Run($"return pcall(function() {code} end)");
        Assert.Equal(false, r[0]);
    }

    [Fact]
    public void Binary_chunks_are_refused_and_text_chunks_load()
    {
        using var t = new LuaTestState();
        // The raw string leaves the escapes to Lua, where \27 is the byte that marks a precompiled
        // chunk. The second load passes mode "b" with plain text and still gives 2, so the mode a
        // script asks for does not take effect.
        var r = t.Run("""
            local f, e = load("\27Lua\84\0\25\147\r\n\26\n")
            local g = load("return 1 + 1", "=x", "b")
            return f, e, g and g()
            """);
        Assert.Null(r[0]);
        Assert.Contains("attempt to load a binary chunk (mode is 't')", (string)r[1]!);
        Assert.Equal(2.0, r[2]);
        t.Scripts["Evil"] = "\u001bLua";
        // Require and DoString called from C# give null for such a chunk instead of throwing.
        Assert.Null(t.Lua.Require("Evil"));
        Assert.Contains(t.Errors, e => e.Contains("binary chunk"));
        Assert.Null(t.Lua.DoString("\u001bLuaT"));
    }

    [Fact]
    public void What_stays_works()
    {
        using var t = new LuaTestState();
        var r = t.Run("""
            local env = { x = 5 }
            local f = load("return x", "=env", "t", env)
            return type(os.time()), type(os.clock()), os.date('!%Y', 0), debug.traceback('m'):sub(1, 1),
                   f(), math.floor(2.5), string.format('%d', 3), utf8.char(21152), select('#', table.unpack({1, 2})),
                   coroutine.wrap(function() coroutine.yield(9) end)(), type(collectgarbage('count'))
            """);
        // The date is formatted in UTC by the leading '!', so time 0 gives 1970 in any time zone.
        // The value 5 comes from the env table passed to load, and code point 21152 is the
        // character 加.
        Assert.Equal(new object?[] { "number", "number", "1970", "m", 5.0, 2.0, "3", "加", 2.0, 9.0, "number" }, r);
    }
}
