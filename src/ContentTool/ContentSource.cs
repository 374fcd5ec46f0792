using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pinwheel.Content;

namespace Pinwheel.ContentTool;

/// <summary>
/// A content source tree, read and checked. Layout:
/// <code>
/// content.json                  the installation's build configuration (the keys of config.json)
/// builtin/                      built-in resources shipped with the app
/// PACKAGE/package.json          one folder per package ("mainapp", "material", each sub app)
/// PACKAGE/lua/FOLDER/X.lua      scripts, into "lua/lua_folder.unity3d" as the entry "X.lua.bytes"
/// PACKAGE/bundles/BUNDLE/...    the assets of "PACKAGE/BUNDLE.unity3d"
/// PACKAGE/files/...             loose files, copied to "PACKAGE/..."
/// PACKAGE/raw/...               raw files, copied to "PACKAGEraw/..."
/// </code>
/// </summary>
public sealed partial class ContentSource
{
    public const string ConfigFile = "content.json";
    public const string PackageFile = "package.json";
    public const string BuiltinFolder = "builtin";
    public const string MainApp = "mainapp";
    public const string Material = "material";

    /// <summary>The keys of the installation's config.json, in their order, with their defaults.</summary>
    public static readonly (string Key, JsonValueKind Kind, JsonNode Default)[] ConfigKeys =
    [
        ("wrapVersion", JsonValueKind.Number, 0),
        ("resVersion", JsonValueKind.Number, 0),
        ("prelaunch", JsonValueKind.False, false),
        ("testLocalUrl", JsonValueKind.False, false),
        ("iosLocalPro", JsonValueKind.String, ""),
        ("androidLocalPro", JsonValueKind.String, ""),
        ("localMaterial", JsonValueKind.String, ""),
    ];

    ContentSource(string root, JsonObject config, IReadOnlyList<PackageSource> packages, IReadOnlyList<SourceFile> builtins)
    {
        Root = root;
        Config = config;
        Packages = packages;
        Builtins = builtins;
    }

    public string Root { get; }
    /// <summary>Every key of config.json, defaults filled in.</summary>
    public JsonObject Config { get; }
    public IReadOnlyList<PackageSource> Packages { get; }
    public IReadOnlyList<SourceFile> Builtins { get; }

    public int WrapVersion => Config["wrapVersion"]!.GetValue<int>();
    /// <summary>False when content.json leaves wrapVersion to its default.</summary>
    public bool GivesWrapVersion { get; private init; }

    /// <summary>The sub apps shipped with the installation of a platform ("android" or "ios").</summary>
    public IReadOnlyList<string> ShippedSubApps(string platform) =>
        Config[platform == "android" ? "androidLocalPro" : "iosLocalPro"]!.GetValue<string>()
            .Split(',', StringSplitOptions.RemoveEmptyEntries);

    public static ContentSource Read(string root)
    {
        root = Path.GetFullPath(root);
        if (!Directory.Exists(root)) throw new ContentBuildException(root, "the content source folder does not exist");
        var (config, givesWrapVersion) = ReadConfig(root);
        var packages = new List<PackageSource>();
        var builtins = new List<SourceFile>();
        foreach (var folder in Directory.GetDirectories(root).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(folder);
            if (name.StartsWith('.') || name == ContentVersions.Folder || HoldsOtherSources(folder)) continue;
            if (name == BuiltinFolder)
            {
                builtins.AddRange(FilesUnder(root, folder, ""));
                continue;
            }
            if (!File.Exists(Path.Combine(folder, PackageFile)))
                throw new ContentBuildException(name, $"a folder at the top of the source is a package and needs a {PackageFile}");
            packages.Add(PackageSource.Read(root, folder));
        }
        if (packages.All(p => p.Name != MainApp))
            throw new ContentBuildException(".", $"the source has no \"{MainApp}\" package (a folder {MainApp}/ with a {PackageFile})");
        var source = new ContentSource(root, config, packages, builtins) { GivesWrapVersion = givesWrapVersion };
        source.CheckAcrossPackages();
        return source;
    }

    /// <summary>
    /// A folder without a package.json whose subfolders are content sources of their own (examples, say) is not
    /// part of this source: each of them builds by itself.
    /// </summary>
    static bool HoldsOtherSources(string folder)
    {
        if (File.Exists(Path.Combine(folder, PackageFile))) return false;
        var subfolders = Directory.GetDirectories(folder);
        return subfolders.Length > 0 && subfolders.All(sub => File.Exists(Path.Combine(sub, ConfigFile)));
    }

