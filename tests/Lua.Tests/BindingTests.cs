/*
 * Exercises the binding layer from both sides: C# puts an object into a Lua global, a snippet
 * works on it, and the test compares what Lua returned and then the state of the C# object.
 * Numbers come back as doubles, so whole results are written as 3.0. Tests about records, nested
 * types, hidden members and guards use TestBindings.Kit, while the others start LuaTestState
 * without naming a set. Refusals go through ErrorOf, which gives the message of a failing snippet.
 * Some members used here are static, so their values outlive a single Lua state.
 */
using System.Numerics;

namespace Pinwheel.Lua.Tests;

public class BindingTests
{
    /// <summary>
    /// The names run from 2 to 41 characters, and a collection every 50 rounds frees old ones, so
    /// memory gets reused for different text. A lookup that went by address alone would return an
    /// outdated name and raise the count of wrong results.
    /// </summary>
    [Fact]
    public void Strings_read_from_lua_are_their_own_text_however_often_lua_reuses_its_memory()
    {
        using var t = new LuaTestState();
        var toy = new Toy("rex");
        t.Lua.SetGlobal("toy", toy);
        // short names are remembered by where Lua keeps them; collected strings free that memory for others
        var r = t.Run("""
            local wrong = 0
            for i = 1, 3000 do
              local name = (i % 3 == 0 and 'b' or 'a') .. (i % 7) .. string.rep('x', i % 40)
              toy.Name = name
              if toy.Name ~= name then wrong = wrong + 1 end
              if i % 50 == 0 then collectgarbage() end
            end
            return wrong
            """);
        Assert.Equal(0.0, r[0]);
    }

    [Fact]
    public void Objects_cross_as_userdata_with_identity_properties_fields_and_methods()
    {
        using var t = new LuaTestState();
        var toy = new Toy("rex");
        t.Lua.SetGlobal("toy", toy);
        // rawequal bypasses equality metamethods, so it shows that reading Friend gives back the
        // same userdata as toy and not a second wrapper around the same object.
        var r = t.Run("""
            toy.Name = toy.Name .. '!'
            toy.Count = toy.Count + 3
            toy.Friend = toy
            return toy.Name, toy.Count, toy.Serial, toy:Add(2, 3), toy.Friend == toy, rawequal(toy.Friend, toy), tostring(toy)
            """);
        Assert.Equal(new object?[] { "rex!", 3.0, 7.0, 5.0, true, true, "Toy(rex!)" }, r);
        Assert.Same(toy, toy.Friend);
        Assert.Equal(3, toy.Count);
    }

    [Fact]
    public void Static_members_constants_and_constructors_sit_on_the_global_table_named_after_the_type()
    {
        using var t = new LuaTestState();
        // Workshop.Built is compared only with 0, because a static counter may already include
        // builds made by other tests.
        var r = t.Run("""
            Toy.Shelf = 'bottom'
            local w = Workshop.Build('bob')
            return Toy.Shelf, Toy.MaxToys, Toy.Sum(1, 2, 3), w.Name, Workshop.Built > 0, Toy.New().Name, Robot.New().Battery
            """);
        Assert.Equal(new object?[] { "bottom", 12.0, 6.0, "bob", true, "toy", 100.0 }, r);
        Assert.Equal("bottom", Toy.Shelf);
    }

    [Fact]
    public void Subclasses_get_their_own_members_and_inherited_ones()
    {
        using var t = new LuaTestState();
        var robot = new Robot { Name = "r2" };
        t.Lua.SetGlobal("robot", robot);
        Assert.Equal(new object?[] { 100.0, "r2", 9.0 }, t.Run("return robot.Battery, robot.Name, robot:Add(4, 5)"));
        // A Robot argument finds the overload that takes a Toy, so a subclass instance matches a
        // base class parameter.
        Assert.Equal("toy r2", t.Run("return Toy.New():Describe(robot)")[0]);
    }

