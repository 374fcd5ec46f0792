/*
 * Compares the generated Lua API reference with the checked-in markdown, and checks single lines
 * of the reference for a small test binding set. A change to the engine's bindings fails the first
 * test until the markdown is regenerated.
 */
using Pinwheel.Tests;

namespace Pinwheel.Lua.Tests;

public class ApiReferenceTests
{
    /// <summary>src/Lua/LUA-API.md must match what the engine sets generate; regenerate with scripts/update-references.</summary>
    [Fact]
    public void The_lua_api_reference_is_current() =>
        ReferenceText.AssertMatches(new LuaBindings().AddGameEngine().ApiReference("Lua API reference: engine"), "src/Lua/LUA-API.md", "Lua.Tests");

    [Fact]
    public void The_reference_lists_types_members_and_lua_side_types()
    {
        // The two absence checks at the end search the whole text, so a longer name containing
        // either word fails them too.
        string text = TestBindings.Set.ApiReference();
        Assert.Contains("## Toy (class)", text);
        Assert.Contains("- `Toy:Add(a: integer, b: integer) → integer`", text);
        Assert.Contains("- `Toy.Name` — string, get/set", text);
        Assert.Contains("- `Toy:Greet(who: string?, times: integer?) → string`", text);
        Assert.Contains("- `Toy.Bounced` — event", text);
        Assert.Contains("- `Mood.Grumpy` = 5", text);
        Assert.Contains("## Box (value type, crosses as a table copy)", text);
        Assert.DoesNotContain("Secret", text);
        Assert.DoesNotContain("LuaEvent", text);
    }
}