    static (JsonObject Config, bool GivesWrapVersion) ReadConfig(string root)
    {
        var result = new JsonObject();
        JsonObject given = new();
        string path = Path.Combine(root, ConfigFile);
        // Without it the build would quietly be version 0 with nothing shipped: almost never what was meant.
        if (!File.Exists(path))
            throw new ContentBuildException(ConfigFile, "missing: it holds the build's configuration, at least the version, such as {\"wrapVersion\": 1, \"resVersion\": 1}");
        given = ParseJson(File.ReadAllBytes(path), ConfigFile) as JsonObject
            ?? throw new ContentBuildException(ConfigFile, "must hold one JSON object");

        foreach (var (key, _) in given)
            if (ConfigKeys.All(k => k.Key != key))
                throw new ContentBuildException(ConfigFile, $"unknown key \"{key}\"; the keys are {string.Join(", ", ConfigKeys.Select(k => k.Key))}");
        foreach (var (key, kind, fallback) in ConfigKeys)
        {
            var value = given[key];
            if (value is null) { result[key] = fallback.DeepClone(); continue; }
            var actual = value.GetValueKind();
            bool fits = kind switch
            {
                JsonValueKind.Number => actual == JsonValueKind.Number && value.AsValue().TryGetValue(out int _),
                JsonValueKind.False => actual is JsonValueKind.True or JsonValueKind.False,
                _ => actual == kind,
            };
            if (!fits)
                throw new ContentBuildException(ConfigFile, $"\"{key}\" must be {kind switch { JsonValueKind.Number => "a whole number", JsonValueKind.False => "true or false", _ => "a string" }}");
            result[key] = value.DeepClone();
        }
        return (result, given.ContainsKey("wrapVersion"));
    }

    void CheckAcrossPackages()
    {
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var package in Packages)
        {
            foreach (var folder in new[] { package.Name, package.RawFolder })
                if (!owners.TryAdd(folder, package.Name))
                    throw new ContentBuildException(package.Name, $"its output folder \"{folder}/\" is also the output of package \"{owners[folder]}\"");
            foreach (var key in package.Scripts.Select(s => s.BundleKey).Distinct())
                if (!owners.TryAdd("lua/" + key, package.Name))
                    throw new ContentBuildException(package.Name + "/lua",
                        $"its scripts make the bundle \"lua/{key}.unity3d\", which package \"{owners["lua/" + key]}\" makes too");
        }
        foreach (var platform in new[] { "android", "ios" })
            foreach (var shipped in ShippedSubApps(platform))
                if (shipped == MainApp || Packages.All(p => p.Name != shipped))
                    throw new ContentBuildException(ConfigFile, $"the shipped sub app \"{shipped}\" ({platform}) is not a sub-app package of the source");
        var bundles = Packages.SelectMany(p => p.Bundles).ToDictionary(b => b.FullName, StringComparer.Ordinal);
        foreach (var package in Packages)
            foreach (var bundle in package.Bundles)
                foreach (var asset in bundle.Assets)
                    foreach (var reference in asset.References)
                    {
                        string target = reference.Bundle ?? bundle.FullName;
                        if (!bundles.TryGetValue(target, out var targetBundle))
                            throw new ContentBuildException(asset.SourcePath, $"refers to the bundle \"{target}\", which the source does not build");
                        if (targetBundle.Assets.All(a => a.Name != reference.Asset))
                            throw new ContentBuildException(asset.SourcePath, $"refers to the asset \"{reference.Asset}\" of \"{target}\", which has no asset of that name");
                    }
    }

    /// <summary>Every file below a folder, dot files and dot folders left out, in ordinal order of their paths.</summary>
    internal static IEnumerable<SourceFile> FilesUnder(string root, string folder, string outputPrefix)
    {
        if (!Directory.Exists(folder)) yield break;
        var files = new List<SourceFile>();
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
            if (relative.Split('/').Any(p => p.StartsWith('.'))) continue;
            files.Add(Recipes.Resolve(new SourceFile(Path.GetRelativePath(root, path).Replace('\\', '/'), path, outputPrefix + relative)));
        }
        foreach (var file in files.OrderBy(f => f.OutputPath, StringComparer.Ordinal)) yield return file;
    }

    internal static JsonNode? ParseJson(byte[] bytes, string file)
    {
        try
        {
            return JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentBuildException(file, $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message.Split(" Path:")[0]}");
        }
    }

    [GeneratedRegex("^[a-z0-9][a-z0-9_-]*$")]
    internal static partial Regex LowerCaseName();
}

/// <summary>One source file: its path in the source tree (for messages), on disk, and where it goes in the output.</summary>
public sealed record SourceFile(string SourcePath, string FullPath, string OutputPath);
