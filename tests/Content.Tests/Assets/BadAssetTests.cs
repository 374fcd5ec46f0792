/*
 * Loads broken assets and checks that each failure stays with its asset and is logged under the
 * bundle's name. One test damages a picture in a source tree and sends it through the real build.
 * The others open the bundle from BadBundle, which is written directly with AssetBundleWriter;
 * BadAssets lists what each of its entries should do. Reseal repairs the checksum of a damaged
 * PNG, so that the fault is found in the compressed data and not before.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Pinwheel.Content.Tests.Tool;
using Pinwheel.ContentTool;
using Pinwheel.Rendering;

namespace Pinwheel.Content.Tests.Assets;

/// <summary>Assets that cannot load (or load only in part) say so with their bundle and name; the rest of the bundle loads.</summary>
public sealed class BadAssetTests
{
    const string BundleName = "test/bad.unity3d";

    [Fact]
    public void A_corrupt_png_that_passed_the_tool_fails_alone_naming_its_bundle_and_asset()
    {
        using var folder = new TempFolder();
        ArtSource.Write(folder);
        var png = SampleSource.Png(4, 4);
        // The image data starts right after the four letters of the chunk type.
        int data = IndexOf(png, "IDAT") + 4;
        // Keeps the two-byte zlib header and overwrites the ten bytes after it. The low three bits
        // of 0xFF announce a last block of type 3, which deflate reserves, so decoding stops at
        // once. The data must be at least 12 bytes long, or the loop runs into the checksum.
        for (int i = data + 2; i < data + 12; i++) png[i] = 0xFF;
        Reseal(png, data - 4);
        folder.Write("src/mainapp/bundles/mainapp_art/broken.png", png);
        // The build completes with the damaged picture inside; the fault shows only when the asset
        // is loaded.
        ContentBuilder.Build(folder["src"], folder["out"], new BuildOptions { Platforms = ["ios"], Trees = ["test"] }, Progress.Silent);

        var art = AssetBundle.Open(File.ReadAllBytes(folder["out/build/" + ArtSource.Art]), new ContentLibrary());
        using var log = Log.Capture();
        Assert.Null(art.LoadAsset<Texture2D>("broken"));
        Assert.True(log.Contains($"{ArtSource.Art}: asset \"broken\" does not load: the picture (.png) does not decode: corrupt PNG image data", LogLevel.Warning),
            string.Join("\n", log.Texts()));
        Assert.Equal(4, art.LoadAsset<Texture2D>("pic")!.Width);
        // Not the material: its shader would take the process-wide shader name that other tests check.
        Assert.Equal(2, art.LoadAssetWithSubAssets<Sprite>("sheet").Length);
    }

    /// <summary>
    /// Offset of the first match, or -1 if there is none. The callers add 4 to it without a check,
    /// so the text has to be present.
    /// </summary>
    static int IndexOf(byte[] bytes, string ascii)
    {
        var needle = Encoding.ASCII.GetBytes(ascii);
        return bytes.AsSpan().IndexOf(needle);
    }

    /// <summary>
    /// Clone makes the element independent of the JsonDocument it was parsed from.
    /// </summary>
    static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();

    /// <summary>A PNG whose compressed data asks for a preset dictionary, which zlib refuses with its own kind of error.</summary>
    static byte[] PngWantingADictionary()
    {
        var png = SampleSource.Png(2, 2);
        // In the zlib header 0x78 0xBB, bit 0x20 of the second byte asks for a preset dictionary.
        // The header is valid otherwise: 0x78BB is 30907 = 31 * 997, and zlib requires a multiple
        // of 31.
        int data = IndexOf(png, "IDAT") + 4;
        (png[data], png[data + 1]) = (0x78, 0xBB);
        Reseal(png, data - 4);
        return png;
    }

    // The damage is inside the image data, behind a checksum that matches, as a faulty encoder would leave it.
    static void Reseal(byte[] png, int chunkType)
    {
        // A PNG chunk is length, type, data and checksum, with the numbers in big-endian order;
        // the checksum covers type and data but not the length. With the type at 37 and 20 bytes
        // of data, the length is read at 33, bytes 37 to 60 are hashed and the result goes to 61.
        int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(chunkType - 4));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(chunkType + 4 + length), System.IO.Hashing.Crc32.HashToUInt32(png.AsSpan(chunkType, 4 + length)));
    }

    /// <summary>
    /// One entry per kind of fault, plus "fine", which has none and proves that the rest still
    /// loads. The names and faults must match the rows of BadAssets.
    /// </summary>
    static byte[] BadBundle()
    {
        var writer = new AssetBundleWriter(BundleName);
        writer.Add("dictionary", AssetTypeNames.Texture, ".png", PngWantingADictionary());
        writer.Add("fine", AssetTypeNames.Text, ".txt", "ok"u8.ToArray());
        // Start marker and the opening of a JFIF segment that claims 16 bytes; the file ends long
        // before that and before any frame header.
        writer.Add("photo", AssetTypeNames.Texture, ".jpg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, .. "JFIF"u8, 0]);
        writer.Add("odd", AssetTypeNames.Texture, ".png", SampleSource.Png(2, 2), Json("""{"wrap": "spiral"}"""));
        // Only "in" is good. "out" reaches x = 6 + 4 = 10 in a picture 8 wide, and "flat" has a
        // pivot with one number.
        writer.Add("sheet", AssetTypeNames.SpriteSheet, ".png", SampleSource.Png(8, 4), Json("""
            {"sprites": [{"name": "in", "rect": [0, 0, 2, 2]}, {"name": "out", "rect": [6, 0, 4, 4]}, {"name": "flat", "rect": [0, 0, 2, 2], "pivot": [1]}]}
            """));
        writer.Add("garbled", AssetTypeNames.Shader, ".shader", Encoding.UTF8.GetBytes(ArtSource.TintedShader.Replace("blend 5 10", "blend 5")));
        // The shader is missing from an open bundle here, while the next entry names a bundle that
        // was not opened; the two give different messages.
        writer.Add("lost", AssetTypeNames.Material, ".material.json", Encoding.UTF8.GetBytes("""{"shader": {"$asset": "Missing"}}"""));
        writer.Add("far", AssetTypeNames.Material, ".material.json", Encoding.UTF8.GetBytes("""{"shader": {"$asset": "X", "$bundle": "other/closed.unity3d"}}"""));
        // The shader is found, so the three bad properties each cost a warning but not the
        // material.
        writer.Add("faded", AssetTypeNames.Material, ".material.json", Encoding.UTF8.GetBytes("""
            {"shader": {"$builtin": "Pinwheel/Sprite"}, "properties": {"_MainTex": {"$asset": "gone"}, "_Colour": [1, 0, 0, 1], "_Color": [1, 0]}}
            """));
        // 1e39 is a valid JSON number but beyond the largest float, about 3.4e38.
        writer.Add("glaring", AssetTypeNames.Material, ".material.json", Encoding.UTF8.GetBytes("""
            {"shader": {"$builtin": "Pinwheel/Sprite"}, "properties": {"_Color": [1e39, 0, 0, 1]}}
            """));
        // An unknown key at the top level fails the whole material, unlike an unknown name inside
        // "properties".
        writer.Add("shapeless", AssetTypeNames.Material, ".material.json", Encoding.UTF8.GetBytes("""{"shader": {"$builtin": "Pinwheel/Sprite"}, "colour": 1}"""));
        return writer.ToBytes();
    }

    /// <summary>
    /// An asset that fails outright logs one warning; one that loads in part logs one for each part
    /// it drops, in the order given here.
    /// </summary>
    public static TheoryData<string, Type, bool, string[]> BadAssets => new()
    {
        // asset, loaded as, whether it still loads, what the warnings say after the bundle's name
        { "photo", typeof(Texture2D), false, ["asset \"photo\" does not load: the picture (.jpg) does not decode: truncated JPEG: no frame header before the image data"] },
        { "dictionary", typeof(Texture2D), false, ["asset \"dictionary\" does not load: the picture (.png) does not decode: corrupt PNG image data"] },
        { "odd", typeof(Texture2D), false, ["asset \"odd\" does not load: wrap \"spiral\" is not one of clamp, repeat, mirror"] },
        { "sheet", typeof(SpriteSheet), true, [
            "asset \"sheet\": sprite \"out\": sprite rectangle (x:6, y:0, width:4, height:4) does not lie inside the 8x4 texture 'sheet'; the sprite is left out",
            "asset \"sheet\": sprite \"flat\": pivot is [x, y], not 1 numbers; the sprite is left out"] },
        { "garbled", typeof(Shader), false, ["asset \"garbled\" does not load: the shader does not read: shader header line 2: cannot read 'blend 5'"] },
        { "lost", typeof(Material), false, [$"asset \"lost\" does not load: its shader cannot be found: the bundle \"{BundleName}\" has no Shader named \"Missing\""] },
        { "far", typeof(Material), false, ["asset \"far\" does not load: its shader cannot be found: the bundle \"other/closed.unity3d\" of asset \"X\" is not open"] },
        { "faded", typeof(Material), true, [
            $"material \"faded\": property \"_MainTex\": the bundle \"{BundleName}\" has no Texture named \"gone\"; it keeps the shader's default",
            "material \"faded\": property \"_Colour\": the shader \"Pinwheel/Sprite\" has no such property; it keeps the shader's default",
            "material \"faded\": property \"_Color\": Vector4 takes 4 numbers (X, Y, Z, W); it keeps the shader's default"] },
        { "glaring", typeof(Material), true, [
            "material \"glaring\": property \"_Color\": Vector4 takes 4 numbers (X, Y, Z, W) within a float's range; it keeps the shader's default"] },
        { "shapeless", typeof(Material), false, ["asset \"shapeless\" does not load: unknown key \"colour\" (allowed: shader, properties)"] },
    };

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void A_bad_asset_is_reported_with_its_bundle_and_name_and_the_rest_loads(string asset, Type type, bool loads, string[] warnings)
    {
        // The bundle is opened before capturing starts, so the list below holds just what loading
        // the asset logs.
        var bundle = AssetBundle.Open(BadBundle(), new ContentLibrary());
        using var log = Log.Capture();
        Assert.Equal(loads, bundle.LoadAsset(asset, type) is not null);
        // Compares the complete list, so an extra, missing or reordered warning fails the test as
        // well.
        Assert.Equal(warnings.Select(w => $"{BundleName}: {w}"), log.Texts(LogLevel.Warning));
        Assert.Equal("ok", bundle.LoadAsset<TextAsset>("fine")!.Text);
    }

    [Fact]
    public void What_loads_in_part_keeps_the_good_parts()
    {
        var bundle = AssetBundle.Open(BadBundle(), new ContentLibrary());
        using var log = Log.Capture();
        // The two faulty sprites are gone, and the good one is still there under its name.
        Assert.Equal(["in"], bundle.LoadAssetWithSubAssets<Sprite>("sheet").Select(s => s.Name));
        var faded = bundle.LoadAsset<Material>("faded")!;
        Assert.Same(BuiltinShaders.Sprite, faded.Shader);
        // The texture was not found and the colour had two numbers instead of four, so both show
        // the defaults: no texture, and white.
        Assert.Null(faded.MainTexture);
        Assert.Equal(Color.White, faded.Color);
    }
}
