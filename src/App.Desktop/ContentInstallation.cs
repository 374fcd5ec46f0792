using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Pinwheel.ContentTool;
using Pinwheel.Platform;

namespace Pinwheel.App.Desktop;

/// <summary>
/// The project's own content, built by the content tool from the source folder "content/" into an installation:
/// the packaged-assets folder of each platform, the built-in resources and the content server's tree. The build
/// runs only when the output is missing or older than its sources (or than the tool that builds it).
/// </summary>
public sealed class ContentInstallation
{
    public const string SourceFolderName = "content";
    const string StampFile = ".source-stamp";

    public ContentInstallation(string source, string output)
    {
        Source = Path.GetFullPath(source);
        Output = Path.GetFullPath(output);
    }

    public string Source { get; }
    public string Output { get; }
    public string BuiltinFolder => Path.Combine(Output, "builtin");
    public string ServerRoot => Path.Combine(Output, "server");

    /// <summary>The packaged assets of a platform; the desktop takes the iOS ones, as the updater takes the iOS server tree.</summary>
    public string PackagedAssets(PlatformKind platform) =>
        Path.Combine(Output, "packaged-assets", platform == PlatformKind.Android ? "android" : "ios");

    /// <summary>
    /// The source "content/" of the checkout the app runs from: the first folder above the app's own that holds
    /// "content/content.json". Its build goes to ".artifacts/content" beside it.
    /// </summary>
    public static ContentInstallation? FindFromApp(string? source = null)
    {
        if (source is not null)
        {
            if (!File.Exists(Path.Combine(source, ContentSource.ConfigFile)))
                throw new IOException($"the content source '{source}' has no {ContentSource.ConfigFile}");
            return new ContentInstallation(source, Path.Combine(Path.GetDirectoryName(Path.GetFullPath(source))!, ".artifacts", SourceFolderName));
        }
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, SourceFolderName);
            if (File.Exists(Path.Combine(candidate, ContentSource.ConfigFile)))
                return new ContentInstallation(candidate, Path.Combine(folder.FullName, ".artifacts", SourceFolderName));
        }
        return null;
    }

    /// <summary>The files of every package as the server tree holds them (the installation's own version, the lowest of the test tree).</summary>
    public string BuiltFiles(PlatformKind platform) =>
        ServerVersions(platform) is [var first, ..] ? Path.Combine(TestTree(platform), first.ToString(CultureInfo.InvariantCulture)) : TestTree(platform);

    string TestTree(PlatformKind platform) => Path.Combine(ServerRoot, platform == PlatformKind.Android ? "android" : "ios", "test");

    /// <summary>The content versions the server tree holds for a platform, lowest first: the installation's own, then the later ones.</summary>
    public IReadOnlyList<int> ServerVersions(PlatformKind platform)
    {
        string tree = TestTree(platform);
        return !Directory.Exists(tree) ? []
            : Directory.GetDirectories(tree).Select(Path.GetFileName)
                .Select(n => int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : (int?)null)
                .OfType<int>().Order().ToList();
    }

    /// <summary>
    /// A content source tree of development mode (--lua-dev), built into a folder of the system's temporary folder
    /// named after the tree, so the tree itself stays clean.
    /// </summary>
    public static ContentInstallation ForDevelopment(string source)
    {
        string full = Path.GetFullPath(source).TrimEnd(Path.DirectorySeparatorChar);
        string tag = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(full)))[..8];
        return new ContentInstallation(full, Path.Combine(Path.GetTempPath(), "pinwheel-lua-dev", Path.GetFileName(full) + "-" + tag));
    }

    /// <summary>Whether the output is there and was built from the sources as they are now.</summary>
    public bool IsCurrent()
    {
        string stamp = Path.Combine(Output, StampFile);
        return File.Exists(stamp) && File.ReadAllText(stamp) == Fingerprint();
    }

    /// <summary>Builds the output unless it is current; apps started at the same time build it once, one after the other.</summary>
    /// <returns>True when it built.</returns>
    public bool BuildIfStale(Progress progress)
    {
        using var _ = HoldBuildLock();
        if (IsCurrent()) return false;
        string fingerprint = Fingerprint();
        ContentBuilder.Build(Source, Output, new BuildOptions(), progress);
        File.WriteAllText(Path.Combine(Output, StampFile), fingerprint);
        return true;
    }

    // A file held open without sharing, beside the output; the system lets it go with the process.
    FileStream HoldBuildLock()
    {
        string path = Output + ".lock";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(5);
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
        }
    }

    // Every source file's path, size and time, and the tool's own build: any change there means a rebuild.
    string Fingerprint()
    {
        var text = new StringBuilder();
        text.Append(typeof(ContentBuilder).Assembly.ManifestModule.ModuleVersionId).Append('\n');
        foreach (var file in Directory.EnumerateFiles(Source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(file);
            text.Append(Path.GetRelativePath(Source, file)).Append('|').Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks).Append('\n');
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
