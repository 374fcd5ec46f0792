/*
 * Runs Lua snippets that add components to a scene object, then checks what the bound script
 * received or why it was left unbound. Each test builds a LuaRig over the same small script set,
 * creates the global go, and runs its snippet. Script calls come back through record into
 * rig.Calls, and warnings are read from rig.Logged. Tests that need Start or a warning step the
 * host first, because those come with a frame and not with the snippet.
 */
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.LuaHosting;

/// <summary>Lua components made by scripts, the way a content author makes them.</summary>
[Collection(LuaRuntimeCollection.Name)]
public class LuaComponentFromLuaTests
{
    const string Piece = """
        local Piece = {}
        Piece.__index = Piece
        function Piece.New() return setmetatable({}, Piece) end
        function Piece:Awake(go, refs) record("Awake " .. go.Name .. " " .. tostring(refs)) end
        function Piece:OnEnable() record("OnEnable") end
        function Piece:Start() record("Start") end
        function Piece:OnBeginDrag(e) record("OnBeginDrag") end
        return Piece
        """;

    static Dictionary<string, string> Scripts => new()
    {
        ["Comm/Piece.lua"] = Piece,
        ["Comm/NoNew.lua"] = "return {}",
    };

    /// <summary>
    /// The cases differ in when the path is known: set after the component exists, given with it,
    /// or given while the object is inactive. The call order must come out the same.
    /// </summary>
    [Theory]
    [InlineData("local lc = go:AddComponent(LuaComponent) lc.luaPath = 'Comm/Piece' made = lc")]
    [InlineData("made = LuaComponent.AddLuaComponent(go, 'Comm/Piece')")]
    [InlineData("go:SetActive(false) made = LuaComponent.AddLuaComponent(go, 'Comm/Piece') go:SetActive(true)")]
    public void A_component_made_from_lua_binds_to_its_script_and_gets_its_whole_start(string make)
    {
        using var rig = new LuaRig(Scripts);
        rig.Run("go = SceneObject.New('Piece') " + make);
        rig.Host.Step();

        Assert.Equal(["Awake Piece nil", "OnEnable", "Start"], rig.Calls);
        Assert.Equal([true], rig.Run("return made.luaTable ~= nil"));
        Assert.Empty(rig.Failures);
        Assert.DoesNotContain(rig.Logged.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_forwarder_added_with_its_type_forwards_its_events()
    {
        using var rig = new LuaRig(Scripts);
        // No frame is stepped in this test, so the expected list has Awake and OnEnable but no
        // Start.
        rig.Run("go = SceneObject.New('Piece') made = LuaComponent.AddLuaComponent(go, 'Comm/Piece', LuaUGUIDragerComponent)");
        var dragger = SceneObject.Find("Piece")!.GetComponent<LuaUGUIDragerComponent>()!;
        ((Pinwheel.UI.IBeginDragHandler)dragger).OnBeginDrag(new Pinwheel.UI.PointerEventData());

        Assert.Equal(["Awake Piece nil", "OnEnable", "OnBeginDrag"], rig.Calls);
        // pcall turns the Lua error into a second return value, so the refusal of Camera arrives
        // here as text.
        Assert.Contains("is not a LuaComponent or one of its forwarders",
            (string)rig.Run("local ok, e = pcall(LuaComponent.AddLuaComponent, go, 'Comm/Piece', Camera) return e")[0]!);
    }

    [Theory]
    [InlineData("go:AddComponent(LuaComponent)", "its luaPath is empty")]
    [InlineData("go:AddComponent(LuaComponent).luaPath = 'Comm/NoNew'", "the class of 'Comm/NoNew' has no New function")]
    [InlineData("LuaComponent.AddLuaComponent(go, 'Comm/NoNew')", "the class of 'Comm/NoNew' has no New function")]
    public void A_component_left_unbound_says_why_once(string make, string why)
    {
        using var rig = new LuaRig(Scripts);
        rig.Run("go = SceneObject.New('Piece') " + make);
        // Three frames give a repeated warning the chance to appear; Assert.Single then fails on a
        // second one.
        rig.Host.RunFrames(3);

        var warning = Assert.Single(rig.Logged.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal($"LuaComponent on 'Piece' is not bound to Lua: {why}; none of its events reach Lua (set luaPath before its "
            + "first frame, or add it with LuaComponent.AddLuaComponent(go, path))", warning.Text);
    }
}
