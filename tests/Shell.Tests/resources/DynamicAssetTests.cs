/*
 * Drives the DynamicAsset component through real loads: setting url makes it ask ResManager for a
 * file, and the answer ends up in the Image, SpriteRenderer or material it serves. Each test opens
 * a ResourceRig, which sets up the folders and the engine, then writes pictures, sets properties
 * and steps frames until the answers have arrived. ResManager.Instance and
 * DynamicAsset.transparentSprite are process-wide, so the class belongs to the process-state
 * collection, whose tests xUnit does not run in parallel with each other.
 */
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Pinwheel.UI;

namespace Pinwheel.Tests.Shell.Resources;

[Collection(ProcessStateCollection.Name)]
public sealed class DynamicAssetTests
{
    /// <summary>
    /// The Image is added before the DynamicAsset so that the target is already on the object when
    /// the component arrives.
    /// </summary>
    static (DynamicAsset Component, Image Image) OnImage(string name = "Picture")
    {
        var obj = new SceneObject(name);
        var image = obj.AddComponent<Image>();
        return (obj.AddComponent<DynamicAsset>(), image);
    }

    static ResourceRig RigWithPictures()
    {
        var rig = new ResourceRig();
        // The two pictures differ in width, 2 against 4, so a test can tell from the texture alone
        // which url is being shown.
        ResourceRig.Write(rig.AssetsFolder, "pics/one.png", TestFiles.Png(2, 2, (255, 0, 0)));
        ResourceRig.Write(rig.AssetsFolder, "pics/two.png", TestFiles.Png(4, 4, (0, 255, 0)));
        // An atlas is an XML file plus a picture with the same base name. The upper-case extension
        // is deliberate, because the atlas test needs it to be recognised in any case.
        ResourceRig.Write(rig.AssetsFolder, "icons/A.XML", "<TextureAtlas><s name=\"up\" x=\"0\" y=\"0\" width=\"2\" height=\"2\"/></TextureAtlas>");
        ResourceRig.Write(rig.AssetsFolder, "icons/A.png", TestFiles.Png(4, 4, (0, 0, 255)));
        return rig;
    }

    [Fact]
    public void A_newer_url_wins_and_the_search_path_is_cut_off()
    {
        using var rig = RigWithPictures();
        ResourceRig.Write(rig.AssetsFolder, "games/pics/one.png", TestFiles.Png(2, 2, (255, 0, 0)));
        ResourceRig.Write(rig.AssetsFolder, "games/pics/two.png", TestFiles.Png(4, 4, (0, 255, 0)));
        ResManager.Instance.searchPath = "games/";
        var (picture, image) = OnImage();
        int shown = 0;
        picture.onInited += () => shown++;
        Assert.Same(DynamicAsset.transparentSprite, image.Sprite);
        Assert.Equal(0, DynamicAsset.transparentSprite.NormalizedPivot.X);

        picture.url = "games/pics/one.png";
        picture.url = "pics/two.png";
        // Waits for both loads, including the one that was overtaken, and then runs three more
        // frames. A late answer for one.png thus gets its chance to replace two.png wrongly before
        // the checks. The keys lack "games/" because the search path is cut from the first url.
        rig.RunUntil(() => ResManager.Instance.GetAsset("pics/one.png", AssetPath.StreamingAssets) is not null
            && ResManager.Instance.GetAsset("pics/two.png", AssetPath.StreamingAssets) is not null);
        rig.Host.RunFrames(3);

        Assert.Equal("pics/two.png", picture.url);
        Assert.Equal(4, image.Sprite!.Texture.Width);
        // Two urls were set but onInited ran once, so the overtaken load must not raise it.
        Assert.Equal(1, shown);
        picture.url = "pics/two.png"; // unchanged: nothing happens
        Assert.Equal(1, shown);
    }

