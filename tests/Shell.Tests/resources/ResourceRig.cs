using Pinwheel.ContentTool;
using Pinwheel.IO;
using Pinwheel.Platform;

namespace Pinwheel.Tests.Shell.Resources;

/// <summary>
/// A headless engine with the four folders in a fresh temporary folder, and helpers that build real bundles
/// with the content tool and put files into the data, packaged-assets and cache folders.
/// </summary>
sealed class ResourceRig : IDisposable
{
    public ResourceRig()
    {
        PlatformInfo.Reset();
        Root = Path.Combine(Path.GetTempPath(), "pinwheel-res-" + Guid.NewGuid().ToString("N"));
        Layout = new FolderLayout(Root + "/data", Root + "/assets", Root + "/cache", Root);
        Folders.Use(Layout);
        Directory.CreateDirectory(Layout.PackagedAssetsFolder);
        Host = new HeadlessHost();
        Logged = Log.Capture();
    }

    public string Root { get; }
    public FolderLayout Layout { get; }
    public HeadlessHost Host { get; }
    public LogCapture Logged { get; }
    public string DataFolder => Layout.DataFolder;
    public string AssetsFolder => Layout.PackagedAssetsFolder;
    public string CacheFolder => Layout.TemporaryCacheFolder;

    /// <summary>
    /// Builds the package "mainapp" with the content tool: each bundle (a name such as "comm") holds one text
    /// asset "id" whose text is the bundle's name, and depends on the bundles listed for it. Returns the folder
    /// that holds "mainapp/NAME.unity3d" and the manifest bundle "mainapp/mainapp".
    /// </summary>
    public string BuildBundles(IReadOnlyDictionary<string, string[]> bundles)
    {
        string source = Path.Combine(Root, "src");
        Write(source, "content.json", "{}");
        Write(source, "mainapp/lua/Comm/Main.lua", "");
        var declared = bundles.Select(b => $"\"{b.Key}\": {{\"dependencies\": [{string.Join(", ", b.Value.Select(d => $"\"{d}\""))}]}}");
        Write(source, "mainapp/package.json", "{\"description\": \"test\", \"bundles\": {" + string.Join(", ", declared) + "}}");
        foreach (var name in bundles.Keys) Write(source, $"mainapp/bundles/{name}/id.txt", name);
        string output = Path.Combine(Root, "out");
        ContentBuilder.Build(source, output, new BuildOptions { Platforms = ["android"], Trees = ["test"] }, Progress.Silent);
        return Path.Combine(output, "build");
    }

    /// <summary>Copies the built package's bundles (and its manifest bundle) into <paramref name="folder"/>.</summary>
    public void Install(string built, string folder, params string[] names)
    {
        foreach (var name in names)
        {
            string target = Path.Combine(folder, "mainapp", name);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(built, "mainapp", name), target, overwrite: true);
        }
    }

    public static void Write(string folder, string relative, string text) => Write(folder, relative, System.Text.Encoding.UTF8.GetBytes(text));

    public static void Write(string folder, string relative, byte[] bytes)
    {
        string path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Steps frames, letting worker reads and decodes arrive, until the condition holds.</summary>
    public void RunUntil(Func<bool> condition) => Host.RunUntilDelivered(condition, TimeSpan.FromSeconds(20));

    public void Dispose()
    {
        Logged.Dispose();
        Host.Dispose();
        PlatformInfo.Reset();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
