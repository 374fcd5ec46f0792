using Pinwheel.NativeSdk.Desktop;

namespace Pinwheel.Tests.NativeSdk;

[Collection(BootedAppCollection.Name)]
public class WebPageTests
{
    const string Internal = "com.common.android.InternalInterfaceManager";

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // the stand-in browser is a shell script
    public void Web_pages_go_to_the_browser_as_one_argument_and_anything_else_is_only_logged()
    {
        string folder = Directory.CreateTempSubdirectory("pinwheel-browser-").FullName;
        try
        {
            // A "browser" that writes down each argument it was given on a line of its own; the file appears whole.
            string opened = Path.Combine(folder, "opened.txt");
            string browser = Path.Combine(folder, "browser");
            // The script writes to a .part file and renames it at the end, so once opened.txt
            // exists the wait below can stop and read it complete.
            File.WriteAllText(browser, $"#!/bin/sh\nfor a in \"$@\"; do echo \"[$a]\"; done > '{opened}.part' && mv '{opened}.part' '{opened}'\n");
            // A newly written file has no execute permission, and without it the script could not
            // be started as a program.
            File.SetUnixFileMode(browser, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            using var rig = new SdkRig(new DesktopSdkSettings { Browser = browser });
            using var log = Log.Capture();
            using var manager = rig.Manager(Internal);
            manager.Call("openUrlInAPP", "https://pinwheel.test/privacy?x=1 2;rm -rf /");
            manager.Call("openUrl", "file:///etc/passwd");
            manager.Call("openUrlInAPP", "javascript:alert(1)");

            // The browser runs as a separate process, so the test polls every 20 ms for up to 10
            // seconds. If the file never appears, reading it below throws and the test fails.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(opened) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            // One line means one argument. The spaces arrive as %20, so "x=1 2" becomes "x=1%202",
            // while the semicolon stays as it was.
            Assert.Equal(["[https://pinwheel.test/privacy?x=1%202;rm%20-rf%20/]"], File.ReadAllLines(opened));
            // The one page is the only one handed to the browser.
            Assert.Single(log.Texts(), t => t.StartsWith("opened "));
            Assert.Contains(log.Texts(), t => t.Contains("not a web address, not opened: \"file:///etc/passwd\""));
            Assert.Contains(log.Texts(), t => t.Contains("not a web address, not opened: \"javascript:alert(1)\""));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_a_browser_the_address_is_logged_and_toasted()
    {
        using var rig = new SdkRig(new DesktopSdkSettings { Browser = "" });
        using var log = Log.Capture();
        using var manager = rig.Manager(Internal);
        // The empty Browser setting means no program is started, so both results can be checked
        // right after the call, without waiting or running a frame.
        manager.Call("openUrlInAPP", "https://pinwheel.test/term-of-service");
        Assert.Contains(log.Texts(), t => t.Contains("would open the page https://pinwheel.test/term-of-service"));
        Assert.Contains(rig.Sdk.Overlays.Visible, o => o.Text == "Would open https://pinwheel.test/term-of-service");
    }
}
