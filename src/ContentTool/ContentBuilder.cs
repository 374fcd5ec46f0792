/*
 * Turns a content source into an output folder: packages are built once under "build/", and the
 * server trees and installation folders are then filled by copying from there. Build drives the
 * steps in a fixed order, because LayOutPackagedAssets and CopyFolder read files that
 * BuildPackages has already put on disk. The steps share one FileWriter, which holds the staging
 * path and the running totals that end up in BuildResult. Later versions go through BuildPackages
 * again, each from a temporary merged source. The staging folder takes the output's place once
 * ContentVerifier finds no problem in it.
 */
using System.Text;
using System.Text.Json;
using Pinwheel.Content;

namespace Pinwheel.ContentTool;

/// <summary>
/// Build rejects a platform or tree other than the names in these defaults before it reads the
/// source, so a caller can narrow the lists but not extend them.
/// </summary>
public sealed class BuildOptions
{
    public IReadOnlyList<string> Platforms { get; init; } = ["android", "ios"];
    public IReadOnlyList<string> Trees { get; init; } = ["test", "production"];
    /// <summary>The server's version folder; the source's wrapVersion when not given.</summary>
    public int? Version { get; init; }
}

/// <summary>What a build wrote, for the summary line.</summary>
/// <param name="VersionChosenBy">Why the build has its version: "--version", content.json's wrapVersion, or the default.</param>
/// <param name="LaterVersions">The versions made from the overlays under "versions/", lowest first.</param>
public sealed record BuildResult(string Output, int Version, string VersionChosenBy, IReadOnlyList<string> Packages, int Files, long Bytes,
    IReadOnlyList<int> LaterVersions);

/// <summary>
/// Builds a content source into an output folder:
/// <code>
/// build/                        every package as the server's version folder holds it: the files of each
///                               package ("lua/...", "mainapp/...", "mainappraw/..."), its archives, its file
///                               list NAME.txt and the meta file NAME.zip.txt of each archive
/// builtin/                      the built-in resources
/// packaged-assets/PLATFORM/     the installation's folder: config.json, mainapp.txt, lua.zip, mainapp.zip,
///                               mainappraw.zip, each shipped sub app's NAME.txt and NAME.zip, material.zip
/// server/PLATFORM/TREE/VERSION/ the content server's tree: the source's own version (a copy of build/) and each
///                               later version of "versions/N/" (see <see cref="ContentVersions"/>)
/// </code>
/// The installation is always the source's own version: later versions reach it as updates from the server.
/// The output appears whole or not at all; the same source gives byte-identical output.
/// </summary>
public static class ContentBuilder
{
    /// <summary>
    /// CheckOutputIsOurs looks for this file before an existing folder may be replaced. Under a
    /// changed name, outputs of earlier builds would be refused as foreign.
    /// </summary>
    public const string Marker = ".pinwheel-content";

