using Pinwheel.Lua;
using Pinwheel.Shell;
using Pinwheel.Tests;

namespace Pinwheel.Tests.Shell.LuaHosting;

public class LanguageServerAnnotationsTests
{
    /// <summary>src/Shell/lua/LUA-API.lua must match every binding a game script reaches; regenerate with scripts/update-references.</summary>
    [Fact]
    public void The_language_server_definitions_are_current() =>
        ReferenceText.AssertMatches(AppLuaBindings.Shared.LanguageServerAnnotations("Pinwheel's Lua API"), "src/Shell/lua/LUA-API.lua", "Shell.Tests");

    [Fact]
    public void The_definitions_are_Lua_that_loads_and_describe_classes_fields_methods_overloads_and_enums()
    {
        string text = AppLuaBindings.Shared.LanguageServerAnnotations();
        Assert.StartsWith("---@meta\n", text);
        Assert.Contains("---@class Transform\n", text);
        Assert.Contains("---@field Position Vector3\n", text);
        Assert.Contains("---@param bundleUrl string\n---@param onLoaded function\n---@param onLoadFailed function\nfunction AssetBundleManager:LoadAsset(bundleUrl, onLoaded, onLoadFailed) end\n", text);
        Assert.Contains("---@return Vector3\n---@overload fun(value: number): Vector3\n", text);
        Assert.Contains("---@enum Ease\nEase = {\n", text);
        // The file is plain Lua: the definitions run without errors and make the tables they describe.
        using var lua = new LuaState();
        using var log = Log.Capture();
        Assert.NotNull(lua.DoString(text, "LUA-API.lua"));
        Assert.Equal("table", lua.DoString("return type(AssetBundleManager.LoadAsset) == 'function' and type(Ease) or 'missing'")![0]);
        Assert.Empty(log.Texts(LogLevel.Exception));
    }
}
