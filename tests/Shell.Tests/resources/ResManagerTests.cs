/*
 * Checks how ResManager turns a request into an answer: it finds the file for a location and url,
 * decodes it, keeps the result under a key made of both, and calls the loaded or the failed
 * callback. Most tests write small files and use rig.Load, which requests one asset and runs
 * frames until it is answered. Tests about sharing, groups, queueing and disposal call LoadAsset
 * or LoadGroup directly, since they depend on what happens between the request and the next frame.
 * The manager is process-wide state, so the class sits in the process-state collection.
 */
using Pinwheel.Content;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Asset = Pinwheel.Shell.ResManager.Asset;

namespace Pinwheel.Tests.Shell.Resources;

[Collection(ProcessStateCollection.Name)]
public sealed class ResManagerTests
{
    /// <summary>
    /// Copies of one file get different colours, so a single pixel shows which copy was read.
    /// </summary>
    static readonly (byte, byte, byte) Red = (255, 0, 0), Green = (0, 255, 0), Blue = (0, 0, 255), White = (255, 255, 255);

    /// <summary>
    /// Pixels are stored row by row with the bottom row first. In a picture 3 wide, x 0 and y 1
    /// give index 1 * 3 + 0 = 3, the first pixel of the second row from the bottom.
    /// </summary>
    static Color32 PixelOf(Asset? asset, int x = 0, int y = 0) => asset!.texture!.GetPixels32()[y * asset.texture.Width + x];

    /// <summary>
    /// Turns textureReadonly off because PixelOf reads the pixels back. The last constructor
    /// argument is the cached flag, so these assets do not outlive DisposeAll(false).
    /// </summary>
    static Asset Picture(string url, AssetPath path, AssetType type = AssetType.Texture2D) => new(url, type, path, false) { textureReadonly = false };

    [Fact]
    public void Locations_give_separate_keys_and_a_data_folder_copy_plain_or_scrambled_wins_everywhere()
    {
        using var rig = new ResourceRig();
        ResourceRig.Write(rig.AssetsFolder, "pics/a.png", TestFiles.Png(2, 2, Red));
        ResourceRig.Write(rig.CacheFolder, "pics/a.png", TestFiles.Png(2, 2, Green));
        ResourceRig.Write(rig.AssetsFolder, "pics/b.png", TestFiles.Png(2, 2, Red));
        // Both b.png and c.png are requested from StreamingAssets but also have a copy in the data
        // folder, which has to win. The scrambled form is the same name with ".txt" added and the
        // bytes reversed. Only a.png has no such copy, so it shows the packaged red.
        ResourceRig.Write(rig.DataFolder, "pics/b.png", TestFiles.Png(2, 2, Blue));
        ResourceRig.Write(rig.AssetsFolder, "pics/c.png", TestFiles.Png(2, 2, Red));
        ResourceRig.Write(rig.DataFolder, "pics/c.png.txt", TestFiles.Scrambled(TestFiles.Png(2, 2, White)));

        var shipped = rig.Load(Picture("pics/a.png", AssetPath.StreamingAssets));
        var cached = rig.Load(Picture("pics/a.png", AssetPath.TemporaryCache));
        var downloaded = rig.Load(Picture("pics/b.png", AssetPath.StreamingAssets));
        var downloadedScrambled = rig.Load(Picture("pics/c.png", AssetPath.StreamingAssets));

        Assert.Equal(new Color32(255, 0, 0, 255), PixelOf(shipped));
        Assert.Equal(new Color32(0, 255, 0, 255), PixelOf(cached));
        Assert.Equal(new Color32(0, 0, 255, 255), PixelOf(downloaded));
        Assert.Equal(new Color32(255, 255, 255, 255), PixelOf(downloadedScrambled));
        Assert.NotSame(shipped, cached);
        Assert.Same(shipped, ResManager.Instance.GetAsset("pics/a.png", AssetPath.StreamingAssets));
        Assert.Same(cached, ResManager.Instance.GetAsset("pics/a.png", AssetPath.TemporaryCache));
        // The key is the location's name followed directly by the url, with no separator, which is
        // what keeps the same url in two locations apart.
        Assert.Equal("StreamingAssetspics/a.png", shipped!.key);
        Assert.Equal("a.png", shipped.texture!.Name);
        Assert.True(rig.Logged.Contains("ResManager>>>>> Load Start :StreamingAssets->pics/a.png"));
        Assert.True(rig.Logged.Contains("ResManager>>>>> Load Success :StreamingAssets->pics/a.png"));
    }

