/*
 * Runs faulty Lua snippets against bound C# types and checks the wording that reaches the script's
 * author. Each test makes its own LuaTestState and puts a C# object in a global; ErrorOf runs a
 * snippet that has to fail and hands back its message, while Run returns the results of one that
 * has to succeed. A mistake in a direct call comes back as that message, whereas errors in
 * handlers and delegates called from C# are collected in the state's Errors.
 */
namespace Pinwheel.Lua.Tests;

/// <summary>
/// Script mistakes against the bindings: each must be a Lua error with a clear message that pcall catches,
/// and the state must go on working afterwards.
/// </summary>
public class ScriptMistakeTests
{
    public static TheoryData<string, string> Mistakes => new()
    {
        { "toy:Add('a', 1)", "Toy:Add: bad argument 1 'a': integer expected, got string" },
        { "toy:Add(1.5, 1)", "Toy:Add: bad argument 1 'a': number 1.5 has no integer representation" },
        { "toy:Add(2^40, 1)", "Toy:Add: bad argument 1 'a': 1099511627776 is out of range for Int32" },
        { "toy:Add(1)", "Toy:Add: takes 2 argument(s), got 1" },
        { "toy:Add(1, 2, 3)", "Toy:Add: takes at most 2 argument(s), got 3" },
        { "toy.Add(1, 2)", "Toy:Add: self is number (call it with ':' on a Toy)" },
        { "toy.Add(nil, 1, 2)", "Toy:Add: self is nil (call it with ':' on a Toy)" },
        { "toy.Add(Box.New(), 1, 2)", "Toy:Add: bad self: Toy expected, got Box" },
        { "toy.Add(Robot.New(), 1, 2) toy.Add(Workshop, 1, 2)", "Toy:Add: bad self: Toy expected, got table" },
        { "Toy.Sum(1, 2, 3, 4)", "Toy.Sum: takes at most 3 argument(s), got 4" },
        { "toy.Name = 5", "Toy.Name: bad argument 1 'value': string expected, got number" },
        { "toy.Friend = 'x'", "Toy.Friend: bad argument 1 'value': Toy expected, got string" },
        { "toy.Friend = Box.New(1, 1)", "Toy.Friend: bad argument 1 'value': Toy expected, got Box" },
        { "return toy.Nope", "Toy has no member 'Nope'" },
        { "toy.Nope = 1", "Toy has no member 'Nope'" },
        { "toy.Serial = 1", "Toy.Serial is read-only" },
        { "toy:Nope()", "Toy has no member 'Nope'" },
        { "return Toy.Nope", "Toy has no member 'Nope'" },
        { "return toy.ThrowingProperty", "Toy.ThrowingProperty: the property broke" },
        { "toy:Fail()", "Toy:Fail: the toy is broken" },
        // raised from the native helper: a tail call still keeps the line, and so does a coroutine
        { "return toy:Fail()", "Toy:Fail: the toy is broken" },
        { "coroutine.wrap(function() toy:Fail() end)()", "test:1: Toy:Fail: the toy is broken" },
        { "local g = Gremlin.New() local _ = g + g", "Gremlin.op_Addition: gremlins do not add up" },
        { "local _ = Vector3.New(1, 2, 3).nope", "Vector3 has no member 'nope'" },
        { "local _ = Vector3.New(1, 2, 3).Magnitude()", "attempt to call a number value" },
        { "toy.Numbers[1] = 'x'", "list[]=: bad argument 3: integer expected, got string" },
        { "toy.Numbers[0] = 1", "index 0 is out of range 1..3 of integer[3]" },
        { "return toy.Numbers.Count", "a C# list has no member 'Count'" },
        { "toy.Bounced:Add(5)", "Add: bad argument 1 'handler': function expected, got number" },
        { "toy.OnSqueak = {}", "Toy.OnSqueak: bad argument 1 'value': function expected, got table" },
        { "local a = nil; return a.b.c", "attempt to index a nil value" },
        { "UpdateBeat:Add(nil)", "UpdateBeat:Add: function expected, got nil" },
        { "toy.Mood = Mood.Happy + 0.5", "has no integer representation" },
        { "local _ = Vector3.New(1, 2, 'z')", "Vector3.New: bad argument 3 'z': number expected, got string" },
        { "local _ = Vector3.New({ X = 1 }, 2)", "Vector3.New: bad argument 1 'value': Vector2 expected (field y: number expected, got nil)" },
        { "local _ = Box.New(1, 2):Area(1)", "Box:Area: takes at most 0 argument(s), got 1" },
        { "local _ = cjson.decode('{')", "cjson.decode: Expected object key string but found T_END at character 2" },
        { "local _ = cjson.encode(toy)", "Cannot serialise userdata: type not supported" },
    };

    [Theory, MemberData(nameof(Mistakes))]
    public void Each_mistake_is_a_lua_error_naming_type_member_and_argument(string code, string expected)
    {
        using var t = new LuaTestState();
        t.Lua.SetGlobal("toy", new Toy());
        // The cjson rows use it as a global, so it has to be set before the snippet runs.
        t.Run("cjson = require('cjson')");
        string message = t.ErrorOf(code);
        Assert.Contains(expected, message);
        // The position has to lead the message, chunk name and then line, even when the error was
        // raised by C# code such as Toy.Fail.
        Assert.StartsWith("test:1:", message);
        // The same state then runs a good call: 1 + 2 gives 3.0, a double, as Lua numbers arrive
        // in C#.
        Assert.Equal(3.0, t.Run("return toy:Add(1, 2)")[0]);
    }

