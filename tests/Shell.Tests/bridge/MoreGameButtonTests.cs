using System.Numerics;
using Pinwheel.Audio;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Pinwheel.UI;

namespace Pinwheel.Tests.Shell;

/// <summary>The cross-promotion button against the SDK stand-in on a simulated Android device.</summary>
[Collection(ProcessStateCollection.Name)]
public class MoreGameButtonTests
{
    static readonly string Pictures = Directory.CreateTempSubdirectory("pinwheel-moregame-").FullName;

    /// <summary>An 8 × 8 picture of one colour, as the native side downloads one.</summary>
    static string Picture(string name, Color32 colour)
    {
        var rgba = new byte[8 * 8 * 4];
        for (int i = 0; i < 64; i++) (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (colour.R, colour.G, colour.B, colour.A);
        string path = Path.Combine(Pictures, name);
        File.WriteAllBytes(path, PngCodec.Encode(8, 8, rgba));
        return path;
    }

    /// <summary>A tenth of a second of silence as a 16-bit mono WAV.</summary>
    static byte[] Wav()
    {
        const int samples = 2205;
        var w = new BinaryWriter(new MemoryStream());
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(22050); w.Write(44100); w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        return ((MemoryStream)w.BaseStream).ToArray();
    }

    static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Green = new(0, 255, 0, 255);

    /// <summary>The template's parts made in code: the button with its three children.</summary>
    static MoreGameButton Button(Action<MoreGameButton>? configure = null)
    {
        var root = new SceneObject("Cross-promotion");
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        foreach (var name in new[] { "BgImage", "FrontImage", "IconButton" })
        {
            var child = new SceneObject(name);
            child.AddComponent<RectTransform>().SetParent(root.Transform, false);
            child.AddComponent<Image>();
            if (name == "IconButton") child.AddComponent<Button>();
        }
        var button = root.AddComponent<MoreGameButton>();
        configure?.Invoke(button);
        root.SetActive(true);
        return button;
    }

    /// <summary>Engine seconds at 60 frames a second; an icon file read on a worker lands by the next frame, however
    /// busy the machine, so the cycle keeps to engine time.</summary>
    static void RunSeconds(ShellRig rig, double seconds)
    {
        for (int i = 0; i < seconds * 60; i++) rig.Host.StepAfterWorkOutside(TimeSpan.FromSeconds(20));
    }

    /// <summary>Frames as <see cref="RunSeconds"/> runs them until the condition holds, at most ten engine seconds.</summary>
    static void RunUntil(ShellRig rig, Func<bool> condition)
    {
        for (int frame = 0; !condition(); frame++)
        {
            if (frame == 600) throw new TimeoutException("condition still false after 10 s of engine time");
            rig.Host.StepAfterWorkOutside(TimeSpan.FromSeconds(20));
        }
    }

    static List<int> ShownIndexes(ShellRig rig) =>
        rig.Sdk.Calls.Where(c => c.Method == "moreGameIconChanged").Select(c => (int)c.Arguments[0]!).ToList();

    static Image Icon(MoreGameButton button) => button.Transform.Find("IconButton")!.SceneObject.GetComponent<Image>()!;

    [Fact]
    public void Two_icons_alternate_every_five_seconds_and_each_file_is_read_once()
    {
        string red = Picture("red.png", Red), blue = Picture("blue.png", Blue), badge = Picture("badge.png", Green);
        using var rig = new ShellRig(PlatformKind.Android, new DesktopSdkSettings { MoreGameIcons = [red, blue], MoreGameButtonImage = badge });
        var button = Button();
        RunSeconds(rig, 12);
        Picture("red.png", Green); // a file read once is never read again while the button lives
        Picture("blue.png", Green);
        RunSeconds(rig, 20);

        var shown = ShownIndexes(rig);
        Assert.True(shown.Count >= 6, string.Join(",", shown));
        // The stand-in's "pictures are on disk", a second in, restarts the cycle; from then on no icon comes twice in a row.
        Assert.All(shown.Skip(1).Zip(shown.Skip(2)), pair => Assert.NotEqual(pair.First, pair.Second));
        var icon = Icon(button);
        Assert.Equal(shown[^1] == 0 ? new Color(1, 0, 0, 1) : new Color(0, 0, 1, 1), icon.Sprite!.Texture.GetPixel(1, 1));
        Assert.True(icon.RaycastTarget);
        Assert.Equal(["moregame_show"], rig.Sdk.Calls.Where(c => c.Method == "sendEventByMap").Select(c => (string)c.Arguments[0]!));
        Assert.Equal("[MoreGameButton]", button.SceneObject.Name);
        var front = button.Transform.Find("FrontImage")!.SceneObject;
        Assert.True(front.ActiveSelf);
        Assert.Equal(new Vector2(0.285f, 0.285f), front.GetComponent<Image>()!.Sprite!.Pivot / 8);
    }

    [Fact]
    public void One_icon_is_shown_once_without_fading()
    {
        string red = Picture("one.png", Red);
        using var rig = new ShellRig(PlatformKind.Android, new DesktopSdkSettings { MoreGameIcons = [red], DrawMoreGameArtwork = false });
        var button = Button();
        rig.Host.RunFrames(5);
        Assert.Equal(1, Icon(button).Color.A);
        RunSeconds(rig, 12);
        // The stand-in's "pictures are on disk" restarts the cycle once, a second after the button registers.
        Assert.Equal([0, 0], ShownIndexes(rig));
        Assert.NotNull(Icon(button).Sprite);
        Assert.Equal(1, Icon(button).Color.A);
    }

    [Fact]
    public void A_missing_or_broken_icon_keeps_the_previous_one_visible_and_the_cycle_goes_on()
    {
        string red = Picture("kept.png", Red);
        string broken = Path.Combine(Pictures, "broken.png");
        File.WriteAllText(broken, "not a picture");
        using var rig = new ShellRig(PlatformKind.Android, new DesktopSdkSettings { MoreGameIcons = [red, broken, "Nowhere/icon.png"], MoreGameButtonImage = red });
        using var log = Log.Capture();
        var button = Button();
        RunSeconds(rig, 40);
        // Icons come in a random order: go on until both bad ones have had their turn.
        for (int i = 0; i < 60 && !(ShownIndexes(rig).Contains(1) && ShownIndexes(rig).Contains(2)); i++) RunSeconds(rig, 5);
        // At the next change the icon fades out; whatever comes of it, an icon is back on show before the change after.
        int changes = ShownIndexes(rig).Count;
        RunUntil(rig, () => ShownIndexes(rig).Count > changes);
        RunSeconds(rig, 0.5);
        RunUntil(rig, () => Icon(button).Color.A == 1);
        Assert.Equal(changes + 1, ShownIndexes(rig).Count);

        var shown = ShownIndexes(rig);
        Assert.Contains(1, shown);
        Assert.Contains(2, shown);
        Assert.True(shown.Count >= 6, string.Join(",", shown));
        Assert.Contains(log.Texts(), t => t.StartsWith("####LoadIconByWWW, error:"));
        // Whatever was shown last, a red icon is on the button and visible.
        Assert.Equal(new Color(1, 0, 0, 1), Icon(button).Sprite!.Texture.GetPixel(1, 1));
    }

    [Fact]
    public void A_tap_with_the_indexed_event_raises_only_it_and_without_it_reaches_the_native_side_and_plays_the_click()
    {
        string red = Picture("tap1.png", Red), blue = Picture("tap2.png", Blue);
        using var rig = new ShellRig(PlatformKind.Android, new DesktopSdkSettings { MoreGameIcons = [red, blue], DrawMoreGameArtwork = false });
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var click = AudioClip.FromBytes("click", Wav());
        var tapped = new List<int>();
        var indexed = Button(b =>
        {
            b.clickSound = click;
            b.OnMoreGameButtonClickedWithIndex = new UnityEventWithInt();
            b.OnMoreGameButtonClickedWithIndex.AddListener(tapped.Add);
        });
        rig.Host.RunFrames(3);
        Icon(indexed).SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal([indexed.shownIndex], tapped);
        Assert.DoesNotContain(rig.Sdk.Calls, c => c.Method == "clickedMoreGameButton");
        Assert.Null(SceneObject.Find("One shot audio"));

        int plain = 0;
        var native = Button(b => { b.clickSound = click; b.OnMoreGameButtonClicked!.AddListener(() => plain++); });
        rig.Host.RunFrames(3);
        Icon(native).SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(1, plain);
        Assert.Equal([native.shownIndex], rig.Sdk.Calls.Where(c => c.Method == "clickedMoreGameButton").Select(c => (int)c.Arguments[0]!));
        Assert.NotNull(SceneObject.Find("One shot audio"));
    }

    [Fact]
    public void The_stand_in_draws_its_pictures_into_the_data_folder_and_reports_them_on_disk()
    {
        using var rig = new ShellRig(PlatformKind.Android);
        var button = Button();
        RunUntil(rig, () => Icon(button).Sprite is not null);
        rig.Host.RunFrames(70);

        var icons = PluginManager.Instance.moreGame.getIconsPath()!;
        Assert.Equal(3, icons.Count);
        Assert.All(icons, p => Assert.StartsWith(rig.Layout.DataFolder + "/moregames/", p.Replace('\\', '/')));
        Assert.All(icons, p => Assert.True(File.Exists(p)));
        Assert.Contains(rig.Sdk.SentMessages, m => m is { Target: "[MoreGameButton]", Method: "OnMoreGameDownloadImagesFinished" });
        Assert.NotNull(button.Transform.Find("FrontImage")!.SceneObject.GetComponent<Image>()!.Sprite);
        Assert.NotNull(Icon(button).Sprite);

        var appeared = new List<string>();
        button.OnMoreGameAppear!.AddListener(() => appeared.Add("appear"));
        button.OnMoreGameDisappear!.AddListener(() => appeared.Add("disappear"));
        button.SceneObject.SendMessage("OnMoreGameDidAppear", "");
        button.SceneObject.SendMessage("OnMoreGameDidDisappear", "");
        Assert.Equal(["appear", "disappear"], appeared);
    }
}