    [Fact]
    public void An_atlas_in_any_case_shows_nothing_until_its_frame_is_named()
    {
        using var rig = RigWithPictures();
        var (picture, image) = OnImage();
        Assert.Equal(AssetType.Sprites, DynamicAsset.CreateAsset("icons/A.XML", true).type);
        // A bare ".xml" with no file name in front does not count as an atlas.
        Assert.Equal(AssetType.Sprite, DynamicAsset.CreateAsset(".xml", true).type);

        picture.url = "icons/A.XML";
        rig.RunUntil(() => picture.asset is not null);
        Assert.Same(DynamicAsset.transparentSprite, image.Sprite);

        picture.frameName = "up";
        Assert.Equal("up", image.Sprite!.Name);
        picture.frameName = "";
        Assert.Same(DynamicAsset.transparentSprite, image.Sprite);
    }

    [Fact]
    public void A_url_cleared_before_the_answer_leaves_the_transparent_sprite()
    {
        using var rig = RigWithPictures();
        var obj = new SceneObject("World");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var (picture, image) = OnImage();
        var onRenderer = obj.AddComponent<DynamicAsset>();

        picture.url = "pics/one.png";
        picture.url = "";
        // This later request serves as a clock: once its sprite has arrived and three more frames
        // have run, an answer for the cleared url would have shown itself.
        onRenderer.url = "pics/two.png";
        rig.RunUntil(() => renderer.Sprite is not null);
        rig.Host.RunFrames(3);

        Assert.Same(DynamicAsset.transparentSprite, image.Sprite);
        Assert.Null(picture.asset);
        // Clearing the url leaves a SpriteRenderer with null, whereas an Image gets the
        // transparent sprite.
        onRenderer.url = "";
        Assert.Null(renderer.Sprite);
    }

    [Fact]
    public void A_cached_asset_survives_DisposeAll_and_the_components_destruction()
    {
        using var rig = RigWithPictures();
        var (kept, _) = OnImage("Kept");
        // Both components dispose automatically; cacheAsset is the one setting that differs, so it
        // alone explains why this texture survives.
        kept.cacheAsset = true;
        kept.autoDisposeAsset = true;
        var (dropped, _) = OnImage("Dropped");
        dropped.autoDisposeAsset = true;

        kept.url = "pics/one.png";
        dropped.url = "pics/two.png";
        rig.RunUntil(() => kept.asset is not null && dropped.asset is not null);
        // The textures are kept in locals because a disposed asset lets go of its own reference.
        var keptTexture = kept.asset!.texture!;
        var droppedTexture = dropped.asset!.texture!;
        EngineObject.Destroy(kept.SceneObject);
        EngineObject.Destroy(dropped.SceneObject);
        rig.Host.RunFrames(1);
        ResManager.Instance.DisposeAll(false);

        Assert.True(droppedTexture.IsDestroyed);
        Assert.False(keptTexture.IsDestroyed);
        Assert.NotNull(ResManager.Instance.GetAsset("pics/one.png", AssetPath.StreamingAssets));
    }

    [Fact]
    public void A_group_preload_reports_progress_then_shows_every_picture_and_a_material_gets_its_texture()
    {
        using var rig = RigWithPictures();
        var (a, imageA) = OnImage("A");
        var (b, imageB) = OnImage("B");
        var material = new Material(BuiltinShaders.Sprite);
        var previous = new Texture2D(1, 1);
        var onMaterial = new SceneObject("Quad").AddComponent<DynamicAsset>();
        onMaterial.replaceMatTexture = true;
        onMaterial.material = material;
        onMaterial.restoreOnDisable = true;
        onMaterial.prevTex = previous;
        foreach (var component in new[] { a, b, onMaterial }) component.autoLoad = true;
        a.url = "pics/one.png";
        b.url = "pics/one.png";
        onMaterial.url = "pics/two.png";
        var progress = new List<float>();
        bool inited = false;

        DynamicAsset.Init([a, b, onMaterial], () => inited = true, progress.Add);
        rig.RunUntil(() => inited);

        // Progress counts distinct assets, not components: three components share two urls, which
        // gives 1/2 and then 2/2.
        Assert.Equal([0.5f, 1f], progress);
        Assert.Same(imageA.Sprite, imageB.Sprite);
        Assert.Equal(2, imageA.Sprite!.Texture.Width);
        Assert.Equal(4, material.GetTexture("_MainTex")!.Width);
        // With restoreOnDisable set, disabling puts prevTex back into the material.
        onMaterial.Enabled = false;
        Assert.Same(previous, material.GetTexture("_MainTex"));
    }
}
