namespace Pinwheel.Lua.Tests;

public class ApiReferenceTests
{
    /// <summary>src/Lua/LUA-API.md must match what the engine sets generate; regenerate with PINWHEEL_WRITE_API=1.</summary>
    [Fact]
    public void The_lua_api_reference_is_current()
    {
        string path = Path.Combine(RepositoryRoot(), "src", "Lua", "LUA-API.md");
        string generated = new LuaBindings().AddGameEngine().ApiReference("Lua API reference: engine");
        if (Environment.GetEnvironmentVariable("PINWHEEL_WRITE_API") == "1") File.WriteAllText(path, generated);
        string current = File.Exists(path) ? File.ReadAllText(path) : "";
        Assert.True(current == generated,
            $"{path} is stale: run `PINWHEEL_WRITE_API=1 dotnet test tests/Lua.Tests --filter ApiReference` and commit it.");
    }

    [Fact]
    public void The_reference_lists_types_members_and_lua_side_types()
    {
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

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pinwheel.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Pinwheel.slnx above the test output");
    }
}
