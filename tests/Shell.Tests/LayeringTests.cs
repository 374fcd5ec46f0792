using System.Reflection;

namespace Pinwheel.Tests.Shell;

/// <summary>The layers of the design, checked on the built assemblies.</summary>
public class LayeringTests
{
    static readonly string Folder = AppContext.BaseDirectory;

    static string[] References(string assembly) =>
        Assembly.LoadFrom(Path.Combine(Folder, assembly + ".dll")).GetReferencedAssemblies().Select(a => a.Name!).ToArray();

    [Theory]
    [InlineData("Pinwheel.Engine")]
    [InlineData("Pinwheel.Lua")]
    [InlineData("Pinwheel.Shell")]
    public void Only_the_raylib_backend_references_raylib(string assembly) =>
        Assert.DoesNotContain(References(assembly), r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));

    [Theory]
    [InlineData("Pinwheel.Engine")]
    [InlineData("Pinwheel.Lua")]
    public void The_engine_and_the_lua_runtime_know_nothing_of_the_shell(string assembly) =>
        Assert.DoesNotContain("Pinwheel.Shell", References(assembly));
}
