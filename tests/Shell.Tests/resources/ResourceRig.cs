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

    /// <summary>Requests the asset from the resource manager and runs frames until it is answered: the answered asset, or null on failure.</summary>
    public Pinwheel.Shell.ResManager.Asset? Load(Pinwheel.Shell.ResManager.Asset asset)
    {
        Pinwheel.Shell.ResManager.Asset? answer = null;
        bool done = false;
        Pinwheel.Shell.ResManager.Instance.LoadAsset(asset, a => { answer = a; done = true; }, _ => done = true);
        RunUntil(() => done);
        return answer;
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

/// <summary>Small real files for the resource tests.</summary>
static class TestFiles
{
    /// <summary>A PNG of one colour whose top row is <paramref name="top"/> instead, so a flipped decode shows.</summary>
    public static byte[] Png(int width, int height, (byte R, byte G, byte B) colour, (byte R, byte G, byte B)? top = null)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            var c = i < width && top is { } t ? t : colour;
            rgba[i * 4] = c.R; rgba[i * 4 + 1] = c.G; rgba[i * 4 + 2] = c.B; rgba[i * 4 + 3] = 255;
        }
        return Pinwheel.Rendering.PngCodec.Encode(width, height, rgba);
    }

    /// <summary>The file's bytes in reverse order: the form a scrambled copy holds.</summary>
    public static byte[] Scrambled(byte[] bytes) => bytes.Reverse().ToArray();

    /// <summary>A mono 16-bit WAV of <paramref name="samples"/> samples at 8000 Hz.</summary>
    public static byte[] Wav(int samples)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(i % 100 * 100));
        w.Flush();
        return stream.ToArray();
    }
}
