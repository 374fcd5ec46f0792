using Pinwheel.Tests;

using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.LuaHosting;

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
        Assert.DoesNotContain("OnCollisionEnter2D", text);
        Assert.DoesNotContain(":CallMethod", text);
    }
}
