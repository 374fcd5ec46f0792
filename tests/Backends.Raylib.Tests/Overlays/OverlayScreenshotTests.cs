/*
 * Renders the banner and the network alert of the desktop SDK through a headless host and checks
 * chosen pixels of the resulting screen. Render builds the host, triggers both overlays through
 * the Java bridge, runs frames and captures the back buffer, leaving a PNG behind. The test reads
 * its sample points on the GL thread, then compares them with the view's colours, darkened
 * wherever the modal backdrop lies over them.
 */
using Pinwheel.Backends.Raylib.Text;
using Pinwheel.Bridge;
using Pinwheel.IO;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Backends.Raylib.Tests.Overlays;

[Collection(GlCollection.Name)]
public sealed class OverlayScreenshotTests(GlThread gl)
{
    static readonly Color32 Background = new(60, 160, 80, 255);
    // What the colours of the view become on the screen, and under the modal backdrop (55 % black).
    static readonly Color32 Panel = new(255, 250, 235, 255), Header = new(255, 204, 51, 255), OkButton = new(51, 179, 89, 255);
    static readonly Color32 Banner = new(26, 179, 166, 255), Badge = new(255, 217, 26, 255);

    /// <summary>
    /// Black at 55 % leaves 45 % of each channel. The cast drops the fraction, so the banner's
    /// green of 179 becomes 80.55 and then 80; the tolerance in the comparison absorbs such
    /// rounding.
    /// </summary>
    static Color32 UnderBackdrop(Color32 c) => new((byte)(c.R * 0.45f), (byte)(c.G * 0.45f), (byte)(c.B * 0.45f), 255);

    /// <summary>
    /// The 320 x 240 screen (the canvas scaled to 0.29 of its 1280 x 720 reference) with a 200 x 40 banner at the top
    /// centre, then an alert over it: the alert's panel spans x 68..252 and y 68..172 from the bottom, its OK button x
    /// 131..189 and y 76..96, the banner x 60..260 and y 200..240.
    /// </summary>
    static Texture2D Render()
    {
        // A fresh name for each call keeps data left by another run from influencing the picture.
        string root = Path.Combine(Path.GetTempPath(), "pinwheel-overlay-shot-" + Guid.NewGuid().ToString("N"));
        // The default font is static, so the finally block puts it back even when rendering
        // throws.
        var previousFont = Font.Default;
        try
        {
            using var host = new HeadlessHost(0.125);
            host.Engine.AddSystem(new RenderSystem()).ScreenClearColor = Background;
            var folders = new FolderLayout(root + "/data", root + "/assets", root + "/cache", root);
            var sdk = DesktopSdk.Install(host.Engine, new DesktopSdkSettings { BannerWidth = 200, BannerHeight = 40 }, folders);
            SdkOverlayView.Install(sdk);
            Font.Default = SystemFonts.CreateDefault();
            using (var ads = new JavaClass("com.common.android.ads.AdsManager").GetStatic<JavaObject>("instance")!)
            {
                ads.Call("setBannerPosition", 2720, 161);
                ads.Call("showAd", 2720);
            }
            using (var manager = new JavaClass("com.common.android.InternalInterfaceManager").GetStatic<JavaObject>("instance")!)
                manager.Call("showNetworkAlertDlg");
            // The calls above only ask for the overlays; frames have to run before the back buffer
            // can be captured with them on it.
            host.RunFrames(2);
            var screen = Screen.CaptureBackBuffer();
            // Saved before any colour is compared, so a failing comparison still leaves the
            // picture to look at.
            Save(screen, "overlays.png");
            return screen;
        }
        finally
        {
            Font.Default = previousFont;
            // Nothing may have been written under the root, in which case there is no folder to
            // delete.
            try { Directory.Delete(root, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
    }

    static void Save(Texture2D screen, string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), screen.EncodeToPng());
    }

    [GlFact]
    public void An_alert_dims_the_screen_and_a_banner_under_it_and_shows_its_panel_header_and_button()
    {
        var shot = gl.Run(() =>
        {
            var screen = Render();
            var at = new Dictionary<string, Color32>();
            void Read(string where, int x, int y) => at[where] = screen.GetPixel(x, y);
            // Rows count from the bottom here, so y 230 is near the top edge. Most points sit a
            // few pixels inside a corner, where a shifted or resized element would miss them.
            Read("background, bottom left", 10, 10);
            Read("background, beside the banner", 30, 230);
            Read("banner, bottom left corner", 61, 201);
            Read("banner's badge, bottom left corner", 66, 208);
            Read("panel, bottom left corner", 72, 72);
            Read("panel, right of the button", 240, 86);
            Read("header, top left", 72, 168);
            Read("OK button, bottom left corner", 134, 79);
            Read("OK button, top right corner", 186, 93);
            Read("right of the panel", 260, 120);
            screen.Dispose();
            return at;
        });

        var expected = new Dictionary<string, Color32>
        {
            ["background, bottom left"] = UnderBackdrop(Background),
            ["background, beside the banner"] = UnderBackdrop(Background),
            ["banner, bottom left corner"] = UnderBackdrop(Banner),
            ["banner's badge, bottom left corner"] = UnderBackdrop(Badge),
            ["panel, bottom left corner"] = Panel,
            ["panel, right of the button"] = Panel,
            ["header, top left"] = Header,
            ["OK button, bottom left corner"] = OkButton,
            ["OK button, top right corner"] = OkButton,
            ["right of the panel"] = UnderBackdrop(Background),
        };
        // Each key must match a label passed to Read exactly, or the lookup throws.
        foreach (var (where, color) in expected)
        {
            var actual = shot[where];
            // Alpha is zeroed on both sides, so only red, green and blue are compared.
            Pixels.AssertNear(color with { A = 0 }, actual with { A = 0 }, tolerance: 3, where: where);
        }
    }
}
