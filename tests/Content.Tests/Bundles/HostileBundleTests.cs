/*
 * Builds damaged bundles in memory and checks how loading them fails. Faults in the index come
 * from Bundle, which zips raw JSON and raw entries by hand, so the index can say anything. Faults
 * in a single asset go through AssetBundleWriter instead, so that the bundle opens and only the
 * asset's load fails. The theories take their rows from TheoryData properties, load the same bytes
 * synchronously and asynchronously, and look for the row's message in the captured log.
 * Asynchronous loads are waited for by running a HeadlessHost.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Pinwheel.Content.Tests.Tool;
using Pinwheel.Rendering;

namespace Pinwheel.Content.Tests.Bundles;

/// <summary>
/// Damaged and hostile bundles, made here: every load, synchronous or not, ends in null and a log line naming the
/// bundle and what is wrong, at a bounded cost, and never in an exception the API does not promise.
/// </summary>
public sealed class HostileBundleTests
{
    /// <summary>
    /// The expected messages contain this name, TamperedIndex searches for its word "hostile", and
    /// its length counts in the 17825869 bytes expected of the oversized index.
    /// </summary>
    const string Name = "test/hostile.unity3d";

    // A bundle whose index is exactly the JSON given, with the entries given.
    static byte[] Bundle(string index, params (string Entry, byte[] Bytes)[] entries) => Bundle(index, CompressionLevel.Optimal, entries);

    /// <summary>
    /// Writes the index first and then the entries in the order given. ZipArchive in Create mode
    /// accepts two entries of the same name, which the row with a second index depends on.
    /// </summary>
    static byte[] Bundle(string index, CompressionLevel level, params (string Entry, byte[] Bytes)[] entries)
    {
        using var memory = new MemoryStream();
        // Disposing the archive writes the zip's central directory, so this block must end before
        // ToArray; leaveOpen keeps the memory stream usable after it.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string path, byte[] bytes)
            {
                // Create mode allows one open entry stream at a time, so each is closed before the
                // next entry is created.
                using var stream = zip.CreateEntry(path, level).Open();
                stream.Write(bytes);
            }
            Add(BundleIndex.EntryName, Encoding.UTF8.GetBytes(index));
            foreach (var (entry, bytes) in entries) Add(entry, bytes);
        }
        return memory.ToArray();
    }

    /// <summary>
    /// The assets argument is pasted in as raw JSON, so a caller can pass null or a list that holds
    /// null.
    /// </summary>
    static string Index(string assets) => $$"""{"format": "{{BundleIndex.CurrentFormat}}", "name": "{{Name}}", "assets": {{assets}}}""";

    // The index stored as it is, then changed behind its checksum's back.
    static byte[] TamperedIndex()
    {
        // Without compression the JSON lies in the archive as plain bytes, so the search on the
        // next line can find the word.
        var bundle = Bundle(Index("[]"), CompressionLevel.NoCompression);
        int at = bundle.AsSpan().IndexOf("hostile"u8);
        // One letter changes case: the length stays the same and the JSON stays valid, which
        // leaves the checksum as the only thing that can give the change away.
        bundle[at] = (byte)'H';
        return bundle;
    }

    /// <summary>
    /// Each row holds a label, the bundle and the text expected after the bundle's name. In the
    /// last row 17 &lt;&lt; 20 is 17825792 spaces, and the 77 bytes of JSON before them make
    /// 17825869; the number changes if the format or the name changes length. Spaces after the JSON
    /// are legal, so size is the only fault there, and they compress to a small archive that still
    /// declares the full size.
    /// </summary>
    public static TheoryData<string, byte[], string> UnopenableBundles => new()
    {
        { "the index changed", TamperedIndex(), "the index entry is damaged: its checksum does not match" },
        { "a second index", Bundle(Index("[]"), (BundleIndex.EntryName, Encoding.UTF8.GetBytes(Index("[]")))), "the archive holds the index entry \"bundle.json\" twice" },
        { "assets null", Bundle(Index("null")), "the index's \"assets\" is not a list" },
        { "an entry null", Bundle(Index("[null]")), "index entry 0 is null" },
        { "name null", Bundle(Index("""[{"name": null, "type": "text", "entry": "a.txt"}]"""), ("a.txt", [1])), "index entry 0 lacks a name, a type or an entry" },
        { "type null", Bundle(Index("""[{"name": "a", "type": null, "entry": "a.txt"}]"""), ("a.txt", [1])), "index entry 0 lacks a name, a type or an entry" },
        { "entry null", Bundle(Index("""[{"name": "a", "type": "text", "entry": null}]""")), "index entry 0 lacks a name, a type or an entry" },
        { "bundle name null", Bundle($$"""{"format": "{{BundleIndex.CurrentFormat}}", "name": null, "assets": []}"""), "the index gives the bundle no name" },
        { "an index of 17 MiB", Bundle(Index("[]") + new string(' ', 17 << 20)), "the index entry declares 17825869 bytes, past the index size limit of 16777216" },
    };

    [Theory]
    // Rows of megabytes: enumerated when the theory runs, not serialised byte by byte when the tests are listed.
    [MemberData(nameof(UnopenableBundles), DisableDiscoveryEnumeration = true)]
    public void A_bundle_with_a_broken_index_is_refused_both_ways_naming_the_fault(string what, byte[] bundle, string message)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        // The two loads get different names, so the log shows which of them wrote a message, and
        // that the name comes from the caller and not from the index.
        Assert.Null(AssetBundle.LoadFromMemory(bundle, "sync.unity3d"));
        var open = AssetBundle.LoadFromMemoryAsync(bundle, "async.unity3d");
        host.RunUntilDelivered(() => open.IsDone, TimeSpan.FromSeconds(20));
        Assert.Null(open.AssetBundle);
        Assert.True(log.Contains($"sync.unity3d: {message}", LogLevel.Error), $"{what}: {string.Join("\n", log.Texts())}");
        Assert.True(log.Contains($"async.unity3d: {message}", LogLevel.Error), what);
    }

    /// <summary>
    /// The element reads from its document, so the document is not disposed here; doing so would
    /// make later reads of the settings throw.
    /// </summary>
    static JsonElement Settings(string json) => JsonDocument.Parse(json).RootElement;

    static byte[] Picture(int width, int height) => SampleSource.Png(width, height);

    // A PNG whose header declares 16000 × 16000, with a few bytes of all-zero data behind it.
    static byte[] HugePicture()
    {
        var png = SampleSource.Png(1, 1);
        // In a PNG the signature takes bytes 0 to 7 and the header chunk's length 8 to 11; its
        // type starts at 12, the width at 16 and the height at 20, both big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 16000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 16000);
        // The chunk's checksum covers its 4 type bytes and 13 data bytes, 17 from offset 12, and
        // is stored at 29. It is computed again so that the declared size is the fault reported,
        // not a bad checksum.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), System.IO.Hashing.Crc32.HashToUInt32(png.AsSpan(12, 17)));
        return png;
    }

    /// <summary>
    /// 1e39 is valid JSON but beyond a float's largest value of about 3.4e38, so it is reported as
    /// Infinity. 16000 × 16000 is 256000000 pixels, above the limit of 67108864. The shader's 9
    /// &lt;&lt; 19 bytes are 4.5 MiB: below the 5 MiB entry limit that the theory sets, so that
    /// only the shader's own 4 MiB limit can refuse it.
    /// </summary>
    public static TheoryData<string, string, byte[], string?, Type, string> UnloadableAssets => new()
    {
        { "pivot null", AssetTypeNames.Sprite, Picture(2, 2), """{"pivot": null}""", typeof(Sprite), "pivot is [x, y], not null" },
        { "pivot infinite", AssetTypeNames.Sprite, Picture(2, 2), """{"pivot": [1e39, 0]}""", typeof(Sprite), "pivot is [x, y] of finite numbers, not [Infinity, 0]" },
        { "pixels per unit 1e39", AssetTypeNames.Sprite, Picture(2, 2), """{"pixelsPerUnit": 1e39}""", typeof(Sprite), "pixelsPerUnit must be a finite number above 0, not Infinity" },
        { "sprites null", AssetTypeNames.SpriteSheet, Picture(2, 2), """{"sprites": null}""", typeof(SpriteSheet), "sprites is a list of sprites, not null" },
        { "16000 × 16000 picture", AssetTypeNames.Texture, HugePicture(), null, typeof(Texture2D), "the picture () does not decode: PNG size 16000x16000 passes the limit of 67108864 pixels per picture" },
        { "an entry past the limit", AssetTypeNames.Text, new byte[6 << 20], null, typeof(TextAsset), "entry \"assets/a\" declares 6291456 bytes, past the entry size limit of 5242880" },
        { "a shader of 4.5 MiB", AssetTypeNames.Shader, new byte[9 << 19], null, typeof(Shader), "entry \"assets/a\" declares 4718592 bytes, past the size limit of a shader of 4194304" },
    };

    [Theory]
    // Megabytes again.
    [MemberData(nameof(UnloadableAssets), DisableDiscoveryEnumeration = true)]
    public void An_asset_that_cannot_load_is_null_both_ways_with_its_reason_at_a_bounded_cost(string what, string type, byte[] bytes, string? settings, Type asked, string message)
    {
        using var host = new HeadlessHost();
        var library = ContentLibrary.Of(host.Engine);
        // Lowered to 5 MiB so that the 6 MiB text row goes past it.
        library.Limits = new ContentLimits { MaxEntryBytes = 5 << 20 };
        var writer = new AssetBundleWriter(Name);
        writer.Add("a", type, "", bytes, settings is null ? null : Settings(settings));
        var bundle = AssetBundle.Open(writer.ToBytes(), library);
        using var log = Log.Capture();

        Assert.Null(bundle.LoadAsset("a", asked));
        // A failure is not cached: the second load does the work again, past the first one's one-time set-up.
        // This thread's allocations only: the test runner runs other tests beside this one.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(bundle.LoadAsset("a", asked));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The bound is 1 MiB, less than the 4.5 and 6 MiB entries would take if they were unpacked
        // before their size is checked.
        Assert.True(allocated < 1 << 20, $"{what}: {allocated} bytes allocated");
        var request = bundle.LoadAssetAsync("a", asked);
        host.RunUntilDelivered(() => request.IsDone, TimeSpan.FromSeconds(20));
        Assert.Null(request.Asset);
        var expected = $"{Name}: asset \"a\" does not load: {message}";
        // Two synchronous loads and one asynchronous load each log the reason once, which makes
        // three.
        Assert.True(3 == log.Texts(LogLevel.Warning).Count(t => t.Contains(expected)), string.Join("\n", log.Texts()));
    }

    [Fact]
    public void A_sheet_keeps_its_good_sprites_beside_null_ones()
    {
        var writer = new AssetBundleWriter(Name);
        writer.Add("sheet", AssetTypeNames.SpriteSheet, ".png", Picture(4, 4), Settings("""
            {"sprites": [null, {"name": "good", "rect": [0, 0, 2, 2]}, {"name": "norect", "rect": null}, {"name": null, "rect": [0, 0, 1, 1]}, {"name": "nopivot", "rect": [0, 0, 1, 1], "pivot": null}]}
            """));
        var bundle = AssetBundle.Open(writer.ToBytes(), new ContentLibrary());
        using var log = Log.Capture();
        Assert.Equal(["good"], bundle.LoadAssetWithSubAssets<Sprite>("sheet").Select(s => s.Name));
        // The whole list of warnings is compared, so their order must follow the sheet's and
        // nothing else may be logged. A null sprite has no name and is reported by its index; one
        // whose name is null is reported with an empty name.
        Assert.Equal([
            $"{Name}: asset \"sheet\": sprite 0 is null; it is left out",
            $"{Name}: asset \"sheet\": sprite \"norect\": rect is [x, y, width, height]; the sprite is left out",
            $"{Name}: asset \"sheet\": sprite \"\": sprite names must be present and distinct; the sprite is left out",
            $"{Name}: asset \"sheet\": sprite \"nopivot\": pivot is [x, y], not null; the sprite is left out"], log.Texts(LogLevel.Warning));
    }
}
