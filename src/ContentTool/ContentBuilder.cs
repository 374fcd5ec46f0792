using System.Text;
using System.Text.Json;
using Pinwheel.Content;

namespace Pinwheel.ContentTool;

public sealed class BuildOptions
{
    public IReadOnlyList<string> Platforms { get; init; } = ["android", "ios"];
    public IReadOnlyList<string> Trees { get; init; } = ["test", "production"];
    /// <summary>The server's version folder; the source's wrapVersion when not given.</summary>
    public int? Version { get; init; }
}

/// <summary>What a build wrote, for the summary line.</summary>
/// <param name="VersionChosenBy">Why the build has its version: "--version", content.json's wrapVersion, or the default.</param>
public sealed record BuildResult(string Output, int Version, string VersionChosenBy, IReadOnlyList<string> Packages, int Files, long Bytes);

/// <summary>
/// Builds a content source into an output folder:
/// <code>
/// build/                        every package as the server's version folder holds it: the files of each
///                               package ("lua/...", "mainapp/...", "mainappraw/..."), its archives, its file
///                               list NAME.txt and the meta file NAME.zip.txt of each archive
/// builtin/                      the built-in resources
/// packaged-assets/PLATFORM/     the installation's folder: config.json, mainapp.txt, lua.zip, mainapp.zip,
///                               mainappraw.zip, each shipped sub app's NAME.txt and NAME.zip, material.zip
/// server/PLATFORM/TREE/VERSION/ the content server's tree (a copy of build/)
/// </code>
/// The output appears whole or not at all; the same source gives byte-identical output.
/// </summary>
public static class ContentBuilder
{
    public const string Marker = ".pinwheel-content";

    public static BuildResult Build(string sourceRoot, string outputRoot, BuildOptions options, Progress progress)
    {
        foreach (var platform in options.Platforms)
            if (platform is not ("android" or "ios")) throw new ArgumentException($"platform \"{platform}\" is not android or ios");
        foreach (var tree in options.Trees)
            if (tree is not ("test" or "production")) throw new ArgumentException($"server tree \"{tree}\" is not test or production");

        var source = ContentSource.Read(sourceRoot);
        int version = options.Version ?? source.WrapVersion;
        outputRoot = Path.GetFullPath(outputRoot);
        CheckOutputIsOurs(outputRoot);

        string staging = outputRoot + ".building";
        if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        Directory.CreateDirectory(staging);
        try
        {
            var written = new FileWriter(staging);
            written.Write(Marker, "content built by the pinwheel content tool; rebuilding replaces this folder\n"u8.ToArray());
            var outputs = BuildPackages(source, written, progress);
            WriteBuiltins(source, written, progress);
            LayOutPackagedAssets(source, outputs, written, options.Platforms);
            foreach (var platform in options.Platforms)
                foreach (var tree in options.Trees)
                    written.CopyFolder("build", $"server/{platform}/{tree}/{version}");

            progress.Start("checking", 1);
            var problems = ContentVerifier.Verify(staging, Progress.Silent);
            if (problems.Count > 0) throw new InvalidOperationException("the build does not verify: " + string.Join("; ", problems));
            progress.Step("all lists, meta files and bundles match");

            if (Directory.Exists(outputRoot)) Directory.Delete(outputRoot, recursive: true);
            Directory.Move(staging, outputRoot);
            string chosenBy = options.Version is not null ? "given by --version"
                : source.GivesWrapVersion ? $"{ContentSource.ConfigFile}'s wrapVersion"
                : $"the default: {ContentSource.ConfigFile} gives no wrapVersion and --version was not given";
            return new BuildResult(outputRoot, version, chosenBy, source.Packages.Select(p => p.Name).ToList(), written.Count, written.Bytes);
        }
        catch
        {
            Directory.Delete(staging, recursive: true);
            throw;
        }
    }

    static void CheckOutputIsOurs(string outputRoot)
    {
        if (File.Exists(outputRoot)) throw new ContentBuildException(outputRoot, "the output is a file, not a folder");
        if (Directory.Exists(outputRoot) && Directory.EnumerateFileSystemEntries(outputRoot).Any() && !File.Exists(Path.Combine(outputRoot, Marker)))
            throw new ContentBuildException(outputRoot, "the output folder holds files that no build made; choose an empty or earlier output folder");
    }

    /// <summary>What one package produced: its files by data-folder path and its archives by file name.</summary>
    sealed record PackageOutput(PackageSource Package, SortedDictionary<string, byte[]> Files, List<string> Archives);

