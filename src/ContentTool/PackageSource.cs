/*
 * Reads one package folder of a content source and refuses what is out of place before anything is
 * built from it. PackageSource.Read is the way in: it checks the folder's name and top-level
 * entries, parses the description, then collects scripts, bundles, loose files and raw files.
 * BundleSource.Read turns the files of one bundle folder into assets and derives dependencies from
 * their references. Dependencies declared in the description are merged in last, because they can
 * be checked only once the package's bundles are known. A broken rule ends the read with a
 * ContentBuildException that names the offending path.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pinwheel.Content;

namespace Pinwheel.ContentTool;

/// <summary>One package of the source: its scripts, bundles, loose files and raw files, read and checked.</summary>
public sealed class PackageSource
{
    static readonly string[] KnownFolders = ["lua", "bundles", "files", "raw"];

    PackageSource(string name) => Name = name;

    public string Name { get; }
    /// <summary>
    /// Package "mainapp" puts its raw files under "mainappraw". Read refuses package names ending
    /// in "raw", so this folder can't coincide with that of another package.
    /// </summary>
    public string RawFolder => Name + "raw";
    public List<LuaScript> Scripts { get; } = [];
    public List<BundleSource> Bundles { get; } = [];
    public List<SourceFile> Files { get; } = [];
    public List<SourceFile> RawFiles { get; } = [];

    public static PackageSource Read(string root, string folder)
    {
        string name = Path.GetFileName(folder);
        if (!ContentSource.LowerCaseName().IsMatch(name) || name is "lua" || name.EndsWith("raw", StringComparison.Ordinal))
            throw new ContentBuildException(name, "a package name is lower case (a-z, 0-9, \"_\", \"-\"), not \"lua\" and not ending in \"raw\"");
        var package = new PackageSource(name);
        // The top level is a closed list, so a misspelt folder such as "bundle/" stops the build
        // instead of being left out unnoticed. The comparison is case-sensitive, and a plain file
        // named "lua" is refused too. Names starting with a dot are skipped.
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
        {
            string entryName = Path.GetFileName(entry);
            if (entryName.StartsWith('.') || entryName == ContentSource.PackageFile) continue;
            if (!KnownFolders.Contains(entryName) || !Directory.Exists(entry))
                throw new ContentBuildException($"{name}/{entryName}", $"a package holds only {ContentSource.PackageFile} and the folders {string.Join(", ", KnownFolders.Select(f => f + "/"))}");
        }

        // Read before the bundles because ReadBundles needs the declared dependencies. The file is
        // required: reading it throws when it is missing.
        var description = ReadDescription(root, folder);
        package.ReadScripts(root, Path.Combine(folder, "lua"));
        package.ReadBundles(root, Path.Combine(folder, "bundles"), description);
        package.Files.AddRange(ContentSource.FilesUnder(root, Path.Combine(folder, "files"), name + "/"));
        package.RawFiles.AddRange(ContentSource.FilesUnder(root, Path.Combine(folder, "raw"), package.RawFolder + "/"));
        // Two cases are refused, since && binds tighter than ||. One is a bundle extension, in any
        // letter case, directly in the package's folder: "mainapp/x.unity3d" fails, while
        // "mainapp/sub/x.unity3d" has two slashes and passes. The other is exactly
        // "mainapp/mainapp", the manifest's name.
        foreach (var file in package.Files)
            if (file.OutputPath.EndsWith(BundleSource.Extension, StringComparison.OrdinalIgnoreCase) && file.OutputPath.Count(c => c == '/') == 1
                || file.OutputPath == name + "/" + name)
                throw new ContentBuildException(file.SourcePath, $"a loose file may not take the name of a bundle; put bundle content under {name}/bundles/");
        return package;
    }

    /// <summary>
    /// Returns the declared dependencies by bundle name. Only the shape of the JSON is checked
    /// here; whether the named bundles exist is left to ReadBundles.
    /// </summary>
    static Dictionary<string, List<string>> ReadDescription(string root, string folder)
    {
        string file = Path.GetRelativePath(root, Path.Combine(folder, ContentSource.PackageFile)).Replace('\\', '/');
        var json = ContentSource.ParseJson(File.ReadAllBytes(Path.Combine(folder, ContentSource.PackageFile)), file) as JsonObject
            ?? throw new ContentBuildException(file, "must hold one JSON object");
        var dependencies = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (key, value) in json)
        {
            // The guards test the value as well as the key, so a known key with a value of the
            // wrong type falls through to the default case and its error.
            switch (key)
            {
                case "description" when value?.GetValueKind() == JsonValueKind.String:
                    break;
                case "bundles" when value is JsonObject bundles:
                    foreach (var (bundle, settings) in bundles)
                    {
                        // An empty object passes and declares no dependencies. With one key, that
                        // key must be "dependencies" and hold an array; a different key makes the
                        // lookup null and fails the same test.
                        if (settings is not JsonObject { Count: <= 1 } s || s["dependencies"] is not JsonArray list && s.Count == 1)
                            throw new ContentBuildException(file, $"bundle \"{bundle}\" takes {{\"dependencies\": [\"other_bundle\", ...]}}");
                        dependencies[bundle] = (s["dependencies"] as JsonArray ?? []).Select(d =>
                            d?.GetValueKind() == JsonValueKind.String ? d.GetValue<string>()
                                : throw new ContentBuildException(file, $"the dependencies of \"{bundle}\" are bundle names (strings)")).ToList();
                    }
                    break;
                default:
                    throw new ContentBuildException(file, $"unknown or malformed key \"{key}\"; a package description holds \"description\" (text) and \"bundles\" (an object)");
            }
        }
        return dependencies;
    }

    void ReadScripts(string root, string folder)
    {
        // Remembers which file claimed each pair of bundle key and entry name. Folder names are
        // lowered, so "Comm/Main.lua" and "comm/Main.lua" both become "lua_comm" with
        // "Main.lua.bytes", and the second one is refused.
        var entries = new Dictionary<(string, string), string>();
        foreach (var file in ContentSource.FilesUnder(root, folder, ""))
        {
            if (!file.OutputPath.EndsWith(".lua", StringComparison.Ordinal))
                throw new ContentBuildException(file.SourcePath, "the lua/ folder holds Lua scripts only (names ending in \".lua\")");
            int slash = file.OutputPath.LastIndexOf('/');
            // "Comm/Net/Main.lua" goes into "lua_comm_net" as "Main.lua.bytes", and a script
            // directly in lua/ goes into "lua". Only the folder part is lowered; the entry name
            // keeps its case.
            string key = slash < 0 ? "lua" : "lua_" + file.OutputPath[..slash].ToLowerInvariant().Replace('/', '_');
            string entry = file.OutputPath[(slash + 1)..] + ".bytes";
            if (entries.TryGetValue((key, entry), out var other))
                throw new ContentBuildException(file.SourcePath, $"names the same script as {other} (folders differ only in case)");
            entries[(key, entry)] = file.SourcePath;
            Scripts.Add(new LuaScript(file, key, entry));
        }
    }

    /// <summary>
    /// Reads the bundle folders first and applies the declared dependencies afterwards, so a bundle
    /// may depend on one that sorts after it.
    /// </summary>
    void ReadBundles(string root, string folder, Dictionary<string, List<string>> declared)
    {
        if (Directory.Exists(folder))
        {
            // Ordinal sorting gives the bundles the same order on every machine, whatever order
            // the file system lists them in.
            foreach (var bundleFolder in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
            {
                string bundleName = Path.GetFileName(bundleFolder);
                if (bundleName.StartsWith('.')) continue;
                string sourcePath = Path.GetRelativePath(root, bundleFolder).Replace('\\', '/');
                if (!ContentSource.LowerCaseName().IsMatch(bundleName) || bundleName == Name)
                    throw new ContentBuildException(sourcePath, $"a bundle folder name is lower case (a-z, 0-9, \"_\", \"-\") and not the package's own name, which is the manifest's");
                Bundles.Add(BundleSource.Read(root, Name, bundleName, bundleFolder));
            }
            // A file lying directly in bundles/ belongs to no bundle and would otherwise be
            // dropped without a word.
            foreach (var file in Directory.GetFiles(folder))
                if (!Path.GetFileName(file).StartsWith('.'))
                    throw new ContentBuildException(Path.GetRelativePath(root, file), "assets go into a bundle folder: bundles/BUNDLE/...");
        }
        string description = Name + "/" + ContentSource.PackageFile;
        // This also runs when the package has no bundles/ folder, so a description that still
        // names a bundle then fails on its first entry.
        foreach (var (bundle, dependencies) in declared)
        {
            var owner = Bundles.FirstOrDefault(b => b.Name == bundle)
                ?? throw new ContentBuildException(description, $"names the bundle \"{bundle}\", which {Name}/bundles/ does not have");
            foreach (var dependency in dependencies)
            {
                if (Bundles.All(b => b.Name != dependency))
                    throw new ContentBuildException(description, $"bundle \"{bundle}\" depends on \"{dependency}\", which {Name}/bundles/ does not have");
                // Dependencies is a set, so a declared bundle that was already found from a
                // reference is not listed twice.
                owner.Dependencies.Add(dependency);
            }
        }
    }
}

/// <summary>A Lua script: its file, the script bundle it goes into ("lua_comm") and its entry name ("Main.lua.bytes").</summary>
public sealed record LuaScript(SourceFile File, string BundleKey, string EntryName);

/// <summary>One bundle of a package: its assets, and the bundles it depends on (declared, and found from references).</summary>
public sealed class BundleSource
{
    public const string Extension = ".unity3d";

    BundleSource(string package, string name)
    {
        Package = package;
        Name = name;
    }

    public string Package { get; }
    /// <summary>The folder name, such as "mainapp_comm".</summary>
    public string Name { get; }
    /// <summary>The file name in its folder, as manifests name it: "mainapp_comm.unity3d".</summary>
    public string FileName => Name + Extension;
    /// <summary>The bundle's name as games open it: "mainapp/mainapp_comm.unity3d".</summary>
    public string FullName => Package + "/" + FileName;
    public List<AssetSource> Assets { get; } = [];
    /// <summary>
    /// Holds bare bundle names of the same package, such as "mainapp_comm", without folder or
    /// extension. BundleSource.Read fills it from references and PackageSource.ReadBundles adds the
    /// declared ones; the ordinal order does not depend on which came first.
    /// </summary>
    public SortedSet<string> Dependencies { get; } = new(StringComparer.Ordinal);

    public static BundleSource Read(string root, string package, string name, string folder)
    {
        var bundle = new BundleSource(package, name);
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        var files = ContentSource.FilesUnder(root, folder, "").ToList();
        // Indexed by full output path so that an asset finds its settings by appending the suffix
        // to its own path.
        var settingsFiles = files.Where(f => AssetFileKinds.IsImportSettings(f.OutputPath)).ToDictionary(f => f.OutputPath, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (AssetFileKinds.IsImportSettings(file.OutputPath))
            {
                // Settings left behind after their asset was renamed or removed would have no
                // effect, so they stop the build.
                if (!files.Any(f => f.OutputPath + AssetFileKinds.ImportSettingsSuffix == file.OutputPath))
                    throw new ContentBuildException(file.SourcePath, "import settings with no asset file beside them");
                continue;
            }
            var kind = AssetFileKinds.Classify(Path.GetFileName(file.OutputPath))
                ?? throw new ContentBuildException(file.SourcePath, $"not a known kind of asset; the known endings are {string.Join(" ", AssetFileKinds.KnownSuffixes)}");
            // Leaves settingsFile null when the asset has no settings beside it.
            settingsFiles.TryGetValue(file.OutputPath + AssetFileKinds.ImportSettingsSuffix, out var settingsFile);
            var asset = AssetSource.Read(file, kind, settingsFile, package);
            // Asset names must be unique within a bundle; byName keeps the file that gave each
            // name so the error can point to both.
            if (byName.TryGetValue(asset.Name, out var other))
                throw new ContentBuildException(file.SourcePath, $"gives the asset name \"{asset.Name}\", which {other} gives too");
            byName[asset.Name] = file.SourcePath;
            bundle.Assets.Add(asset);
            // Only references to other bundles of the same package count. For package "mainapp",
            // "mainapp/mainapp_comm.unity3d" loses its first 8 and last 8 characters and gives
            // "mainapp_comm". The length test rejects "mainapp/.unity3d", which would leave an
            // empty name.
            foreach (var reference in asset.References)
                if (reference.Bundle is { } target && target != bundle.FullName && target.StartsWith(package + "/", StringComparison.Ordinal)
                    && target.EndsWith(Extension, StringComparison.Ordinal) && target.Length > package.Length + 1 + Extension.Length)
                    bundle.Dependencies.Add(target[(package.Length + 1)..^Extension.Length]);
        }
        return bundle;
    }
}
