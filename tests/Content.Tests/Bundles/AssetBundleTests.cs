/*
 * Covers the life of a bundle, from opening it out of a byte array through loading its assets to
 * unloading it, along with the ways each step can fail. SampleBundle writes a good archive, while
 * Zip and direct changes to the bytes produce bad ones. Most tests use a ContentLibrary of their
 * own, so open bundles and registered loaders do not carry over between them; the asynchronous
 * ones need a HeadlessHost to deliver results. The fake sheet, sprite and loader at the end stand
 * for an asset type that has sub-assets and is plugged in from outside.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Pinwheel.Content.Tests.Bundles;

public sealed class AssetBundleTests
{
    const string BundleName = "mainapp/mainapp_comm.unity3d";

    /// <summary>
    /// The four assets cover a name that already contains its extension, text with a byte order
    /// mark, raw bytes, and a type that has no loader until a test registers one.
    /// </summary>
    static byte[] SampleBundle(string name = BundleName)
    {
        var writer = new AssetBundleWriter(name);
        writer.Add("Main.lua.bytes", AssetTypeNames.Text, "", Encoding.UTF8.GetBytes("return 1"));
        writer.Add("greeting", AssetTypeNames.Text, ".txt", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("你好")]);
        writer.Add("blob", AssetTypeNames.Text, ".bytes", [0, 1, 2, 255]);
        writer.Add("icons", "fakesheet", ".png", [9, 9], JsonDocument.Parse("""{"sprites":["a","b"]}""").RootElement);
        return writer.ToBytes();
    }

    [Fact]
    public void Opens_from_memory_lists_assets_and_loads_text_and_bytes_once()
    {
        var library = new ContentLibrary();
        var bundle = AssetBundle.Open(SampleBundle(), library, "comm.unity3d");

        // The name comes from the index inside the archive, not from the "comm.unity3d" passed to
        // Open.
        Assert.Equal(BundleName, bundle.Name);
        Assert.Same(bundle, library.FindBundle(BundleName));
        // Names are listed in ordinal order, which puts the capital M before the small letters,
        // not in the order they were written.
        Assert.Equal(["Main.lua.bytes", "blob", "greeting", "icons"], bundle.AssetNames);
        Assert.Equal("fakesheet", bundle.GetAssetTypeName("icons"));

        var script = bundle.LoadAsset<TextAsset>("Main.lua.bytes")!;
        Assert.Equal("return 1", script.Text);
        Assert.Equal("Main.lua.bytes", script.Name);
        Assert.Same(script, bundle.LoadAsset<TextAsset>("Main.lua.bytes"));
        // The stored bytes begin with a byte order mark, which must not show up in Text.
        Assert.Equal("你好", bundle.LoadAsset<TextAsset>("greeting")!.Text);
        Assert.Equal([0, 1, 2, 255], bundle.LoadAsset<TextAsset>("blob")!.Bytes);
        // Asset names are case-sensitive.
        Assert.Null(bundle.LoadAsset<TextAsset>("main.lua.bytes"));
        Assert.Null(bundle.LoadAsset<AssetBundleManifest>("blob"));
        // "icons" is left out, since it is not a TextAsset.
        Assert.Equal(3, bundle.LoadAllAssets<TextAsset>().Length);
    }

    [Fact]
    public void A_type_without_a_loader_stays_listed_and_loads_once_its_loader_plugs_in()
    {
        var library = new ContentLibrary();
        var bundle = AssetBundle.Open(SampleBundle(), library);
        // The capture ends with this block, before the loader is registered.
        using (var log = Log.Capture())
        {
            Assert.Null(bundle.LoadAsset<object>("icons"));
            Assert.True(log.Contains("\"icons\" is of type \"fakesheet\", for which no loader is registered", LogLevel.Warning));
        }

        // The bundle is already open and has failed to load "icons" once; that failure must not be
        // remembered.
        library.AssetTypes.Register(new FakeSheetLoader());
        var sheet = bundle.LoadAsset<FakeSheet>("icons")!;
        Assert.Equal([9, 9], sheet.Pixels);
        Assert.Equal(["a", "b"], bundle.LoadAssetWithSubAssets<FakeSprite>("icons").Select(s => s.Name));
        Assert.Equal(["a", "b"], bundle.LoadAllAssets<FakeSprite>().Select(s => s.Name));
        // The sheet and its sprites are all EngineObjects, so this request matches them all, and
        // the main asset comes first.
        Assert.Same(sheet, bundle.LoadAssetWithSubAssets<EngineObject>("icons")[0]);
    }

    [Fact]
    public void Unloading_keeps_or_destroys_loaded_objects_and_frees_the_name()
    {
        var library = new ContentLibrary();
        library.AssetTypes.Register(new FakeSheetLoader());
        var first = AssetBundle.Open(SampleBundle(), library);
        var kept = first.LoadAsset<TextAsset>("greeting")!;
        // Only one open bundle may hold a name, so this fails until the first one is unloaded.
        Assert.Throws<InvalidOperationException>(() => AssetBundle.Open(SampleBundle(), library));

        first.Unload(false);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("你好", kept.Text);
        // The text that was handed out lives on, but the closed bundle refuses further loads, even
        // of an asset it had already loaded.
        Assert.Throws<InvalidOperationException>(() => first.LoadAsset<TextAsset>("greeting"));
        Assert.Null(library.FindBundle(BundleName));

        var second = AssetBundle.Open(SampleBundle(), library);
        var text = second.LoadAsset<TextAsset>("greeting")!;
        var sprites = second.LoadAssetWithSubAssets<FakeSprite>("icons");
        second.Unload(true);
        Assert.True(text.IsDestroyed);
        // The sprites belong to the sheet that made them, and unloading with true must reach them
        // too.
        Assert.All(sprites, s => Assert.True(s.IsDestroyed));
        Assert.Empty(library.OpenBundles);
    }

    /// <summary>
    /// Writes the given entries as they stand, so a test can pair an index with contents that do
    /// not match it.
    /// </summary>
    static byte[] Zip(params (string Path, string Content)[] entries)
    {
        var zip = new ReproducibleZip();
        foreach (var (path, content) in entries) zip.Add(path, Encoding.UTF8.GetBytes(content));
        return zip.ToBytes();
    }

    /// <summary>
    /// Each row holds a label, the bytes and a part of the expected message. The label also becomes
    /// the file name, which the message must start with.
    /// </summary>
    public static TheoryData<string, byte[], string> CorruptBundles()
    {
        // A zip keeps its central directory at the end, so the first half alone cannot be read as
        // an archive.
        var truncated = SampleBundle();
        // In the last row both assets point at an entry that does exist, so the repeated name is
        // the only thing wrong with it.
        return new()
        {
            { "random bytes", Encoding.UTF8.GetBytes("this is not a zip archive at all"), "not a bundle archive" },
            { "truncated", truncated[..(truncated.Length / 2)], "not a bundle archive" },
            { "no index", Zip(("assets/a.txt", "a")), "no index entry \"bundle.json\"" },
            { "index not JSON", Zip(("bundle.json", "{oops")), "index entry is unreadable" },
            { "other format", Zip(("bundle.json", """{"format":"x/9","name":"a","assets":[]}""")), "not of the format" },
            { "no name", Zip(("bundle.json", """{"format":"pinwheel-bundle/1","name":"","assets":[]}""")), "gives the bundle no name" },
            { "missing entry", Zip(("bundle.json", """{"format":"pinwheel-bundle/1","name":"a","assets":[{"name":"x","type":"text","entry":"assets/x.txt"}]}""")), "names the missing entry \"assets/x.txt\"" },
            { "asset twice", Zip(("bundle.json", """{"format":"pinwheel-bundle/1","name":"a","assets":[{"name":"x","type":"text","entry":"e"},{"name":"x","type":"text","entry":"e"}]}"""), ("e", "")), "names the asset \"x\" twice" },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptBundles))]
    public void A_corrupt_bundle_is_refused_with_a_message_naming_it(string what, byte[] data, string expected)
    {
        var library = new ContentLibrary();
        var e = Assert.Throws<ContentFormatException>(() => AssetBundle.Open(data, library, "sub/" + what + ".unity3d"));
        Assert.StartsWith("sub/" + what + ".unity3d: ", e.Message);
        Assert.Contains(expected, e.Message);
        // A refused bundle must not stay registered, or its name would remain taken.
        Assert.Empty(library.OpenBundles);
    }

    [Fact]
    public void A_damaged_entry_fails_that_asset_only()
    {
        var data = SampleBundle();
        // The archive is opened only to learn the compressed length. MemoryStream wraps the array
        // without copying it, so the change below lands in the same bytes that are opened
        // afterwards.
        using (var archive = new ZipArchive(new MemoryStream(data), ZipArchiveMode.Read))
        {
            // Flip a byte inside the compressed data of the "greeting" entry.
            var entry = archive.GetEntry("assets/greeting.txt")!;
            // A local header has 30 fixed bytes followed by the name, here 19 characters, so with
            // no extra field the data starts 49 bytes after the header.
            int at = FindLocalHeader(data, "assets/greeting.txt") + 30 + "assets/greeting.txt".Length;
            // XOR with a value other than zero is certain to change the byte, and the middle of
            // the data keeps clear of the headers.
            data[at + (int)entry.CompressedLength / 2] ^= 0x5A;
        }
        // Opening succeeds because the index is intact; the damage shows only when the entry
        // itself is read.
        var bundle = AssetBundle.Open(data, new ContentLibrary());
        using var log = Log.Capture();
        Assert.Null(bundle.LoadAsset<TextAsset>("greeting"));
        Assert.True(log.Contains("\"greeting\" does not load", LogLevel.Warning));
        Assert.Equal("return 1", bundle.LoadAsset<TextAsset>("Main.lua.bytes")!.Text);
    }

    /// <summary>
    /// Finds the offset of the local header for a name. The name also occurs in the central
    /// directory, but the records there carry another signature, so checking the four signature
    /// bytes rules them out. The loop bound keeps the whole header and name inside the array.
    /// </summary>
    static int FindLocalHeader(byte[] zip, string name)
    {
        var needle = Encoding.UTF8.GetBytes(name);
        for (int i = 0; i + 30 + needle.Length <= zip.Length; i++)
            if (zip[i] == 0x50 && zip[i + 1] == 0x4B && zip[i + 2] == 3 && zip[i + 3] == 4 && zip.AsSpan(i + 30, needle.Length).SequenceEqual(needle))
                return i;
        throw new InvalidOperationException("no local header for " + name);
    }

    [Fact]
    public void Asynchronous_opening_and_loading_complete_on_the_main_thread_of_the_engine()
    {
        using var host = new HeadlessHost();
        var library = ContentLibrary.Of(host.Engine);
        // No library is passed here; the bundle ends up in the one that belongs to the host's
        // engine, so the host must exist first.
        var open = AssetBundle.LoadFromMemoryAsync(SampleBundle(), "comm.unity3d");
        host.RunUntilDelivered(() => open.IsDone, TimeSpan.FromSeconds(20));
        var bundle = open.AssetBundle!;
        Assert.Same(bundle, library.FindBundle(BundleName));

        var owner = new SceneObject("loader").AddComponent<AsyncLoader>();
        owner.Bundle = bundle;
        host.RunUntilDelivered(() => owner.Loaded is not null, TimeSpan.FromSeconds(20));
        Assert.Equal("你好", owner.Loaded!.Text);
        Assert.True(owner.CompletedOnMainThread);
        Assert.Same(owner.Loaded, bundle.LoadAsset<TextAsset>("greeting"));

        var missing = bundle.LoadAssetAsync<TextAsset>("nothing");
        // Nothing has run the host since the request was made: an unknown name is finished at
        // once, with no asset.
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void Failed_openings_log_an_error_and_give_no_bundle()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        // Unlike Open, which throws, the LoadFromMemory calls log an error and give null.
        Assert.Null(AssetBundle.LoadFromMemory([1, 2, 3], "broken.unity3d"));
        var open = AssetBundle.LoadFromMemoryAsync([1, 2, 3], "broken-async.unity3d");
        host.RunUntilDelivered(() => open.IsDone, TimeSpan.FromSeconds(20));
        Assert.Null(open.AssetBundle);
        // The index could not be read, so the message uses the name passed in with the bytes.
        Assert.True(log.Contains("broken.unity3d: not a bundle archive", LogLevel.Error));
        Assert.True(log.Contains("broken-async.unity3d: not a bundle archive", LogLevel.Error));
    }

    /// <summary>
    /// Loads an asset from inside an engine task and notes which thread reported its completion.
    /// Bundle must be set before OnStart runs, which the test does straight after adding the
    /// component.
    /// </summary>
    sealed class AsyncLoader : Behaviour
    {
        public AssetBundle? Bundle;
        public TextAsset? Loaded;
        public bool CompletedOnMainThread;

        protected override void OnStart() => StartTask(Load());

        System.Collections.IEnumerator Load()
        {
            var request = Bundle!.LoadAssetAsync<TextAsset>("greeting");
            // Comparing with true makes the result false when there is no current engine, as well
            // as on any other thread.
            request.Completed += _ => CompletedOnMainThread = Engine.Current?.IsMainThread == true;
            yield return request;
            Loaded = (TextAsset?)request.Asset;
        }
    }
}

/// <summary>A stand-in for a sprite sheet: one picture with named sub-assets, as a rendering loader would make.</summary>
sealed class FakeSheet : EngineObject
{
    public byte[] Pixels = [];
    public FakeSprite[] Sprites = [];
}

sealed class FakeSprite : EngineObject;

/// <summary>
/// Builds a FakeSheet from an entry's raw bytes and makes one sprite for each name in its settings.
/// The type name must equal the one written into the bundle, or the loader is not picked for the
/// asset.
/// </summary>
sealed class FakeSheetLoader(string typeName = "fakesheet") : AssetLoader
{
    /// <summary>
    /// Takes the JSON given to the writer: {"sprites":["a","b"]} becomes two names, and a missing
    /// key leaves an empty array.
    /// </summary>
    sealed class Settings
    {
        [System.Text.Json.Serialization.JsonPropertyName("sprites")] public string[] Sprites { get; set; } = [];
    }

    public override string TypeName => typeName;
    public override Type AssetClass => typeof(FakeSheet);
    /// <summary>
    /// Declares that a sheet can yield FakeSprite objects, the type the tests ask for through
    /// LoadAllAssets.
    /// </summary>
    public override IReadOnlyList<Type> SubAssetClasses => [typeof(FakeSprite)];

    /// <summary>
    /// The decoded argument goes unused, since the pixels are simply the stored bytes, [9, 9] in
    /// the sample.
    /// </summary>
    public override object Create(object decoded, AssetData data) => new FakeSheet
    {
        Name = data.Name,
        Pixels = data.Bytes,
        Sprites = data.ReadSettings<Settings>().Sprites.Select(n => new FakeSprite { Name = n }).ToArray(),
    };

    /// <summary>
    /// Returns the very sprites made in Create, not new ones, so those handed out are the ones
    /// destroyed with the sheet.
    /// </summary>
    public override IReadOnlyList<object> SubAssetsOf(object asset) => ((FakeSheet)asset).Sprites;
}
