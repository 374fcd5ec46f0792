/*
 * Checks the generated Lua API reference of the shell: that the checked-in document equals it,
 * that it names the right types and members, and that its sample program works. The text comes
 * from AppLuaBindings.ApiReference() each time, so a changed binding shows up here first. The
 * sample test boots a whole app through LuaRig, which is why the class belongs to the collection
 * that runs apart from others.
 */
using Pinwheel.Tests;

using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.LuaHosting;

[Collection(LuaRuntimeCollection.Name)]
public class ShellApiReferenceTests
{
    /// <summary>src/Shell/lua/LUA-API.md must match the shell's bindings; regenerate with scripts/update-references.</summary>
    [Fact]
    public void The_shell_lua_api_reference_is_current() =>
        ReferenceText.AssertMatches(AppLuaBindings.ApiReference(), "src/Shell/lua/LUA-API.md", "Shell.Tests");

    [Fact]
    public void The_reference_lists_the_shell_and_the_engine_objects_it_hands_over_but_not_the_engine_set_again()
    {
        string text = AppLuaBindings.ApiReference();
        Assert.Contains("## LuaComponent (class)", text);
        Assert.Contains("- `LuaComponent.Get(go: SceneObject, table: table) → table`", text);
        Assert.Contains("- `AssetsRef.New() → AssetsRef`", text);
        // Components are listed as classes but without a New, unlike the plain AssetsRef above.
        Assert.DoesNotContain("LuaComponent.New()", text);
        Assert.DoesNotContain("LuaUGUIComponent.New()", text);
        Assert.DoesNotContain("LuaBehaviour.New()", text);
        Assert.Contains("- `LuaComponent:CSCallLuaFun(param: string)`", text);
        Assert.Contains("- `LuaBehaviour._name` — string, get/set", text);
        Assert.Contains("## AssetsRef (class)", text);
        Assert.DoesNotContain("## PointerEventData (class)", text);
        Assert.Contains("## AppUpdateAndDownloader (class)", text);
        Assert.Contains("## AppConst (static class)", text);
        Assert.DoesNotContain("WebURL", text);
        Assert.DoesNotContain("## SceneObject (class)", text);
        Assert.DoesNotContain("## Collision2D (class)", text);
        Assert.DoesNotContain("## LuaManager", text);
        Assert.DoesNotContain("LuaCollision2DComponent:OnCollisionEnter2D", text);
        // Callbacks appear as calls made on the component's Lua table, not as methods a script
        // could call.
        Assert.Contains("- calls `OnCollisionEnter2D(self, collision: Collision2D)` on its Lua table", text);
        Assert.Contains("- calls `OnDrag(self, eventData: PointerEventData)` on its Lua table", text);
        Assert.DoesNotContain(":CallMethod", text);
    }

    [Fact]
    public void The_front_pages_hello_world_runs_as_written()
    {
        // The sample is the text between the first lua fence and the next closing fence.
        string text = AppLuaBindings.ApiReference();
        int start = text.IndexOf("```lua\n", StringComparison.Ordinal) + "```lua\n".Length;
        string script = text[start..text.IndexOf("```", start, StringComparison.Ordinal)];
        // Giving Comm/Main.lua replaces the rig's default start-up script, so the sample itself is
        // what the runtime starts with.
        using var rig = new LuaRig(new Dictionary<string, string> { ["Comm/Main.lua"] = script });
        Assert.True(rig.Manager.Lua is not null);
        rig.Host.RunFrames(150);

        var ball = SceneObject.Find("Ball")!;
        Assert.Equal(3f, ball.Transform.Position.X, 3);
        Assert.Equal(new Color(1, 0.5f, 0, 1), ball.GetComponent<Pinwheel.Rendering.SpriteRenderer>()!.Color);
        Assert.Empty(rig.Failures);
        // Failures covers errors and exceptions only, so warnings need their own check.
        Assert.DoesNotContain(rig.Logged.Entries, e => e.Level == LogLevel.Warning);
    }
}