    /// <summary>
    /// One picture exists only scrambled and the other only plain. Whichever form the setting
    /// prefers, one of the two loads must therefore fall back to the other form.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scrambled_only_picture_decodes_to_the_plain_pictures_pixels_either_way_round(bool priorityLoadEncrypted)
    {
        using var rig = new ResourceRig();
        // The blue top row makes the picture asymmetric, so a decode that flips it vertically
        // cannot pass unnoticed.
        byte[] plain = TestFiles.Png(3, 2, Red, top: Blue);
        ResourceRig.Write(rig.AssetsFolder, "s.png.txt", TestFiles.Scrambled(plain));
        ResourceRig.Write(rig.AssetsFolder, "p.png", plain);
        ResManager.Instance.priorityLoadEncrypted = priorityLoadEncrypted;

        var scrambled = rig.Load(Picture("s.png", AssetPath.StreamingAssets, AssetType.Sprite));
        var reference = rig.Load(Picture("p.png", AssetPath.StreamingAssets, AssetType.Sprite));

        Assert.NotNull(scrambled);
        Assert.Equal(reference!.texture!.GetPixels32(), scrambled!.texture!.GetPixels32());
        Assert.Equal(new Color32(0, 0, 255, 255), PixelOf(scrambled, 0, 1)); // the top row stays on top
        Assert.Equal(new Rect(0, 0, 3, 2), scrambled.sprite!.Rect);
        // Sprites made through LoadAsset have an extrude of 1, while the direct sprite load tested
        // further down gives 0.
        Assert.Equal(1u, scrambled.sprite.Extrude);
    }

    [Fact]
    public void Texts_bytes_and_sounds_load_and_scrambled_copies_are_turned_back()
    {
        using var rig = new ResourceRig();
        // The requested name is "t/hello.txt"; the second ".txt" marks the scrambled copy. The
        // byte order mark is part of the bytes before they are reversed, and it must be gone from
        // the resulting text.
        ResourceRig.Write(rig.AssetsFolder, "t/hello.txt.txt", TestFiles.Scrambled("\uFEFF你好 world"u8.ToArray()));
        ResourceRig.Write(rig.AssetsFolder, "t/raw.bin", [1, 2, 3]);
        ResourceRig.Write(rig.DataFolder, "t/beep.wav", TestFiles.Wav(800));

        var text = rig.Load(new Asset("t/hello.txt", AssetType.Text, AssetPath.StreamingAssets, false));
        var bytes = rig.Load(new Asset("t/raw.bin", AssetType.Bytes, AssetPath.StreamingAssets, false));
        var sound = rig.Load(new Asset("t/beep.wav", AssetType.AudioClip, AssetPath.PersistentData, false));

        Assert.Equal("你好 world", text!.text);
        Assert.Equal([1, 2, 3], bytes!.bytes);
        // 800 samples at 8000 Hz last 0.1 seconds.
        Assert.Equal(0.1f, sound!.audioClip!.Length, 3);
    }

