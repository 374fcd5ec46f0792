/*
 * Runs the real content build over a small source tree, then opens the resulting bundles and
 * compares the loaded objects with the art that went in. The constructor builds the tree for each
 * test, and Open registers a bundle in the engine's ContentLibrary, through which bundles find one
 * another. Materials and templates point at assets by reference, so a test opens the bundles they
 * depend on before loading them. The tests also follow the life of loaded objects: sharing between
 * callers, copying, and destruction when a bundle is unloaded.
 */
using System.Numerics;
using Pinwheel.Audio;
using Pinwheel.ContentTool;
using Pinwheel.Rendering;

namespace Pinwheel.Content.Tests.Assets;

/// <summary>Pictures, sprites, shaders, materials and sounds built by the content tool and loaded back.</summary>
public sealed class RenderingAssetTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly HeadlessHost _host = new();
    readonly ContentLibrary _library;

    public RenderingAssetTests()
    {
        ArtSource.Write(_folder);
        // The build must finish before any test calls Open, which reads its output from out/build.
        ContentBuilder.Build(_folder["src"], _folder["out"], new BuildOptions { Platforms = ["android"], Trees = ["test"] }, Progress.Silent);
        _library = ContentLibrary.Of(_host.Engine);
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Opening registers the bundle under its name, so the same bundle can be opened again only
    /// after it has been unloaded.
    /// </summary>
    AssetBundle Open(string name) => AssetBundle.Open(File.ReadAllBytes(_folder["out/build/" + name]), _library, name);

    [Fact]
    public void Every_bundle_of_the_built_tree_opens_and_every_asset_loads_with_its_settings()
    {
        using var log = Log.Capture();
        // ToList opens every bundle before the first asset loads, so a reference into another
        // bundle can be resolved whatever the order of the files.
        var bundles = Directory.GetFiles(_folder["out/build/mainapp"]).Select(f => Open("mainapp/" + Path.GetFileName(f))).ToList();
        // Directory.GetFiles promises no order, hence the ordinal sort before comparing.
        Assert.Equal(["mainapp/mainapp", ArtSource.Art, ArtSource.Sound, ArtSource.Ui], bundles.Select(b => b.Name).Order(StringComparer.Ordinal));
        foreach (var bundle in bundles)
            foreach (var name in bundle.AssetNames)
                Assert.True(bundle.LoadAsset<object>(name) is not null, $"{bundle.Name}: {name} did not load");
        // A failed load is reported as a warning, so an empty list also covers troubles that still
        // left an object behind.
        Assert.Empty(log.Texts(LogLevel.Warning));

        var art = _library.FindBundle(ArtSource.Art)!;
        var pic = art.LoadAsset<Texture2D>("pic")!;
        Assert.Equal((4, 2, true), (pic.Width, pic.Height, pic.IsReadable));
        Assert.Equal((TextureWrapMode.Repeat, FilterMode.Point, true), (pic.WrapMode, pic.FilterMode, pic.HasMipmaps));
        // The picture's top row is the texture's row 1: pixel (0, 0) is bottom left.
        Assert.Equal([ArtSource.Red, ArtSource.Green, ArtSource.Blue, ArtSource.White], Enumerable.Range(0, 4).Select(x => (Color32)pic.GetPixel(x, 1)));
        Assert.Equal(ArtSource.Half, (Color32)pic.GetPixel(2, 0));
        var plain = art.LoadAsset<Texture2D>("plain")!;
        // Each setting checked here differs from the one on "pic", so settings cannot have leaked
        // from one picture to the other.
        Assert.Equal((false, TextureWrapMode.Clamp, FilterMode.Bilinear, false), (plain.IsReadable, plain.WrapMode, plain.FilterMode, plain.HasMipmaps));

        var sheet = art.LoadAsset<SpriteSheet>("sheet")!;
        var sprites = art.LoadAssetWithSubAssets<Sprite>("sheet");
        Assert.Equal(["left", "right"], sprites.Select(s => s.Name));
        Assert.Equal(sheet.Sprites, sprites);
        Assert.Equal(new Rect(0, 0, 4, 4), sprites[0].Rect);
        Assert.Equal(new Rect(4, 1, 4, 3), sprites[1].Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprites[0].NormalizedPivot);
        // Pivot is in pixels, where NormalizedPivot is a fraction of the rect: (0, 3) on this 4 by
        // 3 sprite is its top left corner.
        Assert.Equal(new Vector2(0, 3), sprites[1].Pivot);
        Assert.All(sprites, s => Assert.Equal(50, s.PixelsPerUnit));
        Assert.All(sprites, s => Assert.Same(sheet.Texture, s.Texture));
        // Asking a sheet for a Texture2D gives the one picture its sprites are cut from, not a
        // second copy.
        Assert.Same(sheet.Texture, art.LoadAsset<Texture2D>("sheet"));
        Assert.Same(sprites[1], art.LoadSubAsset<Sprite>("sheet", "right"));
        Assert.Same(sprites[1], sheet.Find("right"));
        Assert.Same(sprites[0], art.LoadAsset<Sprite>("sheet"));
        // Pixel (5, 2) lies within the "right" sprite, which spans x 4 to 7 and y 1 to 3.
        Assert.Equal(ArtSource.Blue, (Color32)sheet.Texture.GetPixel(5, 2));

        var badge = art.LoadAsset<Sprite>("badge")!;
        Assert.Equal((new Rect(0, 0, 6, 3), new Vector2(0.25f, 0), 100f), (badge.Rect, badge.NormalizedPivot, badge.PixelsPerUnit));
        Assert.Same(badge.Texture, art.LoadAsset<Texture2D>("badge"));
        // The textures behind the sprite "badge" and the sheet count as well as the plain
        // pictures, and they come in name order.
        Assert.Equal(["badge", "pic", "plain", "sheet"], art.LoadAllAssets<Texture2D>().Select(t => t.Name));

        var shader = art.LoadAsset<Shader>("Tinted")!;
        Assert.Equal((StateSource.Fixed(5), StateSource.Fixed(10), StateSource.Fixed(0)),
            (shader.Source.BlendSource, shader.Source.BlendDestination, shader.Source.Cull));
        Assert.Equal(["_MainTex", "_Tint", "_Strength"], shader.Properties.Select(p => p.Name));
        // Loading the shader from a bundle also makes it known to Shader.Find by name.
        Assert.Same(shader, Shader.Find("Tinted"));

        var glow = art.LoadAsset<Material>("glow")!;
        Assert.Equal("glow", glow.Name);
        Assert.Same(shader, glow.Shader);
        Assert.Equal(new Color(0, 1, 0, 1), glow.GetColor("_Tint"));
        Assert.Equal(0.75f, glow.GetFloat("_Strength"));
        // The material points at the sheet, and a texture slot takes the sheet's texture.
        Assert.Same(sheet.Texture, glow.MainTexture);

        var pop = _library.FindBundle(ArtSource.Sound)!.LoadAsset<AudioClip>("pop")!;
        Assert.Equal((8000, 1, 100L), (pop.Frequency, pop.Channels, pop.SampleFrames));
    }

    [Fact]
    public void A_template_gets_its_sprite_material_and_clip_from_their_bundles_and_copies_keep_them()
    {
        // The template's references lead into the art and sound bundles, so both are open before
        // "Hero" is loaded.
        var art = Open(ArtSource.Art);
        var clip = Open(ArtSource.Sound).LoadAsset<AudioClip>("pop");
        var hero = Open(ArtSource.Ui).LoadAsset<ObjectTemplate>("Hero")!.Instantiate();

        var renderer = hero.GetComponent<SpriteRenderer>()!;
        Assert.Same(art.LoadSubAsset<Sprite>("sheet", "right"), renderer.Sprite);
        Assert.Same(art.LoadAsset<Material>("glow"), renderer.SharedMaterial);
        Assert.Equal((new Color(1, 1, 1, 0.5f), 3), (renderer.Color, renderer.SortingOrder));
        Assert.Same(clip, hero.GetComponent<AudioSource>()!.Clip);

        var copy = SceneObject.Instantiate(hero).GetComponent<SpriteRenderer>()!;
        // The copy must carry over the values set by the template, not the defaults of a new
        // SpriteRenderer.
        Assert.Equal((renderer.Sprite, renderer.SharedMaterial, renderer.Color, 3), (copy.Sprite, copy.SharedMaterial, copy.Color, copy.SortingOrder));
        // The copy shares the bundle's material until it asks for its own.
        Assert.NotSame(renderer.SharedMaterial, copy.Material);
        // Reading Material gave the copy a material of its own; the first renderer must still hold
        // the bundle's.
        Assert.Same(art.LoadAsset<Material>("glow"), renderer.SharedMaterial);
    }

    [Fact]
    public void Unloading_keeps_or_destroys_the_loaded_objects_and_destroys_them_on_the_main_thread()
    {
        var kept = Open(ArtSource.Art);
        var keptTexture = kept.LoadAsset<Texture2D>("pic")!;
        var keptMaterial = kept.LoadAsset<Material>("glow")!;
        // Passing false closes the bundle and frees its name but leaves the loaded objects alive,
        // which allows the second opening below.
        kept.Unload(false);
        Assert.False(keptTexture.IsDestroyed || keptMaterial.IsDestroyed || keptMaterial.Shader.IsDestroyed);
        Assert.Equal(ArtSource.Red, (Color32)keptTexture.GetPixel(0, 1));

        var art = Open(ArtSource.Art);
        var texture = art.LoadAsset<Texture2D>("pic")!;
        // A second opening starts with no loaded objects, so it makes a new texture and does not
        // hand out the kept one.
        Assert.NotSame(keptTexture, texture);
        var sheet = art.LoadAsset<SpriteSheet>("sheet")!;
        var shader = art.LoadAsset<Shader>("Tinted")!;
        var material = art.LoadAsset<Material>("glow")!;
        // The sheet's texture and sprites were never asked for by themselves, but they belong to
        // the sheet and must go with it.
        EngineObject[] loaded = [texture, sheet, sheet.Texture, .. sheet.Sprites, shader, material];

        // From another thread the bundle closes at once, and its objects go on the main thread's next frame.
        var other = new Thread(() => art.Unload(true));
        other.Start();
        // Join waits until Unload has returned, so objects still alive afterwards show that their
        // destruction was put off, not that the thread was late.
        other.Join();
        Assert.Null(_library.FindBundle(ArtSource.Art));
        Assert.All(loaded, o => Assert.False(o.IsDestroyed));
        _host.Step();
        Assert.All(loaded, o => Assert.True(o.IsDestroyed, o.ToString()));
        // The name finds nothing now, although the shader kept from the first opening was not
        // among the objects destroyed here.
        Assert.Null(Shader.Find("Tinted"));
        Assert.False(keptTexture.IsDestroyed);
    }

    [Fact]
    public void Pictures_load_asynchronously_and_a_sheet_asked_for_a_sprite_gives_its_first()
    {
        var art = Open(ArtSource.Art);
        var texture = art.LoadAssetAsync<Texture2D>("pic");
        var sprite = art.LoadAssetAsync<Sprite>("sheet");
        // "pic" holds no shader. The wait below leaves this request out, so its own IsDone is
        // checked afterwards.
        var none = art.LoadAssetAsync<Shader>("pic");
        _host.RunUntilDelivered(() => texture.IsDone && sprite.IsDone, TimeSpan.FromSeconds(20));

        Assert.Equal(ArtSource.Green, (Color32)((Texture2D)texture.Asset!).GetPixel(1, 1));
        Assert.Same(texture.Asset, art.LoadAsset<Texture2D>("pic"));
        // With no sub-asset named, a sheet asked for a Sprite gives its first one, here "left".
        Assert.Equal("left", ((Sprite)sprite.Asset!).Name);
        Assert.True(none.IsDone);
        Assert.Null(none.Asset);
    }
}