    [Fact]
    public void Enums_are_numbers_under_their_names_and_undefined_numbers_are_refused()
    {
        using var t = new LuaTestState();
        var toy = new Toy();
        t.Lua.SetGlobal("toy", toy);
        var r = t.Run("toy.Mood = Mood.Grumpy return Mood.Happy, toy.Mood, Sides.Left, Sides.Right");
        Assert.Equal(new object?[] { 1.0, 5.0, 1.0, 2.0 }, r);
        Assert.Equal(Mood.Grumpy, toy.Mood);
        // Mood refuses 3 because no member has that number, while Sides accepts the same 3 below
        // as Left | Right, which is 1 | 2.
        Assert.Contains("3 is not a value of Mood", t.ErrorOf("toy.Mood = 3"));
        t.Run("toy.Sides = Sides.Left | Sides.Right");
        Assert.Equal(Sides.Left | Sides.Right, toy.Sides);
        Assert.Contains("Mood has no member 'Sad'", t.ErrorOf("return Mood.Sad"));
    }

    [Fact]
    public void Value_types_cross_as_table_copies()
    {
        using var t = new LuaTestState();
        var toy = new Toy { Position = new Vector3(1, 2, 3) };
        t.Lua.SetGlobal("toy", toy);
        // Assigning p moves the toy to X 100, and Move by (1, 1, 1) takes it on to (101, 3, 4) and
        // returns that, so moved.Y is 3. p still holds 100 and therefore differs from the
        // position. The box of 2 by 3 has area 6, and adding (1, 1) stores (3, 4).
        var r = t.Run("""
            local p = toy.Position
            p.X = 100                       -- a copy: the toy does not move
            local unchanged = toy.Position.X
            toy.Position = p                -- assigning back moves it
            local moved = toy:Move(Vector3.New(1, 1, 1))
            local box = Box.New(2, 3)
            toy.Box = box + Box.New(1, 1)
            return unchanged, toy.Position.X, moved.Y, box:Area(), toy.Box.Width, toy.Position ~= p, Vector3.New(1,2,3) == Vector3.New(1,2,3)
            """);
        Assert.Equal(new object?[] { 1.0, 101.0, 3.0, 6.0, 3.0, true, true }, r);
        Assert.Equal(new Vector3(101, 3, 4), toy.Position);
        Assert.Equal(new Box(3, 4), toy.Box);
        t.Run("toy.Position = { X = 5, Y = 6, Z = 7 }");
        Assert.Equal(new Vector3(5, 6, 7), toy.Position);
        // A table has to supply all the fields; a missing one is an error and does not count as
        // zero.
        Assert.Contains("Vector3 expected (field z: number expected, got nil)", t.ErrorOf("toy.Position = { X = 1, Y = 2 }"));
    }

    /// <summary>
    /// The constructor takes a and b, but the only property is A, so the values needed to rebuild a
    /// copy cannot be read from it.
    /// </summary>
    struct Sealed
    {
        readonly int _a;
        public Sealed(int a, int b) => _a = a + b;
        public readonly int A => _a;
    }

    [Fact]
    public void A_struct_without_public_fields_or_a_constructor_of_its_properties_is_refused_at_registration()
    {
        Assert.Contains("Sealed has no public fields and no constructor of its properties",
            Assert.Throws<ArgumentException>(() => new LuaBindings().Add<Sealed>()).Message);
    }

    [Fact]
    public void A_positional_record_crosses_as_a_table_of_its_constructors_properties()
    {
        using var t = new LuaTestState(TestBindings.Kit);
        var toy = new Toy("rex");
        t.Lua.SetGlobal("toy", toy);
        // far is made while the distance is still 3, so it keeps 3 + 2 = 5 after s.Distance
        // becomes 10. Label follows the present distance, as rex@10 shows, and rawget finds no
        // entry for it, so it is worked out on access and not stored in the table.
        var r = t.Run("""
            local s = Sighting.New(toy, Vector2.New(1, 2), 3)
            local far = s:Farther(2)
            s.Distance = 10
            return s.Toy == toy, s.Point.Y, far.Distance, s.Label, far.Label, Kit.Describe(s), Kit.Describe({ Toy = toy, Point = { X = 0, Y = 0 }, Distance = 1 }),
                   s == Sighting.New(toy, Vector2.New(1, 2), 10), rawget(s, 'Label')
            """);
        Assert.Equal(new object?[] { true, 2.0, 5.0, "rex@10", "rex@5", "rex at 10", "rex at 1", true, null }, r);
        Assert.Contains("Kit.Describe: bad argument 1 's': Sighting expected (field distance: number expected, got nil)",
            t.ErrorOf("Kit.Describe({ Toy = toy, Point = Vector2.New(0, 0) })"));
        Assert.Contains("Sighting.Label is read-only", t.ErrorOf("Sighting.New(toy, Vector2.New(0, 0), 1).Label = 'x'"));
    }

