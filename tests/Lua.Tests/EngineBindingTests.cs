/*
 * Runs Lua chunks against the engine types exposed through LuaBindings and checks the effect from
 * both sides, in the values Lua returns and in the C# objects it touched. HeadlessHost supplies an
 * engine that moves only when a test steps it, so updates, tweens and scene loads are checked
 * after a known number of frames. Where a test uses both, the host is opened first, and the Lua
 * state is therefore disposed before it.
 */
using System.Numerics;
using Pinwheel.Messaging;

namespace Pinwheel.Lua.Tests;

/// <summary>
/// A component for scripts to add. Speed starts at 1, so reading 4 later proves that Lua's
/// assignment reached the object, and Updates counts how many frames called it.
/// </summary>
public sealed class Spinner : Behaviour
{
    public float Speed = 1;
    public int Updates;
    protected override void OnUpdate() => Updates++;
}

public class EngineBindingTests
{
    /// <summary>
    /// Shared by every Lua state in this class. Spinner is added beside the engine's own types so
    /// that chunks can pass it by name as a type, as in AddComponent(Spinner).
    /// </summary>
    static readonly LuaBindings Bindings = new LuaBindings().AddEngine().Add<Spinner>();

    /// <summary>
    /// The child is attached while its local position is still zero, then the root moves to (1, 2,
    /// 3), so the child's world Y must read 2. Searching the copy for Behaviour must find its
    /// Spinner, which shows that lookup works through a base type.
    /// </summary>
    [Fact]
    public void Scripts_build_scene_objects_with_components_and_transforms()
    {
        using var host = new HeadlessHost();
        using var t = new LuaTestState(Bindings);
        var r = t.Run("""
            local root = SceneObject.New('root')
            local child = SceneObject.New('child')
            child.Transform:SetParent(root.Transform, false)
            root.Transform.LocalPosition = Vector3.New(1, 2, 3)
            local spinner = child:AddComponent(Spinner)
            spinner.Speed = 4
            local copy = SceneObject.Instantiate(root)
            return child.Transform.Position.Y, child:GetComponent(Spinner) == spinner, #root:GetComponentsInChildren(Spinner),
                   root.Transform:Find('child').SceneObject.Name, copy.Name, #copy:GetComponentsInChildren(Behaviour),
                   child.Transform.Parent == root.Transform, #root.Transform.Children, SceneObject.Find('root') == root
            """);
        Assert.Equal(new object?[] { 2.0, true, 1.0, "child", "root", 1.0, true, 1.0, true }, r);
        // The instantiated copy is also named "root", so First takes whichever of the two stands
        // earlier in the scene's root list.
        var spinner = host.Engine.Scenes.ActiveScene.GetRootObjects().First(o => o.Name == "root").GetComponentInChildren<Spinner>()!;
        Assert.Equal(4, spinner.Speed);
        host.Step();
        Assert.Equal(1, spinner.Updates);
        Assert.Contains("is read-only", t.ErrorOf("SceneObject.Find('root').Transform.Children[1] = nil"));
        // Component calls take the bound type itself. A string is refused even when it spells the
        // name of a bound type, as 'Spinner' does here.
        Assert.Contains("a bound type (such as Transform) expected as T", t.ErrorOf("SceneObject.Find('root'):GetComponents('Spinner')"));
        Assert.Contains("a bound type (such as Transform) expected, got string", t.ErrorOf("SceneObject.Find('root'):AddComponent('System.IO.File')"));
    }

    /// <summary>
    /// One frame of 0.05 seconds holds two fixed steps here, and they run before the update and
    /// late update, which gives f,f,u1,l. The table log is a global so that later chunks can still
    /// read it.
    /// </summary>
    [Fact]
    public void Beats_run_at_the_engines_update_after_update_and_fixed_steps_and_see_its_time()
    {
        using var host = new HeadlessHost(frameDelta: 0.05);
        using var t = new LuaTestState(Bindings);
        var system = host.Engine.AddSystem(new LuaBeatSystem(t.Lua));
        t.Run("""
            log = {}
            UpdateBeat:Add(function() log[#log + 1] = 'u' .. Time.FrameCount end)
            LateUpdateBeat:Add(function() log[#log + 1] = 'l' end)
            FixedUpdateBeat:Add(function() log[#log + 1] = 'f' end)
            """);
        host.Step();
        Assert.Equal("f,f,u1,l", t.Run("return table.concat(log, ',')")[0]);
        // Once the system is removed a further step must not fire any beat, so the log stays at
        // its four entries.
        host.Engine.RemoveSystem(system);
        host.Step();
        Assert.Equal(4.0, t.Run("return #log")[0]);
    }

