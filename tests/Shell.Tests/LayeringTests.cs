using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace Pinwheel.Tests.Shell;

/// <summary>The layers of the design, checked on the project files and on the built assemblies.</summary>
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

    /// <summary>
    /// Every project under src/ with what it may reference: our projects by folder, packages by name. A package's
    /// assembly has the package's name. Nothing else, and no project missing from the table.
    /// </summary>
    public static readonly Dictionary<string, (string Assembly, string[] Projects, string[] Packages)> Allowed = new()
    {
        ["Engine"] = ("Pinwheel.Engine", [], ["Aether.Physics2D", "StbImageSharp", "System.IO.Hashing"]),
        ["Backends.Raylib"] = ("Pinwheel.Backends.Raylib", ["Engine"], ["Raylib-cs"]),
        ["Lua"] = ("Pinwheel.Lua", ["Engine"], ["KeraLua"]),
        // SQLite for the key-value store, through its own raw binding with the native library bundled.
        ["Shell"] = ("Pinwheel.Shell", ["Engine", "Lua"], ["SQLitePCLRaw.bundle_e_sqlite3", "SQLitePCLRaw.core", "SQLitePCLRaw.batteries_v2", "SQLitePCLRaw.provider.e_sqlite3"]),
        // The device stand-in and the content tools are what the shell talks to: they never know it.
        ["NativeSdk.Desktop"] = ("Pinwheel.NativeSdk.Desktop", ["Engine"], []),
        ["ContentTool"] = ("pinwheel-content", ["Engine"], []),
        ["ContentServer"] = ("pinwheel-content-server", [], []),
        ["Boot"] = ("Pinwheel.Boot", ["Engine", "Lua", "Shell", "NativeSdk.Desktop"], []),
        // The main job builds the project's content and serves it from inside the app.
        ["App.Desktop"] = ("pinwheel", ["Engine", "Backends.Raylib", "Boot", "Lua", "Shell", "NativeSdk.Desktop", "ContentServer", "ContentTool"], []),
    };

    static string Root => Repository.Root;

    [Fact]
    public void Every_project_references_only_the_projects_and_packages_its_layer_allows()
    {
        var projects = Directory.GetDirectories(Path.Combine(Root, "src")).Where(d => Directory.GetFiles(d, "*.csproj").Length > 0)
            .Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(Allowed.Keys.Order(StringComparer.Ordinal), projects);
        var wrong = new List<string>();
        foreach (var (folder, (_, allowedProjects, allowedPackages)) in Allowed)
        {
            var project = XDocument.Load(Directory.GetFiles(Path.Combine(Root, "src", folder), "*.csproj").Single());
            foreach (var reference in project.Descendants("ProjectReference"))
            {
                string target = Path.GetFileName(Path.GetDirectoryName(reference.Attribute("Include")!.Value.Replace('\\', '/')))!;
                if (!allowedProjects.Contains(target)) wrong.Add($"{folder} references the project {target}");
            }
            foreach (var reference in project.Descendants("PackageReference"))
            {
                string package = reference.Attribute("Include")!.Value;
                if (!allowedPackages.Contains(package)) wrong.Add($"{folder} references the package {package}");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Every_built_assembly_references_only_what_its_layer_allows()
    {
        // This test's own build configuration: .../bin/CONFIGURATION/FRAMEWORK/.
        var output = new DirectoryInfo(Folder.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name, configuration = output.Parent!.Name;
        var wrong = new List<string>();
        foreach (var (folder, (assembly, allowedProjects, allowedPackages)) in Allowed)
        {
            string path = Path.Combine(Root, "src", folder, "bin", configuration, framework, assembly + ".dll");
            Assert.True(File.Exists(path), $"{path} is not built");
            var allowed = allowedProjects.Select(p => Allowed[p].Assembly).Concat(allowedPackages).ToHashSet();
            foreach (string reference in AssemblyReferences(path))
            {
                bool platform = reference is "netstandard" or "mscorlib" || reference.StartsWith("System", StringComparison.Ordinal)
                    || reference.StartsWith("Microsoft.", StringComparison.Ordinal);
                if (!platform && !allowed.Contains(reference)) wrong.Add($"{assembly} references {reference}");
            }
        }
        Assert.Empty(wrong);
    }

    static List<string> AssemblyReferences(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        return metadata.AssemblyReferences.Select(h => metadata.GetString(metadata.GetAssemblyReference(h).Name)).ToList();
    }
}