    public static BuildResult Build(string sourceRoot, string outputRoot, BuildOptions options, Progress progress)
    {
        foreach (var platform in options.Platforms)
            if (platform is not ("android" or "ios")) throw new ArgumentException($"platform \"{platform}\" is not android or ios");
        foreach (var tree in options.Trees)
            if (tree is not ("test" or "production")) throw new ArgumentException($"server tree \"{tree}\" is not test or production");

        var source = ContentSource.Read(sourceRoot);
        // The option wins over wrapVersion, and Find gets the result, so later versions are looked
        // up against the version that is really built.
        int version = options.Version ?? source.WrapVersion;
        var later = ContentVersions.Find(source.Root, version);
        outputRoot = Path.GetFullPath(outputRoot);
        // Must come before the staging work and the final delete: a refused output folder is left
        // untouched.
        CheckOutputIsOurs(outputRoot);

        // A sibling of the output rather than a system temporary folder, because Directory.Move at
        // the end cannot move a folder to another volume.
        string staging = outputRoot + ".building";
        // A build that was killed leaves its staging folder behind; stale files in it would
        // otherwise end up in the new output.
        if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        Directory.CreateDirectory(staging);
        try
        {
            var written = new FileWriter(staging);
            written.Write(Marker, "content built by the pinwheel content tool; rebuilding replaces this folder\n"u8.ToArray());
            var outputs = BuildPackages(source, written, progress, "build", "building");
            WriteBuiltins(source, written, progress);
            LayOutPackagedAssets(source, outputs, written, options.Platforms);
            // One prefix for each pair of platform and tree; the default options give four. The
            // trailing slash lets a number be appended directly, so version 3 lands in
            // "server/android/test/3".
            var servers = options.Platforms.SelectMany(p => options.Trees.Select(t => $"server/{p}/{t}/")).ToList();
            foreach (var server in servers) written.CopyFolder("build", server + version);
            for (int i = 0; i < later.Count; i++)
            {
                // Written once into the first server tree, then copied into the others.
                string first = servers[0] + later[i].Number;
                // Overlays accumulate: with later versions 4 and 6, version 4 is the source plus
                // overlay 4, and version 6 is the source plus overlays 4 and 6. This depends on
                // the list being sorted lowest first.
                BuildLaterVersion(source.Root, later.Take(i + 1).ToList(), written, first, progress);
                foreach (var server in servers.Skip(1)) written.CopyFolder(first, server + later[i].Number);
            }

            progress.Start("checking", 1);
            // Checked while the old output is still in place. The verifier reports to a silent
            // progress because this phase counts as a single step.
            var problems = ContentVerifier.Verify(staging, Progress.Silent);
            if (problems.Count > 0) throw new InvalidOperationException("the build does not verify: " + string.Join("; ", problems));
            progress.Step("all lists, meta files and bundles match");

            // Directory.Move fails when its target exists, so the old output has to go first.
            // Deleting it this late keeps it intact when an earlier step fails.
            if (Directory.Exists(outputRoot)) Directory.Delete(outputRoot, recursive: true);
            Directory.Move(staging, outputRoot);
            string chosenBy = options.Version is not null ? "given by --version"
                : source.GivesWrapVersion ? $"{ContentSource.ConfigFile}'s wrapVersion"
                : $"the default: {ContentSource.ConfigFile} gives no wrapVersion and --version was not given";
            // Count and Bytes include the marker and each copy in the server and installation
            // folders, so they measure the whole output, not the distinct content.
            return new BuildResult(outputRoot, version, chosenBy, source.Packages.Select(p => p.Name).ToList(), written.Count, written.Bytes,
                later.Select(v => v.Number).ToList());
        }
        catch
        {
            // Removes the half-made staging folder; the bare throw then passes on the same
            // exception with its stack trace.
            Directory.Delete(staging, recursive: true);
            throw;
        }
    }

    /// <summary>
    /// Build deletes the output folder recursively, so this lets through just a missing path, an
    /// empty folder or one that holds the marker.
    /// </summary>
    static void CheckOutputIsOurs(string outputRoot)
    {
        if (File.Exists(outputRoot)) throw new ContentBuildException(outputRoot, "the output is a file, not a folder");
        if (Directory.Exists(outputRoot) && Directory.EnumerateFileSystemEntries(outputRoot).Any() && !File.Exists(Path.Combine(outputRoot, Marker)))
            throw new ContentBuildException(outputRoot, "the output folder holds files that no build made; choose an empty or earlier output folder");
    }

    /// <summary>A later version: the source with its overlays laid over it, built into one version folder.</summary>
    static void BuildLaterVersion(string sourceRoot, List<(int Number, string Folder)> overlays, FileWriter output, string folder, Progress progress)
    {
        // The last overlay is that of the version being built, and those before it are the
        // versions it builds on, so the list must not be empty.
        int number = overlays[^1].Number;
        string merged = ContentVersions.LayOut(sourceRoot, overlays.Select(o => o.Folder));
        try
        {
            // Reading the merged tree as a source repeats ContentSource's checks on it, so an
            // overlay asset that refers to a bundle the merged source does not build stops the
            // build here.
            BuildPackages(ContentSource.Read(merged), output, progress, folder, $"building version {number}");
        }
        catch (ContentBuildException e)
        {
            // A relative path names a file in the merged folder, which is deleted below, so it is
            // mapped back through the overlays. A rooted path is passed on as it is.
            string file = Path.IsPathRooted(e.File) ? e.File : ContentVersions.SourcePathOf(e.File, overlays);
            throw new ContentBuildException(file, $"(in version {number}) {e.Problem}");
        }
        finally
        {
            Directory.Delete(merged, recursive: true);
        }
    }

