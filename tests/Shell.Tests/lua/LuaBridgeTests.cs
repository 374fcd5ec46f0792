using System.Text;
using Pinwheel.Content;
using Pinwheel.Lua;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.LuaHosting;

[Collection(LuaRuntimeCollection.Name)]
public class LuaBridgeTests
{
    const string IntroPath = "Game/Level1/Intro";

    const string GlobalTable = """
        Intro = {}
        function Intro.Awake(go, refs) record("Awake " .. go.Name .. " " .. refs.values[2] .. " " .. refs.gameObjects[1].Name) end
        function Intro.OnEnable() record("OnEnable") end
        function Intro.Start() record("Start") end
        function Intro.OnDisable() record("OnDisable") end
        function Intro.OnDestroy() record("OnDestroy") end
        function Intro.Custom(...) record("Custom " .. select("#", ...)) end
        function Intro.OnCSCall(...) record("OnCSCall " .. table.concat({...}, ",")) end
        """;

    /// <summary>The class Intro, as a module (returned) or as a global table (for DoFile).</summary>
    static string IntroClass(bool module, string extra = "") => (module ? "local Intro = {}\n" : "Intro = {}\n") + """
        Intro.__index = Intro
        local made = 0
        function Intro.New() made = made + 1 return setmetatable({ id = "intro" .. made }, Intro) end
        function Intro:Awake(go, refs) record(self.id .. " Awake " .. go.Name .. " " .. refs.values[2]) end
        function Intro:OnEnable() record(self.id .. " OnEnable") end
        function Intro:Start() record(self.id .. " Start") end
        function Intro:OnApplicationFocus(focused) record(self.id .. " OnApplicationFocus " .. tostring(focused)) end
        function Intro:OnApplicationPause(paused) record(self.id .. " OnApplicationPause " .. tostring(paused)) end
        function Intro:OnDisable() record(self.id .. " OnDisable") end
        function Intro:OnDestroy() record(self.id .. " OnDestroy") end
        function Intro:Custom(...) record(self.id .. " Custom " .. select("#", ...)) end
        function Intro:OnCSCall(p, ...) record(self.id .. " OnCSCall " .. p .. " " .. select("#", ...)) end

        """ + extra + (module ? "\nreturn Intro" : "");

