/*
 * Takes animation clips from their JSON source to playback. The first two tests write the shared
 * art tree plus a clip into a temporary folder, build it with ContentBuilder, open the resulting
 * bundle and load from it; one inspects the loaded clip, the other instantiates a template and
 * runs frames. The last test hands faulty JSON straight to the loader, without a build or a
 * bundle.
 */
using Pinwheel.Animation;
using Pinwheel.ContentTool;
using Pinwheel.Rendering;
using Pinwheel.Tweening;

namespace Pinwheel.Content.Tests.Assets;

/// <summary>Animation clips as content: built into a bundle beside the sprite sheet they show, and loaded back.</summary>
public sealed class AnimationClipAssetTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test case, so each one gets its own folder and host,
    /// and Dispose clears them afterwards.
    /// </summary>
    readonly TempFolder _folder = new();
    readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The clip lasts 1.5 although its last key is at 1, so the length is read from the file and
    /// not taken from the keys. The sheet has no sprite called "nowhere", which is the one fault in
    /// here. The sprite track has no path and so acts on the animated object itself.
    /// </summary>
    const string Walk = """
        {"wrap": "loop", "length": 1.5,
         // keys as lists or objects
         "curves": [{"path": "arm", "property": "rotation.z", "keys": [[0, 0, "InOutSine"], {"time": 0.5, "value": 30}, [1, 0]]}],
         "sprites": [{"keys": [{"time": 0, "sprite": {"$asset": "sheet", "$subAsset": "left"}},
                               {"time": 0.5, "sprite": {"$asset": "sheet", "$subAsset": "right"}},
                               {"time": 1, "sprite": {"$asset": "sheet", "$subAsset": "nowhere"}}]}],
         "events": [{"time": 0.25, "name": "OnStep", "argument": "left"}, {"time": 0.75, "name": "OnStep"}]}
        """;

    [Fact]
    public void A_clip_file_becomes_an_animation_asset_with_its_curves_sprites_and_events()
    {
        ArtSource.Write(_folder);
        // It goes into the same bundle folder as sheet.png, because the clip names the sheet
        // without a "$bundle".
        _folder.Write("src/mainapp/bundles/mainapp_art/walk.anim.json", Walk);
        ContentBuilder.Build(_folder["src"], _folder["out"], new BuildOptions { Platforms = ["android"], Trees = ["test"] }, Progress.Silent);
        var library = ContentLibrary.Of(_host.Engine);
        var bundle = AssetBundle.Open(File.ReadAllBytes(_folder["out/build/" + ArtSource.Art]), library, ArtSource.Art);

        // Capturing starts after the bundle is open: the warning about the missing sprite has to
        // come from loading the clip.
        using var log = Log.Capture();
        var clip = bundle.LoadAsset<AnimationClip>("walk")!;
        Assert.Equal(("walk", 1.5f, AnimationWrapMode.Loop), (clip.Name, clip.Length, clip.WrapMode));
        var curve = Assert.Single(clip.Curves);
        Assert.Equal(("arm", "rotation.z"), (curve.Path, curve.Property));
        // Both ways of writing a key give equal values, and a key without an ease gets the default
        // of AnimationKey.
        Assert.Equal([new AnimationKey(0, 0, Ease.InOutSine), new AnimationKey(0.5f, 30), new AnimationKey(1, 0)], curve.Curve.Keys);
        var sprites = Assert.Single(clip.SpriteTracks);
        // A sprite that cannot be found leaves its key in place with null, so the times of the
        // track stay as written.
        Assert.Equal(["left", "right", null], sprites.Keys.Select(k => k.Sprite?.Name));
        // 0.7 lies between the keys at 0.5 and 1, so the earlier one holds. It must be the very
        // sprite object the bundle hands out, not a copy.
        Assert.Same(bundle.LoadSubAsset<Sprite>("sheet", "right"), sprites.Evaluate(0.7f));
        Assert.Contains(log.Texts(LogLevel.Warning), w => w.Contains("walk") && w.Contains("nowhere"));
        Assert.Equal([new AnimationEvent(0.25f, "OnStep", "left"), new AnimationEvent(0.75f, "OnStep")], clip.Events);
    }

    /// <summary>
    /// The child's name "arm" is the path of the clip's curve, and "playOnStart" picks the clip by
    /// its name. Renaming either here or in Walk breaks the link between them.
    /// </summary>
    const string Walker = """
        {"format": "pinwheel-template/1", "root": {"name": "Walker", "components": [
          {"type": "Pinwheel.Rendering.SpriteRenderer", "fields": {}},
          {"type": "Pinwheel.Animation.Animator", "fields": {"clips": [{"$asset": "walk"}], "playOnStart": "walk"}}],
          "children": [{"name": "arm"}]}}
        """;

    [Fact]
    public void A_template_plays_its_clip_from_the_bundle_on_start()
    {
        ArtSource.Write(_folder);
        _folder.Write("src/mainapp/bundles/mainapp_art/walk.anim.json", Walk);
        _folder.Write("src/mainapp/bundles/mainapp_art/Walker.template.json", Walker);
        ContentBuilder.Build(_folder["src"], _folder["out"], new BuildOptions { Platforms = ["android"], Trees = ["test"] }, Progress.Silent);
        var bundle = AssetBundle.Open(File.ReadAllBytes(_folder["out/build/" + ArtSource.Art]), ContentLibrary.Of(_host.Engine), ArtSource.Art);

        var walker = bundle.LoadAsset<ObjectTemplate>("Walker")!.Instantiate();
        // Four steps of 0.125 add up to exactly 0.5 in binary, so playback lands on the keys at
        // 0.5 and not just before them.
        _host.FrameDelta = 0.125;
        _host.RunFrames(4);   // 0.5 s: the arm at 30°, the second frame shown
        Assert.Equal(30, walker.Transform.Find("arm")!.LocalEulerAngles.Z, 2);
        Assert.Same(bundle.LoadSubAsset<Sprite>("sheet", "right"), walker.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(walker.GetComponent<Animator>()!.isPlaying);
    }

    /// <summary>
    /// One mistake per case. The expected text is a part of the message and, where a list is
    /// involved, includes the index of the faulty entry.
    /// </summary>
    [Theory]
    [InlineData("""{"wrap": "pingpong"}""", "\"wrap\" is \"loop\" or \"once\"")]
    [InlineData("""{"curves": [{"property": "position.x", "keys": [[0]]}]}""", "curves[0].keys[0]: a key is [time, value]")]
    [InlineData("""{"curves": [{"property": "position.x", "keys": [[0, 1, "Wobbly"]]}]}""", "unknown ease \"Wobbly\"")]
    [InlineData("""{"curves": [{"keys": [[0, 1]]}]}""", "curves[0]: \"property\" is missing")]
    [InlineData("""{"curves": [{"property": "position.x", "keys": []}]}""", "\"keys\" has no key")]
    [InlineData("""{"events": [{"name": "x"}]}""", "events[0]: an event has a \"time\"")]
    [InlineData("""{"length": -1}""", "\"length\" is not negative")]
    [InlineData("""{"speed": 2}""", "unknown key \"speed\"")]
    [InlineData("""[1, 2]""", "a clip is one JSON object")]
    public void A_clip_with_a_mistake_fails_with_its_place(string json, string expected)
    {
        var loader = new AnimationClipLoader();
        var data = new AssetData("bad", "animation", ".anim.json", System.Text.Encoding.UTF8.GetBytes(json), null, "test", null, ContentLibrary.Of(_host.Engine));
        // Decode and Create both run inside the lambda, so a mistake may surface in either step.
        // Assert.Throws wants exactly this exception type, not a derived one.
        var error = Assert.Throws<ContentFormatException>(() => loader.Create(loader.Decode(data), data));
        Assert.Contains(expected, error.Message);
    }
}
