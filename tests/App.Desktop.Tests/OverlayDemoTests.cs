/*
 * Drives the overlay demo with key presses and checks which native overlays are up. The
 * constructor boots a headless app with scripted input, a test then calls SdkOverlayDemo.Build and
 * runs frames, and Shown turns the visible overlays into text to compare. Keys come either from
 * the scripted input or from a parsed list such as "b@2", a key and its frame.
 */
using Pinwheel.App.Desktop;
using Pinwheel.Boot;
using Pinwheel.Input;
using Pinwheel.IO;
using Pinwheel.NativeSdk.Desktop;

namespace Pinwheel.Tests.App;

/// <summary>The boot resets the process-wide state, so these run with the start-up tests.</summary>
[Collection(nameof(StartupTests))]
public sealed class OverlayDemoTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pinwheel-demo-").FullName;
    readonly BootedApp _app;
    readonly HeadlessHost _host;
    readonly ScriptedInputSource _input;
    readonly DesktopSdk _sdk;

    public OverlayDemoTests()
    {
        // The fixed step of 0.125 seconds makes time depend on the frame count alone: eight frames
        // are one second.
        _app = AppBoot.Start(new BootOptions
        {
            Folders = new FolderLayout(_root + "/data", _root + "/assets", _root + "/cache", _root),
            Sdk = new DesktopSdkSettings(),
            FrameDelta = 0.125,
            StartShellHub = false,
        });
        (_host, _input, _sdk) = (_app.Host, _app.ScriptedInput!, _app.Sdk);
    }

    public void Dispose()
    {
        // The app goes first, since its folders lie under the root deleted next.
        _app.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Lists every visible overlay, so an unexpected second one also fails a comparison; with none
    /// up the text is empty.
    /// </summary>
    string Shown() => string.Join(", ", _sdk.Overlays.Visible.Select(o => o.Kind switch
    {
        SdkOverlayKind.FullScreenAdvert => $"advert {o.AdType}",
        SdkOverlayKind.BannerAdvert => $"banner {o.BannerPosition}",
        SdkOverlayKind.Alert => $"alert {string.Join("/", o.Buttons)}",
        var kind => kind.ToString(),
    }));

    [Theory]
    [InlineData(Key.T, "Toast")]
    [InlineData(Key.A, "advert 2722")]
    [InlineData(Key.R, "advert 2724")]
    [InlineData(Key.B, "banner 167")]
    [InlineData(Key.D, "alert OK")]
    [InlineData(Key.Q, "alert Rate/Later")]
    [InlineData(Key.L, "LoadingView")]
    public void Each_key_puts_up_its_overlay_through_the_native_sdk(Key key, string shown)
    {
        SdkOverlayDemo.Build([]);
        // Down and up are put in separate frames, and the two frames run below play them both.
        _input.KeyDown(key).NextFrame().KeyUp(key).NextFrame();
        _host.RunFrames(2);
        Assert.Equal(shown, Shown());
    }

    [Fact]
    public void A_script_presses_keys_at_their_frames_the_banner_moves_and_goes_and_the_loading_view_closes_by_itself()
    {
        // A space and small letters are accepted. By frame 3 the banner has been put up and moved,
        // from 167 to 168; by frame 5 the loading view is open and the second b has removed the
        // banner.
        Assert.True(DemoKeyPress.TryParseList("b@2, P@3,L@4,b@5", out var script));
        SdkOverlayDemo.Build(script);
        _host.RunFrames(3);
        Assert.Equal("banner 168", Shown());
        _host.RunFrames(2);
        Assert.Equal("LoadingView", Shown());
        // Sixteen frames are two seconds, with no key left in the script to close the view.
        _host.RunFrames(16);
        Assert.Equal("", Shown());
        Assert.Contains(_sdk.Calls, c => c.Method == "closeLoadingView");
    }

    /// <summary>
    /// A key without a frame, frame 0, an unknown key and an empty list are all refused.
    /// </summary>
    [Theory]
    [InlineData("A@10,T@60", true)]
    [InlineData("A", false)]
    [InlineData("A@0", false)]
    [InlineData("Nothing@5", false)]
    [InlineData("", false)]
    public void Key_scripts_are_read_or_refused(string text, bool ok)
    {
        Assert.Equal(ok, AppOptions.TryParse(["--demo-keys", text], out var options, out var error));
        if (ok) Assert.Equal([new DemoKeyPress(Key.A, 10), new DemoKeyPress(Key.T, 60)], options.DemoKeys);
        else Assert.StartsWith("--demo-keys needs", error);
    }
}