    [Fact]
    public void A_failure_is_remembered_until_it_is_removed()
    {
        using var rig = new ResourceRig();
        var asset = Picture("late.png", AssetPath.StreamingAssets);
        Assert.Null(rig.Load(asset));
        Assert.True(rig.Logged.Contains("ResManager>>>>> Load error :StreamingAssets->late.png", LogLevel.Warning));
        // The file exists from here on, so the next failure can only come from the manager's
        // memory of the first one.
        ResourceRig.Write(rig.AssetsFolder, "late.png", TestFiles.Png(1, 1, Red));

        var answers = new List<string>();
        ResManager.Instance.LoadAsset(asset, _ => answers.Add("loaded"), _ => answers.Add("failed"));
        Assert.Equal(["failed"], answers); // at once, without reading

        // The failure is forgotten by url and location, after which the very same Asset object can
        // be requested again.
        ResManager.Instance.RemoveFailedAsset("late.png", AssetPath.StreamingAssets);
        Assert.NotNull(rig.Load(asset));
    }

    [Fact]
    public void Two_requests_share_one_load_and_a_readonly_mismatch_is_logged_but_answered()
    {
        using var rig = new ResourceRig();
        ResourceRig.Write(rig.AssetsFolder, "x.png", TestFiles.Png(1, 1, Red));
        var answers = new List<Asset>();
        var first = new Asset("x.png", AssetType.Sprite, AssetPath.StreamingAssets, false);
        // Same url, type and location as the first request; only textureReadonly differs, so the
        // key is the same.
        var second = new Asset("x.png", AssetType.Sprite, AssetPath.StreamingAssets, false) { textureReadonly = false };

        // No frame runs between the two calls, so the second request arrives before the first has
        // been answered.
        ResManager.Instance.LoadAsset(first, answers.Add, null);
        ResManager.Instance.LoadAsset(second, answers.Add, null);
        rig.RunUntil(() => answers.Count == 2);

        // Both callbacks receive the first request's object. A caller must use the asset handed to
        // its callback, not the one it passed in.
        Assert.All(answers, a => Assert.Same(first, a));
        Assert.Single(rig.Logged.Texts(), t => t.StartsWith("ResManager>>>>> Load Start :", StringComparison.Ordinal));
        // The message says that x.png is already loaded but textureReadonly does not match.
        Assert.True(rig.Logged.Contains("已加载:x.png,但textureReadonly不一致!", LogLevel.Error));
    }

    [Fact]
    public void A_group_fills_in_the_order_answers_arrive_and_reports_progress()
    {
        using var rig = new ResourceRig();
        ResourceRig.Write(rig.AssetsFolder, "a.png", TestFiles.Png(1, 1, Red));
        ResourceRig.Write(rig.AssetsFolder, "b.png", TestFiles.Png(1, 1, Green));
        // Loading b.png beforehand makes it the first answer of the group, although it is second
        // in the array.
        var b = rig.Load(Picture("b.png", AssetPath.StreamingAssets))!;
        var a = Picture("a.png", AssetPath.StreamingAssets);
        var missing = Picture("gone.png", AssetPath.StreamingAssets);
        Asset[] group = [a, Picture("b.png", AssetPath.StreamingAssets), missing];
        var progress = new List<float>();
        Asset[]? done = null;

        // LoadGroup writes answered assets into the caller's own array from the front, so a slot
        // need not match the request that was placed there. Here b arrives first and takes slot 0,
        // then a takes slot 1, and slot 2 keeps the object for the missing file.
        ResManager.Instance.LoadGroup(group, g => done = g, (_, p) => progress.Add(p));
        rig.RunUntil(() => done is not null);

        Assert.Same(group, done);
        Assert.Same(b, group[0]); // cached: answered first
        Assert.Same(a, group[1]);
        Assert.Same(missing, group[2]); // a failure writes nothing
        // A failed request counts as answered too, so three requests give 1/3, 2/3 and 1 even
        // though one file is missing.
        Assert.Equal([1 / 3f, 2 / 3f, 1f], progress, (x, y) => Math.Abs(x - y) < 1e-6);
    }

