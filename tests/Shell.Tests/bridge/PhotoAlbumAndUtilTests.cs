/*
 * Exercises saving pictures to the album, sending analytics events, the interstitial permission
 * and the notch check, through the hub's facades and Util. Each test builds a ShellRig for one
 * platform, makes its calls, and then reads what the simulated SDK recorded: album files, native
 * calls or live references. The platform given to the rig decides whether a call gets that far, so
 * several tests differ only in it. Save results come back as messages, either to the hub's events
 * or to a MessageSink registered by name.
 */
using System.Text.RegularExpressions;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the clock and the screen size are set on the static PlatformInfo.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class PhotoAlbumAndUtilTests
{
    /// <summary>
    /// Only the first four bytes follow the PNG signature, so this does not decode as a picture.
    /// Saving must therefore pass the bytes through untouched, and the tests compare files with
    /// this array.
    /// </summary>
    static readonly byte[] Picture = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];

    [Fact]
    public void Saving_to_the_album_writes_a_timestamped_png_tells_the_album_and_reports_to_the_hub()
    {
        using var rig = new ShellRig(PlatformKind.Android);
        var hub = rig.Hub;
        var events = new List<string>();
        hub.OnImageSaveSuccessed += () => events.Add("saved");
        hub.OnImageSaveFailed += () => events.Add("failed");
        // Both save routes must report to the hub before returning, as no frame is stepped before
        // the events are checked.
        hub.internalSDk.saveToAlbum(Picture, 999, "Kids/Paintings");
        string path = hub.sharePlugin.SaveImage("Shared", Picture, 0)!;

        Assert.Equal(["saved", "saved"], events);
        var saved = rig.Sdk.AlbumFiles;
        Assert.Equal(2, saved.Count);
        Assert.Equal(path, saved[1]);
        // The fourteen digits are year to second, such as 20260304170509. The path is escaped
        // because a folder name may hold characters that mean something in a pattern.
        Assert.Matches(new Regex("^" + Regex.Escape(rig.Layout.DataFolder + "/sdcard/Kids/Paintings/") + @"\d{14}\.png$"), saved[0]);
        Assert.Equal(Picture, File.ReadAllBytes(saved[0]));
        Assert.StartsWith(rig.Layout.DataFolder + "/sdcard/Shared/", path);
    }

    [Fact]
    public void Album_pictures_are_named_by_the_device_s_local_time_and_one_second_never_overwrites_another()
    {
        using var rig = new ShellRig(PlatformKind.Android);
        // A frozen clock puts all three saves in the same second, so only the _2 and _3 suffixes
        // keep the names apart.
        PlatformInfo.LocalClock = () => new DateTime(2026, 3, 4, 17, 5, 9);
        var hub = rig.Hub;
        // One extra byte makes the second picture differ, so an overwritten first file would show
        // in its content.
        byte[] second = [.. Picture, 4];

        hub.internalSDk.saveToAlbum(Picture, 1, "Kids");
        hub.internalSDk.saveToAlbum(second, 1, "Kids");
        hub.internalSDk.saveToAlbum(Picture, 1, "Kids");

        string folder = rig.Layout.DataFolder + "/sdcard/Kids/";
        Assert.Equal([folder + "20260304170509.png", folder + "20260304170509_2.png", folder + "20260304170509_3.png"], rig.Sdk.AlbumFiles);
        Assert.Equal(Picture, File.ReadAllBytes(folder + "20260304170509.png"));
        Assert.Equal(second, File.ReadAllBytes(folder + "20260304170509_2.png"));
    }

    /// <summary>
    /// The third case has both a storage root and a picture; it fails only because the folder
    /// climbs out of the album root.
    /// </summary>
    [Theory]
    [InlineData(null, "Pictures", true)]       // the device has no storage root
    [InlineData("sdcard", "Pictures", false)]  // no picture
    [InlineData("sdcard", "../../outside", true)]
    public void A_save_that_cannot_happen_writes_nothing_and_reports_failure(string? storageRoot, string folder, bool withPicture)
    {
        using var rig = new ShellRig(PlatformKind.Android, new DesktopSdkSettings { StorageRoot = storageRoot });
        var hub = rig.Hub;
        var sink = new SceneObject("[Saver]").AddComponent<MessageSink>();
        // Sends the share replies to the sink instead of the hub, so the exact method and payload
        // can be compared.
        hub.sharePlugin.SetGameObjectNameForShare("[Saver]");
        Assert.Null(hub.sharePlugin.SaveImage(folder, withPicture ? Picture : null, 7));
        Assert.Equal(["OnSaveImageFailed:saved failed"], sink.Received);
        Assert.Empty(rig.Sdk.AlbumFiles);
        // The search is recursive from the rig's root, so a picture left in an unexpected folder
        // below it is found too.
        Assert.Empty(Directory.EnumerateFiles(rig.Root, "*.png", SearchOption.AllDirectories));
    }

    [Fact]
    public void Off_a_device_nothing_is_saved_and_nothing_reported()
    {
        using var rig = new ShellRig();
        var sink = new SceneObject("[Saver]").AddComponent<MessageSink>();
        rig.Hub.internalSDk.setGameObjectNameForInternal("[Saver]");
        rig.Hub.internalSDk.saveToAlbum(Picture, 7, "Pictures");
        Assert.Null(rig.Hub.sharePlugin.SaveImage("Pictures", Picture, 7));
        Assert.Empty(sink.Received);
    }

    [Fact]
    public void SendEventMap_sends_a_plain_event_without_a_table_and_a_fresh_map_with_one()
    {
        using var rig = new ShellRig(PlatformKind.Android);
        Util.SendEventMap("warm_up", null); // looks the analytics manager up once, for good
        // Both baselines are taken after the warm-up, otherwise the analytics manager's lasting
        // reference would look like a leak.
        int from = rig.Sdk.Calls.Count, references = rig.Sdk.Bridge.LiveReferences;
        // Declared before the tables because using variables are disposed in reverse order: the
        // tables go first, then the state that owns them.
        using var lua = new Pinwheel.Lua.LuaState();
        using var level = (Pinwheel.Lua.LuaTable)lua.DoString("return { level = 3, score = 1.5 }")![0]!;
        using var menu = (Pinwheel.Lua.LuaTable)lua.DoString("return { from = 'game' }")![0]!;
        Util.SendEventMap("level_done", null);
        Util.SendEventMap("level_done", level);
        Util.SendEventMap("menu", menu);
        var calls = rig.CallsSince(from);
        Assert.Equal("sendEvent(level_done, )", calls[0]);
        // Lua does not define the order in which a table's keys are visited, so either order is
        // right.
        Assert.Contains(calls[1], new[] { "sendEventByMap(level_done, {level=3, score=1.5})", "sendEventByMap(level_done, {score=1.5, level=3})" });
        Assert.Equal("sendEventByMap(menu, {from=game})", calls[2]);
        Assert.Equal(references, rig.Sdk.Bridge.LiveReferences); // maps and their temporary strings are released
    }

    /// <summary>
    /// The flag starts out true, so it stays true wherever the call is not forwarded.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, "setCanShowAd(false)", false)]
    [InlineData(PlatformKind.IOS, "", true)]
    [InlineData(PlatformKind.Desktop, "", true)]
    public void Interstitial_permission_goes_to_the_android_activity_only(PlatformKind platform, string calls, bool canShow)
    {
        using var rig = new ShellRig(platform);
        Util.SendCanShowInterstitialAd(false);
        Assert.Equal(calls, string.Join(" ", rig.CallsSince(0)));
        Assert.Equal(canShow, rig.Sdk.CanShowInterstitialAd);
    }

    /// <summary>
    /// The longer side is divided by the shorter, whichever way the screen is held, and the result
    /// must exceed 2: 2200 / 1080 is about 2.04 and counts, 1280 / 720 is about 1.78 and does not.
    /// </summary>
    [Theory]
    [InlineData(1080, 2200, true)]
    [InlineData(1080, 2160, false)] // exactly 2.0
    [InlineData(2200, 1080, true)]
    [InlineData(1280, 720, false)]
    public void Off_a_device_a_screen_longer_than_twice_its_width_counts_as_notched(int width, int height, bool notched)
    {
        using var rig = new ShellRig();
        PlatformInfo.SetScreenSize(width, height);
        Assert.Equal(notched, rig.Hub.internalSDk.hasNotch());
    }
}
