/*
 * Checks how a texture atlas is loaded from an XML description and the picture beside it. The
 * tests write both into the assets folder, the picture plain or scrambled, and LoadAtlas then
 * sends a sprite request through the resource manager. They look at the sprites, the texture and
 * the cached asset, or at the logged warnings when the request fails.
 */
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Asset = Pinwheel.Shell.ResManager.Asset;

namespace Pinwheel.Tests.Shell.Resources;

[Collection(ProcessStateCollection.Name)]
public sealed class AtlasTests
{
    /// <summary>
    /// Holds two different element names, a comment, loose text, a slash in a name, a fractional x
    /// and a name used twice.
    /// </summary>
    const string Description = """
        <?xml version="1.0" encoding="UTF-8"?>
        <TextureAtlas imagePath="icons.png">
          <!-- exported -->
          <SubTexture name="ui/btn_ok" x="0" y="0" width="32" height="64"/>
          <sprite name="star" x="32.5" y="64" width="16" height="16"/>
          text between elements
          <SubTexture name="star" x="48" y="100" width="8" height="8"/>
        </TextureAtlas>
        """;

    static Asset? LoadAtlas(ResourceRig rig, string url) => rig.Load(new Asset(url, AssetType.Sprites, AssetPath.StreamingAssets, false));

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Every_child_element_becomes_a_sprite_measured_from_the_bottom_left(bool scrambledPicture, bool priorityLoadEncrypted)
    {
        using var rig = new ResourceRig();
        ResourceRig.Write(rig.AssetsFolder, "ui/icons.xml", Description);
        byte[] picture = TestFiles.Png(64, 256, (10, 20, 30));
        // The scrambled picture has an extra .txt ending and must be found whether
        // priorityLoadEncrypted is on or off.
        if (scrambledPicture) ResourceRig.Write(rig.AssetsFolder, "ui/icons.png.txt", TestFiles.Scrambled(picture));
        else ResourceRig.Write(rig.AssetsFolder, "ui/icons.png", picture);
        ResManager.Instance.priorityLoadEncrypted = priorityLoadEncrypted;

        var atlas = LoadAtlas(rig, "ui/icons.xml");

        Assert.NotNull(atlas);
        // The slash in ui/btn_ok becomes an underscore, and the comment and loose text add no
        // sprites.
        Assert.Equal(["star", "ui_btn_ok"], atlas!.sprites.Keys.Order());
        var ok = atlas.sprites["ui_btn_ok"];
        // The description measures y from the top and the sprite from the bottom: 256 - 0 - 64 =
        // 192. For the later star it is 256 - 100 - 8 = 148.
        Assert.Equal(new Rect(0, 192, 32, 64), ok.Rect);
        Assert.Equal("ui_btn_ok", ok.Name);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), ok.NormalizedPivot);
        Assert.Equal(1u, ok.Extrude);
        Assert.Equal(new Rect(48, 148, 8, 8), atlas.sprites["star"].Rect); // the later "star" replaces the earlier
        Assert.Equal(256, atlas.texture!.Height);
        Assert.Same(atlas, ResManager.Instance.GetAsset("ui/icons.xml", AssetPath.StreamingAssets));
    }

    /// <summary>
    /// The cases are a decimal comma, a missing width that reads as empty text, a document cut off
    /// in a tag and an empty document.
    /// </summary>
    [Theory]
    [InlineData("<TextureAtlas><a name=\"x\" x=\"1,5\" y=\"0\" width=\"4\" height=\"4\"/></TextureAtlas>", "\"x\" is \"1,5\", not a number")]
    [InlineData("<TextureAtlas><a name=\"x\" x=\"0\" y=\"0\" height=\"4\"/></TextureAtlas>", "\"width\" is \"\", not a number")]
    [InlineData("<TextureAtlas><a name=\"x\"", "not a readable XML document")]
    [InlineData("", "not a readable XML document")]
    public void A_bad_description_fails_the_request_and_names_the_atlas(string description, string reason)
    {
        using var rig = new ResourceRig();
        ResourceRig.Write(rig.AssetsFolder, "bad.xml", description);
        // The picture is present and readable, so the failure comes from the description.
        ResourceRig.Write(rig.AssetsFolder, "bad.png", TestFiles.Png(8, 8, (1, 2, 3)));

        Assert.Null(LoadAtlas(rig, "bad.xml"));

        Assert.True(rig.Logged.Contains("atlas StreamingAssets->bad.xml: ", LogLevel.Warning));
        Assert.True(rig.Logged.Contains(reason, LogLevel.Warning), string.Join("\n", rig.Logged.Texts()));
        var answers = new List<string>();
        // No frame runs between this request and the check, so the failure must be answered within
        // the call.
        ResManager.Instance.LoadAsset(new Asset("bad.xml", AssetType.Sprites, AssetPath.StreamingAssets, false), _ => answers.Add("loaded"), _ => answers.Add("failed"));
        Assert.Equal(["failed"], answers); // recorded
    }

    [Fact]
    public void An_atlas_without_its_picture_fails()
    {
        using var rig = new ResourceRig();
        ResourceRig.Write(rig.AssetsFolder, "lonely.xml", Description);
        Assert.Null(LoadAtlas(rig, "lonely.xml"));
        // The description's imagePath says icons.png, yet the warning names lonely.png: the
        // picture is looked up by the description's own file name.
        Assert.True(rig.Logged.Contains("lonely.png", LogLevel.Warning));
    }
}