    [Fact]
    public void DisposeAll_keeps_cached_assets_unless_told_and_no_texture_outlives_the_manager()
    {
        using var rig = new ResourceRig();
        foreach (var name in new[] { "keep.png", "drop.png", "late.png" }) ResourceRig.Write(rig.AssetsFolder, name, TestFiles.Png(4, 4, Red));
        var kept = rig.Load(new Asset("keep.png", AssetType.Sprite, AssetPath.StreamingAssets, cached: true))!;
        var dropped = rig.Load(new Asset("drop.png", AssetType.Sprite, AssetPath.StreamingAssets, cached: false))!;
        // The textures and sprites are held separately because disposing an asset sets its texture
        // to null, and the test still has to ask whether the object was destroyed.
        var textures = new List<Texture2D> { kept.texture!, dropped.texture! };
        var sprites = new List<Sprite> { kept.sprite!, dropped.sprite! };

        ResManager.Instance.DisposeAll(false);
        Assert.True(dropped.texture is null && textures[1].IsDestroyed && sprites[1].IsDestroyed);
        Assert.False(textures[0].IsDestroyed);
        Assert.Same(kept, ResManager.Instance.GetAsset("keep.png", AssetPath.StreamingAssets));
        Assert.Null(ResManager.Instance.GetAsset("drop.png", AssetPath.StreamingAssets));
        Assert.True(rig.Logged.Contains("ResManager>>>>> Dispose Asset:drop.png"));

        // A load stopped half way is answered, and makes no texture afterwards.
        var answers = new List<string>();
        // No frame runs before the DisposeAll below, so this load is still under way when it is
        // cut off.
        ResManager.Instance.LoadAsset(Picture("late.png", AssetPath.StreamingAssets), a => answers.Add("loaded"), _ => answers.Add("failed"));
        // Passing true disposes the cached assets as well, and the waiting request gets its
        // failure callback before the call returns.
        ResManager.Instance.DisposeAll(true);
        Assert.Equal(["failed"], answers);
        Assert.True(textures[0].IsDestroyed && sprites[0].IsDestroyed);
        // Running frames, waiting for background work and running frames again gives a read that
        // was already started time to finish and deliver. It must then neither answer a second
        // time nor leave an asset behind.
        rig.Host.RunFrames(5);
        rig.Host.Engine.WaitForPostedWork(TimeSpan.FromMilliseconds(200));
        rig.Host.RunFrames(5);
        Assert.Equal(["failed"], answers);
        Assert.Null(ResManager.Instance.GetAsset("late.png", AssetPath.StreamingAssets));
        Assert.Equal(0, ResManager.Instance.CurrentCount);

        // The engine shutting down answers what waits and frees what was loaded.
        var last = rig.Load(Picture("keep.png", AssetPath.StreamingAssets))!;
        ResManager.Instance.LoadAsset(Picture("late.png", AssetPath.StreamingAssets), a => answers.Add("loaded"), _ => answers.Add("failed at shutdown"));
        // The rig disposes the host again when the test ends, so the host's Dispose has to
        // tolerate a second call.
        rig.Host.Dispose();
        Assert.Equal(["failed", "failed at shutdown"], answers);
        Assert.True(last.texture is null);
    }