    [Fact]
    public void A_type_nested_in_a_bound_type_sits_on_that_types_table()
    {
        using var t = new LuaTestState(TestBindings.Kit);
        // The bare global Part reads as nil, since the nested type sits on Kit; errors and the
        // reference use the full path Kit.Part.
        var r = t.Run("local p = Kit.Part.New('wheel') return p.Name, Kit.New():Make('axle').Name, Part, tostring(p)");
        Assert.Equal(new object?[] { "wheel", "axle", null, "part wheel" }, r);
        Assert.Contains("Kit.Part.New: bad argument 1 'name': string expected, got table", t.ErrorOf("Kit.Part.New({})"));
        Assert.Contains("## Kit.Part (class)", TestBindings.Kit.ApiReference());
    }

    [Fact]
    public void A_member_hidden_with_an_equals_sign_is_read_only_from_lua()
    {
        using var t = new LuaTestState(TestBindings.Kit);
        var kit = new Kit();
        t.Lua.SetGlobal("kit", kit);
        Assert.Equal(new object?[] { "kit", 4.0 }, t.Run("return kit.Label, kit.Parts"));
        Assert.Contains("Kit.Label is read-only", t.ErrorOf("kit.Label = 'mine'"));
        Assert.Contains("Kit.Parts is read-only", t.ErrorOf("kit.Parts = 1"));
        Assert.Equal(("kit", 4), (kit.Label, kit.Parts));
    }

    [Fact]
    public void A_guarded_argument_is_checked_before_the_call_and_a_refusal_is_a_lua_error()
    {
        using var t = new LuaTestState(TestBindings.Kit);
        t.Run("Kit.Save('notes.txt') Kit.New():Store('safe/b')");
        Assert.Equal("safe/b", Kit.LastFile);
        Assert.Contains("Kit.Save: '/etc/passwd' lies outside safe/", t.ErrorOf("Kit.Save('/etc/passwd')"));
        Assert.Contains("Kit:Store: '../x' lies outside safe/", t.ErrorOf("Kit.New():Store('../x')"));
        // Still the path of the last accepted call, which shows that neither refused call got as
        // far as storing its file.
        Assert.Equal("safe/b", Kit.LastFile);
        // Add and Guard accept an int check for a string parameter; the mismatch comes out when a
        // LuaState is built from the bindings. A wrong guard is thus found at start-up and not at
        // the first call.
        var wrong = new LuaBindings().Add<Kit>().Guard<int>(typeof(Kit), "file", n => n);
        Assert.Contains("the guard of 'file' on Kit checks Int32, but Save takes String",
            Assert.Throws<InvalidOperationException>(() => new LuaState(wrong).Dispose()).Message);
    }

    [Fact]
    public void Overloads_are_chosen_by_arity_then_by_exact_lua_types()
    {
        using var t = new LuaTestState();
        t.Lua.SetGlobal("toy", new Toy("pal"));
        // Lua's own number kinds decide here: 3 is an integer and 3.5 a float. Two arguments
        // select the overload by count, before types matter.
        var r = t.Run("return toy:Describe(3), toy:Describe(3.5), toy:Describe('x'), toy:Describe(toy), toy:Describe(1, 2)");
        Assert.Equal(new object?[] { "int 3", "double 3.5", "string x", "toy pal", "two 1 2" }, r);
        // one call site passing other types in turn: the choice follows the types every time
        r = t.Run("local out = {} for _, a in ipairs({ 'x', 3, toy, 'y', 2.5, toy }) do out[#out + 1] = toy:Describe(a) end return table.concat(out, ',')");
        Assert.Equal("string x,int 3,toy pal,string y,double 2.5,toy pal", r[0]);
        var error = t.ErrorOf("toy:Describe(true)");
        Assert.Contains("Toy:Describe: no overload takes (boolean); overloads:", error);
        Assert.Contains("(n: integer)", error);
        Assert.Contains("Toy.New: no overload takes (number, number)", t.ErrorOf("Toy.New(1, 2)"));
    }