    static List<PackageOutput> BuildPackages(ContentSource source, FileWriter output, Progress progress)
    {
        int steps = source.Packages.Sum(p =>
            p.Scripts.Select(s => s.BundleKey).Distinct().Count() + p.Bundles.Count + (p.Bundles.Count > 0 ? 1 : 0) + 2);
        progress.Start("building", steps);
        var outputs = new List<PackageOutput>();
        foreach (var package in source.Packages)
        {
            var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
            void Add(string path, byte[] bytes)
            {
                if (!files.TryAdd(path, bytes)) throw new ContentBuildException(package.Name, $"two outputs of the package share the path \"{path}\"");
            }

            foreach (var group in package.Scripts.GroupBy(s => s.BundleKey).OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                string name = "lua/" + group.Key + BundleSource.Extension;
                var writer = new AssetBundleWriter(name);
                foreach (var script in group) writer.Add(script.EntryName, AssetTypeNames.Text, "", File.ReadAllBytes(script.File.FullPath));
                Add(name, writer.ToBytes());
                progress.Step(name);
            }
            foreach (var bundle in package.Bundles)
            {
                var writer = new AssetBundleWriter(bundle.FullName);
                foreach (var asset in bundle.Assets) writer.Add(asset.Name, asset.Type, asset.Extension, asset.Bytes, asset.Settings);
                Add(bundle.FullName, writer.ToBytes());
                progress.Step(bundle.FullName);
            }
            if (package.Bundles.Count > 0)
            {
                string name = package.Name + "/" + package.Name;
                var manifest = AssetBundleManifest.FromDirectDependencies(package.Bundles.ToDictionary(
                    b => b.FileName, b => (IReadOnlyList<string>)b.Dependencies.Select(d => d + BundleSource.Extension).ToList()));
                var writer = new AssetBundleWriter(name);
                writer.Add(AssetBundleManifest.AssetName, AssetTypeNames.Manifest, ".json", manifest.ToJson());
                Add(name, writer.ToBytes());
                progress.Step(name);
            }
            foreach (var file in package.Files.Concat(package.RawFiles)) Add(file.OutputPath, File.ReadAllBytes(file.FullPath));

            foreach (var (path, bytes) in files) output.Write("build/" + path, bytes);
            var archives = WriteArchives(package, files, output);
            progress.Step(string.Join(", ", archives));
            output.Write($"build/{package.Name}.txt", Encoding.UTF8.GetBytes(
                FileList.Format(files.Select(f => new FileListEntry(f.Key, ContentDigest.OfBytes(f.Value))))));
            progress.Step($"{package.Name}.txt");
            outputs.Add(new PackageOutput(package, files, archives));
        }
        return outputs;
    }

    // The main app ships as three archives unpacked in turn; every other package is one archive.
    static List<string> WriteArchives(PackageSource package, SortedDictionary<string, byte[]> files, FileWriter output)
    {
        var parts = package.Name == ContentSource.MainApp
            ? new (string Archive, Func<string, bool> Holds)[]
            {
                ("lua.zip", p => p.StartsWith("lua/", StringComparison.Ordinal)),
                ("mainapp.zip", p => p.StartsWith("mainapp/", StringComparison.Ordinal)),
                ("mainappraw.zip", p => p.StartsWith("mainappraw/", StringComparison.Ordinal)),
            }
            : [(package.Name + ".zip", _ => true)];
        foreach (var (archive, holds) in parts)
        {
            var zip = new ReproducibleZip();
            foreach (var (path, bytes) in files.Where(f => holds(f.Key))) zip.Add(path, bytes);
            byte[] archiveBytes = zip.ToBytes();
            output.Write("build/" + archive, archiveBytes);
            output.Write($"build/{archive}.txt", Encoding.UTF8.GetBytes(
                new PackageMeta(ContentDigest.OfBytes(archiveBytes), archiveBytes.Length).Format()));
        }
        return parts.Select(p => p.Archive).ToList();
    }

    static void WriteBuiltins(ContentSource source, FileWriter output, Progress progress)
    {
        if (source.Builtins.Count == 0) return;
        progress.Start("built-in resources", source.Builtins.Count);
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        var settings = source.Builtins.Where(f => AssetFileKinds.IsImportSettings(f.OutputPath)).ToDictionary(f => f.OutputPath, StringComparer.Ordinal);
        foreach (var file in source.Builtins)
        {
            if (!AssetFileKinds.IsImportSettings(file.OutputPath))
            {
                var kind = AssetFileKinds.Classify(Path.GetFileName(file.OutputPath))
                    ?? throw new ContentBuildException(file.SourcePath, $"not a known kind of resource; the known endings are {string.Join(" ", AssetFileKinds.KnownSuffixes)}");
                string folder = Path.GetDirectoryName(file.OutputPath)!.Replace('\\', '/');
                string name = folder.Length == 0 ? kind.AssetName : folder + "/" + kind.AssetName;
                if (names.TryGetValue(name, out var other))
                    throw new ContentBuildException(file.SourcePath, $"has the resource name \"{name}\", which {other} has too");
                names[name] = file.SourcePath;
                settings.TryGetValue(file.OutputPath + AssetFileKinds.ImportSettingsSuffix, out var settingsFile);
                AssetSource.Read(file, kind, settingsFile, ContentSource.BuiltinFolder);
            }
            output.Write("builtin/" + file.OutputPath, File.ReadAllBytes(file.FullPath));
            progress.Step(file.SourcePath);
        }
    }

    static void LayOutPackagedAssets(ContentSource source, List<PackageOutput> outputs, FileWriter output, IReadOnlyList<string> platforms)
    {
        byte[] config = JsonSerializer.SerializeToUtf8Bytes(source.Config, ContentJson.Indented);
        foreach (var platform in platforms)
        {
            string folder = $"packaged-assets/{platform}/";
            output.Write(folder + "config.json", config);
            var shipped = new List<string> { "mainapp.txt", "lua.zip", "mainapp.zip", "mainappraw.zip" };
            foreach (var subApp in source.ShippedSubApps(platform)) shipped.AddRange([subApp + ".txt", subApp + ".zip"]);
            if (outputs.Any(o => o.Package.Name == ContentSource.Material)) shipped.Add("material.zip");
            foreach (var file in shipped.Distinct()) output.Copy("build/" + file, folder + file);
        }
    }

    /// <summary>Writes below the staging folder and counts what it wrote.</summary>
    sealed class FileWriter(string root)
    {
        public int Count { get; private set; }
        public long Bytes { get; private set; }

        public void Write(string path, byte[] bytes)
        {
            string full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            Count++;
            Bytes += bytes.Length;
        }

        public void Copy(string from, string to) => Write(to, File.ReadAllBytes(Path.Combine(root, from)));

        public void CopyFolder(string from, string to)
        {
            string source = Path.Combine(root, from);
            foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                Copy(Path.Combine(from, Path.GetRelativePath(source, file)), Path.Combine(to, Path.GetRelativePath(source, file)));
        }
    }
}