    /// <summary>
    /// The scene is registered with a function that creates its root object. The script asks for
    /// the load, and the result is checked after a step of the engine.
    /// </summary>
    [Fact]
    public void Scripts_load_scenes_and_write_to_the_log()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Menu", _ => new SceneObject("menu-root"));
        using var t = new LuaTestState(Bindings);
        host.Engine.AddSystem(new LuaBeatSystem(t.Lua));
        t.Run("Scenes:LoadScene('Menu', SceneLoadMode.Replace) Log.Warning('GAME', 'careful 加载')");
        host.Step();
        Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(new object?[] { "Menu", true }, t.Run("return Scenes.ActiveScene.Name, SceneObject.Find('menu-root') ~= nil"));
        Assert.Contains(t.Log.Entries, e => e is { Level: LogLevel.Warning, Category: "GAME", Text: "careful 加载" });
        // Not every public member is reachable from Lua: asking for one that is left out raises an
        // error instead of giving nil.
        Assert.Contains("has no member 'AddFileSink'", t.ErrorOf("Log.AddFileSink('/tmp/x.log')"));
        Assert.Contains("SceneObject has no member 'Engine'", t.ErrorOf("local e = SceneObject.Find('menu-root').Engine"));
    }

    /// <summary>
    /// The tween lasts 0.5 seconds, which is five frames of 0.1; running eight leaves room for
    /// rounding. The listener is kept in a local because removal needs the same function value, and
    /// the second broadcast must then leave heard at 1.
    /// </summary>
    [Fact]
    public void Scripts_tween_transforms_and_use_the_event_messenger()
    {
        using var host = new HeadlessHost(frameDelta: 0.1);
        using var t = new LuaTestState(Bindings);
        var go = new SceneObject("mover");
        t.Lua.SetGlobal("tr", go.Transform);
        t.Run("""
            done, heard = false, 0
            tr:TweenPosition(Vector3.New(10, 0, 0), 0.5):SetEase(Ease.Linear):SetOnComplete(function() done = true end)
            local function hear() heard = heard + 1 end
            EventMessenger.AddListener('score', hear)
            EventMessenger.Broadcast('score')
            EventMessenger.RemoveListener('score', hear)
            EventMessenger.Broadcast('score')
            """);
        host.RunFrames(8);
        Assert.Equal(new object?[] { true, 1.0, 0.0 }, t.Run("return done, heard, EventMessenger.ListenerCount('score')"));
        Assert.Equal(10f, go.Transform.Position.X, 3);
    }

    /// <summary>
    /// The type names before the event name choose the argument types, so the Lua function joins
    /// the same event as the C# Action&lt;string, int&gt;. A broadcast from either side must reach
    /// both listeners, hence the count of 2.
    /// </summary>
    [Fact]
    public void The_engine_messenger_s_typed_events_reach_lua_listeners_that_name_their_argument_types()
    {
        using var t = new LuaTestState(Bindings);
        var heard = new List<string>();
        Action<string, int> hear = (name, count) => heard.Add($"{name} {count}");
        EventMessenger.AddListener("picked", hear);
        // EventMessenger is static and outlives this test's Lua state, so the C# listener is
        // removed even when an assertion fails. Keeping the delegate in a variable lets the same
        // one be removed.
        try
        {
            var r = t.Run("""
                luaHeard = {}
                function hear(name, count) luaHeard[#luaHeard + 1] = name .. ' ' .. count end
                EventMessenger.AddListener('string', 'int', 'picked', hear)
                EventMessenger.Broadcast('string', 'int', 'picked', 'apple', 3)
                return table.concat(luaHeard, ','), EventMessenger.ListenerCount('picked')
                """);
            EventMessenger.Broadcast("picked", "pear", 2);
            Assert.Equal(new object?[] { "apple 3", 2.0 }, r);
            Assert.Equal(["apple 3", "pear 2"], heard);
            Assert.Equal("apple 3,pear 2", t.Run("return table.concat(luaHeard, ',')")[0]);
            Assert.Equal(1.0, t.Run("EventMessenger.RemoveListener('string', 'int', 'picked', hear) return EventMessenger.ListenerCount('picked')")[0]);
        }
        finally { EventMessenger.RemoveListener("picked", hear); }
    }

    /// <summary>
    /// Colour arithmetic covers alpha and does not clamp: white halved has alpha 0.5, and Color.New
    /// without a fourth argument adds 1, giving 1.5. Bounds.New takes a centre and a full size, so
    /// a depth of 6 around 0 puts Max.Z at 3. A byte channel given 300 raises an error and does not
    /// wrap.
    /// </summary>
    [Fact]
    public void Colours_rectangles_and_bounds_are_values_with_their_operators()
    {
        using var t = new LuaTestState(Bindings);
        var r = t.Run("""
            local c = Color.White * 0.5 + Color.New(0, 0, 0.25)
            local r = Rect.MinMax(0, 0, 10, 5)
            local b = Bounds.New(Vector3.New(0, 0, 0), Vector3.New(2, 4, 6))
            local px = Color32.New(255, 128, 0, 255)
            return c.R, c.B, c.A, c == Color.New(0.5, 0.5, 0.75, 1.5), r:Contains(Vector2.New(9, 4)), r.Center.X, b.Max.Z, px.G, tostring(Color.Red)
            """);
        Assert.Equal(new object?[] { 0.5, 0.75, 1.5, true, true, 5.0, 3.0, 128.0, "RGBA(1, 0, 0, 1)" }, r);
        Assert.Contains("300 is out of range for Byte", t.ErrorOf("Color32.New(300, 0, 0, 0)"));
    }

    /// <summary>
    /// Setting p.X changes only Lua's copy, so the transform stays at zero; a script has to assign
    /// a whole vector, as it does for LocalScale. With no offset or rotation and a scale of 2, the
    /// point (1, 1.5, 0) becomes (2, 3, 0).
    /// </summary>
    [Fact]
    public void Transforms_hand_out_vectors_and_quaternions_as_copies()
    {
        using var host = new HeadlessHost();
        using var t = new LuaTestState(Bindings);
        var go = new SceneObject("v");
        t.Lua.SetGlobal("tr", go.Transform);
        t.Run("local p = tr.Position p.X = 9 tr.LocalScale = Vector3.New(2, 2, 2) tr.Rotation = Quaternion.Euler(0, 0, 0)");
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        Assert.Equal(new object?[] { 2.0, 3.0 }, t.Run("local v = tr:TransformPoint(Vector3.New(1, 1.5, 0)) return v.X, v.Y"));
    }
}