    /// <summary>What one package produced: its files by data-folder path and its archives by file name.</summary>
    sealed record PackageOutput(PackageSource Package, SortedDictionary<string, byte[]> Files, List<string> Archives);

    /// <summary>
    /// Assembles each package in memory, then writes its files, archives and list below the given
    /// folder. The first build and the later versions both come through here, which gives their
    /// folders the same layout.
    /// </summary>
    static List<PackageOutput> BuildPackages(ContentSource source, FileWriter output, Progress progress, string folder, string phase)
    {
        // Must equal the number of Step calls below. A package with scripts for 2 bundles and 3
        // asset bundles takes 2 + 3 + 1 for the manifest + 2 for the archives and the list = 8;
        // loose files are not counted.
        int steps = source.Packages.Sum(p =>
            p.Scripts.Select(s => s.BundleKey).Distinct().Count() + p.Bundles.Count + (p.Bundles.Count > 0 ? 1 : 0) + 2);
        progress.Start(phase, steps);
        var outputs = new List<PackageOutput>();
        foreach (var package in source.Packages)
        {
            // Ordinal sorting fixes the order of the archive entries and list lines whatever the
            // machine's culture, which reproducible output needs.
            var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
            void Add(string path, byte[] bytes)
            {
                // Catches clashes between kinds of output: in a package "shop", a loose file
                // "files/shop" would go to "shop/shop", the path of the manifest bundle.
                if (!files.TryAdd(path, bytes)) throw new ContentBuildException(package.Name, $"two outputs of the package share the path \"{path}\"");
            }

            // Scripts with the same BundleKey share one bundle. Within a group they keep the order
            // of package.Scripts, which is the order the writer receives them in.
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
                // The name is the package's name twice, without an extension, such as "shop/shop";
                // ContentVerifier recognises a manifest bundle by that repetition.
                string name = package.Name + "/" + package.Name;
                // Dependencies are held without the extension, so it is appended to bring them
                // into the same form as the FileName keys.
                var manifest = AssetBundleManifest.FromDirectDependencies(package.Bundles.ToDictionary(
                    b => b.FileName, b => (IReadOnlyList<string>)b.Dependencies.Select(d => d + BundleSource.Extension).ToList()));
                var writer = new AssetBundleWriter(name);
                writer.Add(AssetBundleManifest.AssetName, AssetTypeNames.Manifest, ".json", manifest.ToJson());
                Add(name, writer.ToBytes());
                progress.Step(name);
            }
            foreach (var file in package.Files.Concat(package.RawFiles)) Add(file.OutputPath, File.ReadAllBytes(file.FullPath));

            foreach (var (path, bytes) in files) output.Write($"{folder}/{path}", bytes);
            var archives = WriteArchives(package, files, output, folder);
            progress.Step(string.Join(", ", archives));
            // The digests come from the same bytes that were written loose and zipped, so one list
            // serves for both copies.
            output.Write($"{folder}/{package.Name}.txt", Encoding.UTF8.GetBytes(
                FileList.Format(files.Select(f => new FileListEntry(f.Key, ContentDigest.OfBytes(f.Value))))));
            progress.Step($"{package.Name}.txt");
            outputs.Add(new PackageOutput(package, files, archives));
        }
        return outputs;
    }

    // The main app ships as three archives unpacked in turn; every other package is one archive.
    static List<string> WriteArchives(PackageSource package, SortedDictionary<string, byte[]> files, FileWriter output, string folder)
    {
        // The slash in each prefix matters: "mainappraw/a" does not start with "mainapp/", so raw
        // files stay out of mainapp.zip.
        var parts = package.Name == ContentSource.MainApp
            ? new (string Archive, Func<string, bool> Holds)[]
            {
                ("lua.zip", p => p.StartsWith("lua/", StringComparison.Ordinal)),
                ("mainapp.zip", p => p.StartsWith("mainapp/", StringComparison.Ordinal)),
                ("mainappraw.zip", p => p.StartsWith("mainappraw/", StringComparison.Ordinal)),
            }
            : [(package.Name + ".zip", _ => true)];
        // An archive is written even when no file matches. A main app without raw files still gets
        // a mainappraw.zip, which LayOutPackagedAssets copies unconditionally.
        foreach (var (archive, holds) in parts)
        {
            var zip = new ReproducibleZip();
            foreach (var (path, bytes) in files.Where(f => holds(f.Key))) zip.Add(path, bytes);
            byte[] archiveBytes = zip.ToBytes();
            output.Write($"{folder}/{archive}", archiveBytes);
            output.Write($"{folder}/{archive}.txt", Encoding.UTF8.GetBytes(
                new PackageMeta(ContentDigest.OfBytes(archiveBytes), archiveBytes.Length).Format()));
        }
        return parts.Select(p => p.Archive).ToList();
    }

    static void WriteBuiltins(ContentSource source, FileWriter output, Progress progress)
    {
        if (source.Builtins.Count == 0) return;
        progress.Start("built-in resources", source.Builtins.Count);
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        // Keyed by path so that a resource finds its settings by appending the suffix to its own
        // path.
        var settings = source.Builtins.Where(f => AssetFileKinds.IsImportSettings(f.OutputPath)).ToDictionary(f => f.OutputPath, StringComparer.Ordinal);
        foreach (var file in source.Builtins)
        {
            // Import settings are no resources of their own: they skip the checks but are still
            // copied to the output.
            if (!AssetFileKinds.IsImportSettings(file.OutputPath))
            {
                var kind = AssetFileKinds.Classify(Path.GetFileName(file.OutputPath))
                    ?? throw new ContentBuildException(file.SourcePath, $"not a known kind of resource; the known endings are {string.Join(" ", AssetFileKinds.KnownSuffixes)}");
                string folder = Path.GetDirectoryName(file.OutputPath)!.Replace('\\', '/');
                // The folder is part of the name, so equal asset names clash within one folder but
                // not across folders.
                string name = folder.Length == 0 ? kind.AssetName : folder + "/" + kind.AssetName;
                if (names.TryGetValue(name, out var other))
                    throw new ContentBuildException(file.SourcePath, $"has the resource name \"{name}\", which {other} has too");
                names[name] = file.SourcePath;
                settings.TryGetValue(file.OutputPath + AssetFileKinds.ImportSettingsSuffix, out var settingsFile);
                // The result is dropped, as the file's own bytes are what gets written; the call
                // is there for the exceptions that stop the build.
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
            // These names must match what WriteArchives and BuildPackages write, because Copy
            // reads them from "build/" and throws when one is missing.
            var shipped = new List<string> { "mainapp.txt", "lua.zip", "mainapp.zip", "mainappraw.zip" };
            foreach (var subApp in source.ShippedSubApps(platform)) shipped.AddRange([subApp + ".txt", subApp + ".zip"]);
            if (outputs.Any(o => o.Package.Name == ContentSource.Material)) shipped.Add("material.zip");
            // A sub app listed twice, or "material" listed as a shipped sub app, would name the
            // same file again; Distinct keeps it from being copied and counted twice.
            foreach (var file in shipped.Distinct()) output.Copy("build/" + file, folder + file);
        }
    }

    /// <summary>Writes below the staging folder and counts what it wrote.</summary>
    sealed class FileWriter(string root)
    {
        public int Count { get; private set; }
        public long Bytes { get; private set; }

        /// <summary>
        /// Paths are relative to the staging folder, and missing folders are created. A second
        /// write to a path replaces the file but adds to the totals again.
        /// </summary>
        public void Write(string path, byte[] bytes)
        {
            string full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            Count++;
            Bytes += bytes.Length;
        }

        /// <summary>
        /// Reads back from the staging folder, so the file must have been written before; going
        /// through Write puts the copy in the totals.
        /// </summary>
        public void Copy(string from, string to) => Write(to, File.ReadAllBytes(Path.Combine(root, from)));

        public void CopyFolder(string from, string to)
        {
            string source = Path.Combine(root, from);
            // Order takes in the complete listing before the first copy, so the walk is not
            // affected by the files being added.
            foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                Copy(Path.Combine(from, Path.GetRelativePath(source, file)), Path.Combine(to, Path.GetRelativePath(source, file)));
        }
    }
}