    [Fact]
    public void Optional_parameters_take_their_defaults()
    {
        using var t = new LuaTestState();
        t.Lua.SetGlobal("toy", new Toy());
        Assert.Equal(new object?[] { "hi you;", "hi me;", "hi me;hi me;" },
            t.Run("return toy:Greet(), toy:Greet('me'), toy:Greet('me', 2)"));
    }

    [Fact]
    public void Arrays_and_lists_are_seen_by_reference_from_one()
    {
        using var t = new LuaTestState();
        var toy = new Toy();
        toy.Children.Add(new Toy("kid"));
        t.Lua.SetGlobal("toy", toy);
        // n refers to the C# array itself, so n[1] writes Numbers[0], and the sum 61 is 11 plus 50
        // from the other two items. Reading n[4], past the end, gives nil, which is also what
        // stops ipairs. Children[2] is one past the end of a list of one, so writing it appends.
        var r = t.Run("""
            local n = toy.Numbers
            n[1] = 11
            local sum = 0
            for i, v in ipairs(n) do sum = sum + v end
            toy.Children[2] = Toy.New('second')
            return #n, n[1], n[4], sum, #toy.Children, toy.Children[1].Name
            """);
        Assert.Equal(new object?[] { 3.0, 11.0, null, 61.0, 2.0, "kid" }, r);
        Assert.Equal(11, toy.Numbers[0]);
        Assert.Equal("second", toy.Children[1].Name);
        t.Run("toy.Numbers = { 4, 5 }");
        Assert.Equal([4, 5], toy.Numbers);
        Assert.Contains("index 9 is out of range 1..3 of integer[3]", t.ErrorOf("toy.Numbers = {1,2,3} toy.Numbers[9] = 1"));
        // With 2 children, index 5 would leave a gap, unlike the append one past the end above.
        Assert.Contains("index 5 is out of range 1..2 of Toy[2]", t.ErrorOf("toy.Children[5] = Toy.New()"));
    }

    /// <summary>
    /// A failure inside Lua must not reach the C# caller as an exception. When the function raises
    /// an error, returns the wrong type or its state is closed, ApplyTransform gives 0; the first
    /// two cases also leave a message in Errors.
    /// </summary>
    [Fact]
    public void Lua_functions_become_delegates_that_hold_their_function_until_the_owner_lets_go()
    {
        using var t = new LuaTestState();
        var toy = new Toy();
        t.Lua.SetGlobal("toy", toy);
        t.Run("heard = {} toy.OnSqueak = function(s) heard[#heard + 1] = s end toy.Transform = function(x) return x * 10 end");
        toy.Squeak("eek");
        toy.Squeak("加载");
        Assert.Equal(new object?[] { 2.0, "eek", "加载", 70.0 }, t.Run("return #heard, heard[1], heard[2], toy:ApplyTransform(7)"));
        Assert.Equal(70, toy.ApplyTransform(7));

        t.Run("toy.Transform = function(x) error('no transform for ' .. x) end");
        Assert.Equal(0, toy.ApplyTransform(3));
        Assert.Contains(t.Errors, e => e.StartsWith("test:1: no transform for 3"));

        t.Run("toy.Transform = function(x) return 'not a number' end");
        Assert.Equal(0, toy.ApplyTransform(3));
        Assert.Contains(t.Errors, e => e.Contains("returned no integer"));

        // toy still holds both delegates when the state closes, so the calls that follow have to
        // return quietly.
        t.Lua.Dispose();
        Assert.Equal(0, toy.ApplyTransform(1));
        toy.Squeak("after close");
    }