    [Fact]
    public void Requests_that_cannot_be_served_are_answered_with_failure()
    {
        using var rig = new ResourceRig();
        string builtin = Path.Combine(rig.Root, "builtin");
        ResourceRig.Write(builtin, "Textures/dot.png", TestFiles.Png(2, 2, Red));
        ResourceRig.Write(builtin, "Texts/note.txt", "a note");
        ResourceRig.Write(builtin, "Texts/other.txt", "not a picture");
        var library = ContentLibrary.Of(rig.Host.Engine);
        // Built-in resources are served from this folder, so it must be in place before a request
        // for AssetPath.Resources. Their urls carry no extension: "Textures/dot" finds dot.png.
        library.Builtins = new BuiltinResources(builtin, library);
        ResourceRig.Write(rig.AssetsFolder, "sheet.png", TestFiles.Png(2, 2, Red));
        // Root is the parent of the assets folder, so "../secret.png" names a file that really
        // exists. The null answer below thus comes from refusing the url, not from a missing file.
        ResourceRig.Write(rig.Root, "secret.png", TestFiles.Png(2, 2, Red));

        Assert.NotNull(rig.Load(new Asset("Textures/dot", AssetType.Texture2D, AssetPath.Resources, false))?.texture);
        Assert.Equal("a note", rig.Load(new Asset("Texts/note", AssetType.Text, AssetPath.Resources, false))?.text);
        // The resource exists but is a text, so asking for it as a sprite fails instead of
        // returning an asset without one.
        Assert.Null(rig.Load(new Asset("Texts/other", AssetType.Sprite, AssetPath.Resources, false)));
        // The picture has no XML beside it, and without frame data a request for Sprites fails.
        Assert.Null(rig.Load(new Asset("sheet.png", AssetType.Sprites, AssetPath.StreamingAssets, false)));
        Assert.Null(rig.Load(new Asset("../secret.png", AssetType.Texture2D, AssetPath.StreamingAssets, false)));
        Assert.True(rig.Logged.Contains("refused URL \"../secret.png\"", LogLevel.Warning));
    }

    [Fact]
    public void Direct_texture_loads_prefer_the_data_folder_and_cache_nothing()
    {
        using var rig = new ResourceRig();
        ResourceRig.Write(rig.AssetsFolder, "d.png", TestFiles.Png(2, 2, Red));
        // The blue copy is both scrambled and in the data folder, so a blue pixel proves that the
        // direct loads follow the same preference as LoadAsset.
        ResourceRig.Write(rig.DataFolder, "d.png.txt", TestFiles.Scrambled(TestFiles.Png(2, 2, Blue)));
        var manager = ResManager.Instance;
        manager.priorityLoadEncrypted = true;
        Texture2D? texture = null;
        Sprite? sprite = null;
        string? failed = null;

        manager.LoadTexture2DFromStreamingAsset("d.png", t => texture = t, readOnly: false);
        manager.LoadSpriteFromStreamingAsset("d.png", s => sprite = s, new System.Numerics.Vector2(0, 0));
        manager.LoadTexture2DFromStreamingAsset("none.png", _ => { }, onLoadFailed: url => failed = url);
        rig.RunUntil(() => texture is not null && sprite is not null && failed is not null);

        Assert.Equal(new Color32(0, 0, 255, 255), texture!.GetPixels32()[0]);
        Assert.Equal(TextureWrapMode.Clamp, texture.WrapMode);
        Assert.Equal(new Rect(0, 0, 2, 2), sprite!.Rect);
        Assert.Equal(0u, sprite.Extrude);
        // Only the end is compared because the failure callback may receive a longer location than
        // the name that was requested.
        Assert.EndsWith("none.png", failed);
        Assert.True(rig.Logged.Contains("ResManager>>>>> LoadTexture2DFromStreamingAsset Fail:", LogLevel.Warning));
        Assert.Null(manager.GetAsset("d.png", AssetPath.StreamingAssets));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_queue_goes_on()
    {
        using var rig = new ResourceRig();
        // With a single loading slot, b.png can start only after a.png has given its slot back,
        // which it must do even though its callback throws.
        ResManager.Instance.maxLoadingCount = 1;
        ResourceRig.Write(rig.AssetsFolder, "a.png", TestFiles.Png(1, 1, Red));
        ResourceRig.Write(rig.AssetsFolder, "b.png", TestFiles.Png(1, 1, Red));

        ResManager.Instance.LoadAsset(Picture("a.png", AssetPath.StreamingAssets), _ => throw new InvalidOperationException("script error"), null);
        // Running frames for b.png also delivers a.png, whose request was not waited for.
        var b = rig.Load(Picture("b.png", AssetPath.StreamingAssets));

        Assert.NotNull(b);
        Assert.Equal(0, ResManager.Instance.CurrentCount);
        Assert.True(rig.Logged.Contains("script error", LogLevel.Exception));
    }
}