    static Dictionary<string, string> Scripts(string intro) => new() { [IntroPath + ".lua"] = intro };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LuaBehaviour_calls_the_global_table_named_after_the_script_without_self_over_a_lifecycle(bool useRequireLua)
    {
        using var rig = new LuaRig(Scripts(GlobalTable));
        var behaviour = rig.Add<LuaBehaviour>(IntroPath, "Hero", useRequireLua);
        Assert.Equal("Intro", behaviour._name);
        Assert.Equal(["Awake Hero 加载...... Hero", "OnEnable"], rig.Calls);

        rig.Host.Step();
        behaviour.CallLuaFun("Custom");
        behaviour.CSCallLuaFun("加载......");
        behaviour.Enabled = false;
        behaviour.Enabled = true;
        rig.Host.Step();
        EngineObject.DestroyImmediate(behaviour.SceneObject);

        Assert.Equal(["Awake Hero 加载...... Hero", "OnEnable", "Start", "Custom 0", "OnCSCall 加载......",
            "OnDisable", "OnEnable", "OnDisable", "OnDestroy"], rig.Calls);
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void LuaBehaviour_has_the_runtime_log_each_function_its_table_lacks()
    {
        using var rig = new LuaRig(Scripts("Intro = { Start = function() record('Start') end }"));
        rig.Add<LuaBehaviour>(IntroPath);
        rig.Host.Step();

        Assert.Equal(["Start"], rig.Calls);
        var missing = rig.Logged.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToArray();
        Assert.Equal(["Lua function 'Intro.Awake' not found", "Lua function 'Intro.OnEnable' not found"], missing);
        Assert.Empty(rig.Failures);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LuaComponent_calls_its_instance_with_self_over_a_lifecycle(bool useRequireLua)
    {
        using var rig = new LuaRig(Scripts(IntroClass(useRequireLua)));
        var component = rig.Add<LuaComponent>(IntroPath, "Hero", useRequireLua);
        Assert.Equal("intro1", component.luaTable!["id"]);
        Assert.Equal(["intro1 Awake Hero 加载......", "intro1 OnEnable"], rig.Calls);

        rig.Host.Step();
        rig.Host.Engine.NotifyApplicationFocus(false);
        rig.Host.Engine.NotifyApplicationPause(true);
        component.CallLuaFun("Custom");
        component.CSCallLuaFun("加载......");
        component.Enabled = false;
        component.Enabled = true;
        EngineObject.DestroyImmediate(component.SceneObject);

        Assert.Equal(["intro1 Awake Hero 加载......", "intro1 OnEnable", "intro1 Start", "intro1 OnApplicationFocus false",
            "intro1 OnApplicationPause true", "intro1 Custom 0", "intro1 OnCSCall 加载...... 0", "intro1 OnDisable",
            "intro1 OnEnable", "intro1 OnDisable", "intro1 OnDestroy"], rig.Calls);
        Assert.Null(component.luaTable);
        Assert.Empty(rig.Failures);
        Assert.DoesNotContain(rig.Logged.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Two_components_of_one_object_get_their_own_instances()
    {
        using var rig = new LuaRig(Scripts(IntroClass(module: true)));
        var hero = new SceneObject("Hero");
        var first = rig.Add<LuaComponent>(IntroPath, on: hero);
        var second = rig.Add<LuaComponent>(IntroPath, on: hero);
        first.CallLuaFun("Custom");
        second.CallLuaFun("Custom");

        Assert.Equal(["intro1 Custom 0", "intro2 Custom 0"], rig.Calls.Where(c => c.Contains("Custom")));
        Assert.NotEqual(first.luaTable!.ToString(), second.luaTable!.ToString());
    }

    [Fact]
    public void Calls_on_request_to_a_missing_function_log_the_two_warning_texts()
    {
        using var rig = new LuaRig(Scripts("local C = {} C.__index = C function C.New() return setmetatable({}, C) end return C"));
        var component = rig.Add<LuaComponent>(IntroPath);
        component.CallLuaFun("Jump");
        component.CSCallLuaFun("hello");

        var warnings = rig.Logged.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToArray();
        Assert.Equal(["Game/Level1/Intro.lua中不能找到Jump方法", "Game/Level1/Intro.lua中不能找到OnCSCall方法"], warnings);
        Assert.Empty(rig.Failures);
    }

    [Theory]
    [InlineData("return { Awake = function() record('class Awake') end }")]
    [InlineData("local C = {} function C.New() record('New') end function C.Awake() record('class Awake') end return C")]
    [InlineData("record('no class')")]
    public void A_class_without_New_or_whose_New_returns_nothing_leaves_the_component_unbound(string script)
    {
        using var rig = new LuaRig(Scripts(script));
        var component = rig.Add<LuaComponent>(IntroPath);
        rig.Host.Step();
        component.CallLuaFun("Awake");
        component.CSCallLuaFun("x");
        EngineObject.DestroyImmediate(component.SceneObject);

        Assert.DoesNotContain(rig.Calls, c => c.Contains("Awake"));
        Assert.Null(component.luaTable);
        // one line says why, and the calls made on the unbound component add nothing
        Assert.StartsWith("LuaComponent on 'Thing' is not bound to Lua: ", Assert.Single(rig.Logged.Entries, e => e.Level == LogLevel.Warning).Text);
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void Get_tells_two_components_of_one_object_apart_by_their_instances_metatables()
    {
        var scripts = new Dictionary<string, string>
        {
            ["Kinds/Cat.lua"] = "local Cat = {} Cat.__index = Cat function Cat.New() return setmetatable({ says = 'meow' }, Cat) end return Cat",
            ["Kinds/Dog.lua"] = "local Dog = {} Dog.__index = Dog function Dog.New() return setmetatable({ says = 'woof' }, Dog) end return Dog",
        };
        using var rig = new LuaRig(scripts);
        var pets = new SceneObject("Pets");
        rig.Add<LuaComponent>("Kinds/Dog", on: pets);
        rig.Add<LuaComponent>("Kinds/Cat", on: pets);

        using (var cat = rig.Manager.RequireFile("Kinds/Cat")!)
        using (var dog = rig.Manager.RequireFile("Kinds/Dog")!)
        using (var other = rig.Manager.Lua!.NewTable())
        {
            Assert.Equal("meow", LuaComponent.Get(pets, cat)!["says"]);
            Assert.Equal("woof", LuaComponent.Get(pets, dog)!["says"]);
            Assert.Null(LuaComponent.Get(pets, other));
            Assert.Null(LuaComponent.Get(new SceneObject("Empty"), cat));
        }
        Assert.Equal(["meow", "woof"], rig.Run("""
            local pets = SceneObject.Find("Pets")
            return LuaComponent.Get(pets, require("Kinds/Cat")).says, LuaComponent.Get(pets, require("Kinds.Dog")).says
            """));
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void After_close_nothing_reaches_lua_and_a_restarted_runtime_gets_nothing_from_old_components()
    {
        using var rig = new LuaRig(new Dictionary<string, string>
        {
            [IntroPath + ".lua"] = IntroClass(module: true),
            ["Old/Intro.lua"] = GlobalTable,
        });
        var component = rig.Add<LuaComponent>(IntroPath, "Hero");
        var behaviour = rig.Add<LuaBehaviour>("Old/Intro", "Old");
        rig.Host.Step();
        int before = rig.Calls.Length;

        rig.Manager.Close();
        void EverythingOnRequest()
        {
            component.CallLuaFun("Custom");
            component.CSCallLuaFun("x");
            behaviour.CallLuaFun("Custom");
            behaviour.CSCallLuaFun("x");
            rig.Host.Engine.NotifyApplicationFocus(true);
            rig.Host.Engine.NotifyApplicationPause(false);
        }
        EverythingOnRequest();
        component.Enabled = false;
        behaviour.Enabled = false;
        rig.Host.Step();

        EngineObject.DestroyImmediate(rig.Manager.SceneObject);
        Assert.True(LuaManager.Instance.Lua is not null);
        EverythingOnRequest();
        component.Enabled = true;
        behaviour.Enabled = true;
        EngineObject.DestroyImmediate(component.SceneObject);
        EngineObject.DestroyImmediate(behaviour.SceneObject);
        rig.Host.Step();

        Assert.Empty(rig.CallsSince(before));
        Assert.Null(component.luaTable);
        Assert.Equal([], rig.Logged.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text));
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void An_empty_luaPath_still_creates_the_runtime_and_forwards_nothing()
    {
        using var rig = new LuaRig(new Dictionary<string, string> { ["Comm/Main.lua"] = "record = print function Main() record('Main') end" });
        var component = rig.Add<LuaComponent>("");
        Assert.True(LuaManager.IsInited);
        var behaviour = rig.Add<LuaBehaviour>("");
        rig.Host.Step();
        component.CallLuaFun("Main");
        component.CSCallLuaFun("x");
        behaviour.CallLuaFun("Main");

        Assert.Equal(["Main"], rig.Calls);
        Assert.Equal("", behaviour._name);
        Assert.Null(component.luaTable);
        Assert.StartsWith("LuaComponent on 'Thing' is not bound to Lua: its luaPath is empty",
            Assert.Single(rig.Logged.Entries, e => e.Level == LogLevel.Warning).Text);
    }

    [Fact]
    public void A_script_error_in_a_lifecycle_call_is_logged_with_the_script_position_and_the_frame_goes_on()
    {
        using var rig = new LuaRig(Scripts(IntroClass(module: true, """
            function Intro:OnEnable()
              error("no hat for " .. self.id)
            end
            """)));
        var first = rig.Add<LuaComponent>(IntroPath, "First");
        var second = rig.Add<LuaComponent>(IntroPath, "Second");
        rig.Host.RunFrames(2);

        var errors = rig.Logged.Entries.Where(e => e.Level == LogLevel.Exception).ToArray();
        Assert.Equal(["Game/Level1/Intro.lua:15: no hat for intro1", "Game/Level1/Intro.lua:15: no hat for intro2"],
            errors.Select(e => e.Text[..e.Text.IndexOf(" (in", StringComparison.Ordinal)]));
        Assert.All(errors, e => Assert.Contains("Game/Level1/Intro.lua:15: in", e.StackTrace));
        Assert.Contains("intro1 Start", rig.Calls);
        Assert.Contains("intro2 Start", rig.Calls);
        Assert.Equal(2, rig.Host.Engine.Time.FrameCount);
    }

    [Fact]
    public void Scene_data_sets_the_fields_and_the_script_receives_the_references()
    {
        using var rig = new LuaRig(Scripts(IntroClass(module: true, """
            function Intro:Awake(go, refs)
              record(self.id .. " " .. go.Name .. " " .. #refs.values .. " " .. refs.values[1] .. " " .. refs.gameObjects[1].Name
                .. " " .. refs.luaComps[1].luaPath .. " " .. #refs.textures)
            end
            """)));
        const string template = """
            {"format": "pinwheel-template/1", "root": {"name": "Hero", "components": [{"type": "LuaComponent", "fields": {
              "luaPath": "Game/Level1/Intro",
              "assetsRef": {"values": ["加载......"], "gameObjects": [{"$ref": "Hat"}], "luaComps": [{"$ref": "Hat", "$component": "LuaComponent"}]}}}],
             "children": [{"name": "Hat", "components": [{"type": "LuaComponent", "fields": {"luaPath": "Game/Level1/Intro", "useRequireLua": false}}]}]}}
            """;
        new ObjectTemplate("Hero", TemplateDocument.ParseTemplate(Encoding.UTF8.GetBytes(template), "Hero"), null).Instantiate();

        Assert.Equal("intro1 Hero 1 加载...... Hat Game/Level1/Intro 0", rig.Calls[0]);
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void Scripts_reach_the_components_and_their_operations_under_their_own_names()
    {
        using var rig = new LuaRig(Scripts(IntroClass(module: true)));
        rig.Add<LuaComponent>(IntroPath, "Hero");
        rig.Add<LuaBehaviour>("", "Plain");

        Assert.Equal(["intro1", IntroPath, true, "加载......", false, "", "LuaComponent has no member 'New'"], rig.Run("""
            local hero = SceneObject.Find("Hero")
            local c = hero:GetComponent(LuaComponent)
            c:CallLuaFun("Custom")
            c:CSCallLuaFun("from lua")
            local added = hero:AddComponent(LuaUGUIComponent)
            local ok, message = pcall(function() return LuaComponent.New() end)
            return c.luaTable.id, c.luaPath, c.useRequireLua, c.assetsRef.values[2], added.luaTable ~= nil,
              SceneObject.Find("Plain"):GetComponent(LuaBehaviour)._name, message:match("LuaComponent has no member 'New'")
            """));
        Assert.Equal(["intro1 Custom 0", "intro1 OnCSCall from lua 0"], rig.Calls.Skip(2));
        Assert.Empty(rig.Failures);
    }
}