    /// <summary>
    /// Makes good calls many times before the bad ones, so a check that works only on a member's
    /// first use would show up here.
    /// </summary>
    [Fact]
    public void The_first_good_call_does_not_change_how_a_later_bad_one_fails()
    {
        using var t = new LuaTestState();
        t.Lua.SetGlobal("toy", new Toy());
        // Each pass adds print and takes it off again, so after 100 passes no handler is left and
        // both Remove calls at the end return false.
        t.Run("for i = 1, 100 do toy:Add(i, i) toy.Mood = Mood.Happy toy.Bounced:Add(print) toy.Bounced:Remove(print) end");
        Assert.Contains("integer expected, got table", t.ErrorOf("toy:Add({}, 1)"));
        // Mood defines 0, 1 and 5, so 7 is a proper integer and still has to be refused.
        Assert.Contains("7 is not a value of Mood", t.ErrorOf("toy.Mood = 7"));
        Assert.Equal(false, t.Run("return toy.Bounced:Remove(print)")[0]);
        Assert.Equal(false, t.Run("return toy.Bounced:Remove(print)")[0]);
    }

    [Fact]
    public void A_huge_string_crosses_both_ways()
    {
        using var t = new LuaTestState();
        t.Lua.SetGlobal("toy", new Toy());
        // The character takes three bytes in UTF-8, so 4 * 1024 * 1024 copies have a Lua length of
        // 12 * 1024 * 1024. Comparing back with s proves the content as well as the length.
        var r = t.Run("local s = string.rep('加', 4 * 1024 * 1024) local back = toy:Echo(s) return #back, back == s");
        Assert.Equal(new object?[] { 12.0 * 1024 * 1024, true }, r);
        // Plain ASCII, so 8,000,000 characters make as many bytes, which is what string.len
        // counts.
        string big = new('x', 8_000_000);
        using var length = t.Lua.GetFunction("string.len")!;
        Assert.Equal(8_000_000.0, length.Invoke<double>(big));
    }

    [Fact]
    public void A_destroyed_engine_object_is_an_error_not_a_crash()
    {
        // Declared before the state so that it is disposed after it: using declarations unwind in
        // reverse order.
        using var host = new HeadlessHost();
        var bindings = new LuaBindings().Add<SceneObject>().Add<Transform>();
        using var t = new LuaTestState(bindings);
        var go = new SceneObject("doomed");
        t.Lua.SetGlobal("go", go);
        Assert.Equal("doomed", t.Run("return go.Name")[0]);
        // Lua still holds the object in go after this. IsDestroyed stays readable so that a script
        // can ask, while Name and SetActive raise errors.
        EngineObject.DestroyImmediate(go);
        Assert.Equal(true, t.Run("return go.IsDestroyed")[0]);
        Assert.Contains("SceneObject.Name: the SceneObject has been destroyed", t.ErrorOf("return go.Name"));
        Assert.Contains("SceneObject:SetActive: the SceneObject has been destroyed", t.ErrorOf("go:SetActive(true)"));
    }

    [Fact]
    public void Errors_inside_event_handlers_and_delegates_are_logged_and_the_caller_goes_on()
    {
        using var t = new LuaTestState();
        var toy = new Toy();
        t.Lua.SetGlobal("toy", toy);
        t.Run("toy.Bounced:Add(function() error('handler failed') end) toy.OnSqueak = function() local x = nil; x() end");
        // Bounce returns its handler count after raising the event, so 1 shows that the failing
        // handler neither threw into C# nor was detached.
        Assert.Equal(1, toy.Bounce(2));
        toy.Squeak("s");
        Assert.Contains(t.Errors, e => e.StartsWith("test:1: handler failed"));
        Assert.Contains(t.Errors, e => e.StartsWith("test:1: attempt to call a nil value (local 'x')"));
    }

    /// <summary>A class nobody bound, derived from a bound one: scripts know it only by that one's name.</summary>
    public sealed class UnboundGremlin : Gremlin;

    [Fact]
    public void Messages_name_types_as_scripts_know_them_not_as_csharp_does()
    {
        using (var t = new LuaTestState())
        {
            t.Lua.SetGlobal("toy", new Toy());
            t.Lua.SetGlobal("gremlin", new UnboundGremlin());
            Assert.Contains("Toy.Friend: bad argument 1 'value': Toy expected, got Gremlin", t.ErrorOf("toy.Friend = gremlin"));
        }
        // The dot call passes the part as self. The guard on file accepts 'safe/a', so only self
        // can be at fault, and the nested type is named with its outer class.
        using (var t = new LuaTestState(TestBindings.Kit))
            Assert.Contains("Kit:Store: bad self: Kit expected, got Kit.Part", t.ErrorOf("local kit = Kit.New() kit.Store(kit:Make('x'), 'safe/a')"));
    }
}