    [Fact]
    public void Events_take_handlers_with_an_optional_self_and_remove_them_once()
    {
        using var t = new LuaTestState();
        var toy = new Toy("ball");
        t.Lua.SetGlobal("toy", toy);
        // The result of Bounce follows the number of handlers: 2, then 1 without onBounce, then 0.
        // Remove takes the same function and self as Add, and its second try returns false because
        // that pair is already gone. A given self is passed first, ahead of who and height.
        var r = t.Run("""
            local log = {}
            local listener = { name = 'L' }
            local function onBounce(self, who, height) log[#log + 1] = self.name .. who.Name .. height end
            local function plain(who, height) log[#log + 1] = 'plain' .. height end
            toy.Bounced:Add(onBounce, listener)
            toy.Bounced:Add(plain)
            local count = toy:Bounce(3)
            local removed = toy.Bounced:Remove(onBounce, listener)
            local again = toy.Bounced:Remove(onBounce, listener)
            local after = toy:Bounce(4)
            toy.Bounced:Remove(plain)
            return count, removed, again, after, table.concat(log, ','), toy:Bounce(5)
            """);
        Assert.Equal(new object?[] { 2.0, true, false, 1.0, "Lball3,plain3,plain4", 0.0 }, r);
    }

    [Fact]
    public void A_lua_function_is_one_delegate_so_csharp_can_compare_and_return_it()
    {
        using var t = new LuaTestState();
        var toy = new Toy();
        t.Lua.SetGlobal("toy", toy);
        // Two adds and one removal leave one handler, so Bounce gives 1. The removal can match
        // because squeak crosses as the same delegate each time.
        var r = t.Run("""
            local function squeak() end
            toy.OnSqueak = squeak
            local first = toy.OnSqueak
            toy.Bounced:Add(squeak) toy.Bounced:Add(squeak)
            toy.Bounced:Remove(squeak)
            return first == squeak, toy:Bounce(1)
            """);
        Assert.Equal(new object?[] { true, 1.0 }, r);
        // A delegate set by C# has no Lua function behind it, so reading it back is an error.
        // Setting nil first drops the Lua function held until then.
        Assert.Contains("cannot be passed to Lua", t.ErrorOf("toy.OnSqueak = nil toy:SetNativeSqueak() return toy.OnSqueak"));
    }

    [Fact]
    public void Event_handlers_added_from_lua_are_unhooked_when_the_state_closes()
    {
        var toy = new Toy();
        // The block closes the state before the last Bounce. toy outlives it, so a handler left
        // behind would still be counted.
        using (var t = new LuaTestState())
        {
            t.Lua.SetGlobal("toy", toy);
            t.Run("toy.Bounced:Add(function() end)");
            Assert.Equal(1, toy.Bounce(1));
        }
        Assert.Equal(0, toy.Bounce(1));
    }

    [Fact]
    public void Lua_reaches_only_registered_types()
    {
        using var t = new LuaTestState();
        var toy = new Toy();
        t.Lua.SetGlobal("toy", toy);
        Assert.Contains("Toy has no member 'Leak'", t.ErrorOf("return toy:Leak()"));
        Assert.Contains("Toy has no member 'Secret'", t.ErrorOf("return toy.Secret"));
        Assert.Contains("Toy has no member 'GetType'", t.ErrorOf("return toy:GetType()"));
        // Mystery itself is found, but the call fails on the unregistered type SecretThing, hence
        // a different message from the unknown members above.
        Assert.Contains("Toy:Mystery: SecretThing is not registered for Lua", t.ErrorOf("return toy:Mystery()"));
        t.Run("SecretGlobal = nil");
        // Unregistered names read as nil and raise no error. getmetatable yields just the type
        // name in place of the metatable, and the same protection makes the setmetatable call
        // below fail.
        Assert.Equal(new object?[] { null, null, null, "Toy", "table" },
            t.Run("return SecretThing, System, luanet, getmetatable(toy), type(getmetatable('').__index)"));
        Assert.Contains("cannot change a protected metatable", t.ErrorOf("setmetatable(Toy, {})"));
    }
}
