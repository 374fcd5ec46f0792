/*
 * Checks how AppConst.SetConfig turns the JSON text of the configuration into AppConst's static
 * values. A valid text replaces the current configuration, passes through the prelaunch rule and
 * is logged in one line; an invalid one leaves the current object in place and logs an error. Each
 * of these tests creates a ShellRig first, since the rule depends on the platform and on the SDK's
 * test mode. The fixed constants and switches are checked at the end.
 */
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell;

/// <summary>
/// AppConst is static, so the class joins a named collection, whose tests xunit does not run in
/// parallel with one another.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class AppConstTests
{
    /// <summary>
    /// With prelaunch set, wrapVersion 7 survives only in the Android case with test mode off; the
    /// other prelaunch cases give 0. Absent keys give 0, False or nothing, which is why a line with
    /// no local names ends in three spaces.
    /// </summary>
    [Theory]
    // config text, platform, SDK test mode, expected: wrapVersion resVersion prelaunch testLocalUrl ios android material
    [InlineData("""{"wrapVersion":7}""", PlatformKind.Desktop, true, "7 0 False False   ")]
    [InlineData("""{"wrapVersion":7,"resVersion":3,"prelaunch":false,"testLocalUrl":true,"iosLocalPro":"a,b","androidLocalPro":"c","localMaterial":"m","extra":1}""",
        PlatformKind.Desktop, true, "7 3 False True a,b c m")]
    [InlineData("""{"wrapVersion":7,"prelaunch":true}""", PlatformKind.Desktop, true, "0 0 True False   ")] // off device the SDK is in test mode
    [InlineData("""{"wrapVersion":7,"prelaunch":true}""", PlatformKind.Android, true, "0 0 True False   ")]
    [InlineData("""{"wrapVersion":7,"prelaunch":true}""", PlatformKind.Android, false, "7 0 True False   ")]
    [InlineData("""{"WrapVersion":7,"iosLocalPro":null}""", PlatformKind.Desktop, true, "0 0 False False   ")] // keys are case-sensitive
    public void SetConfig_reads_the_keys_applies_the_prelaunch_rule_and_logs_the_configuration(string text, PlatformKind platform, bool testMode, string expected)
    {
        using var rig = new ShellRig(platform, new DesktopSdkSettings { TestMode = testMode });
        using var log = Log.Capture();
        AppConst.SetConfig(text);
        var c = AppConst.config;
        Assert.Equal(expected, $"{c.wrapVersion} {c.resVersion} {c.prelaunch} {c.testLocalUrl} {c.iosLocalPro} {c.androidLocalPro} {c.localMaterial}");
        // The static accessors must agree with the configuration object, including a wrapVersion
        // that the prelaunch rule has set to 0.
        Assert.Equal((c.wrapVersion, c.resVersion, c.prelaunch), (AppConst.wrapVersion, AppConst.resVersion, AppConst.isPrelaunch));
        Assert.Equal((c.iosLocalPro, c.androidLocalPro, c.localMaterial), (AppConst.getIosLocalPro(), AppConst.getAndroidLocalPro(), AppConst.getLocalMaterial()));
        // The line is built from the values after the rule, so it must show what is in force and
        // not what the text said. Last() passes over any messages logged earlier in the capture.
        Assert.Equal(
            $"wrapVersion:{c.wrapVersion}     resVersion:{c.resVersion}   isPrelaunch:{c.prelaunch}   testLocalUrl:{c.testLocalUrl}  iosLocalPro:{c.iosLocalPro}  androidLocalPro:{c.androidLocalPro}  localMaterial:{c.localMaterial}",
            log.Texts(LogLevel.Message).Last());
    }

    [Fact]
    public void The_log_line_has_the_fixed_separators()
    {
        using var rig = new ShellRig();
        using var log = Log.Capture();
        AppConst.SetConfig("""{"wrapVersion":12,"resVersion":4,"testLocalUrl":true,"iosLocalPro":"x","androidLocalPro":"y,z","localMaterial":"m"}""");
        // The separators are uneven: five spaces after wrapVersion, three after resVersion and
        // isPrelaunch, two after the rest. The literal pins them apart from the interpolated line
        // of the test above.
        Assert.Contains("wrapVersion:12     resVersion:4   isPrelaunch:False   testLocalUrl:True  iosLocalPro:x  androidLocalPro:y,z  localMaterial:m", log.Texts());
    }

    /// <summary>
    /// The cases are broken JSON, a number given as a string, an array, a JSON null and no text at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"wrapVersion":"3"}""")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("")]
    public void A_config_that_is_not_valid_keeps_the_current_one_and_logs_an_error_naming_the_file(string text)
    {
        using var rig = new ShellRig();
        AppConst.SetConfig("""{"wrapVersion":5}""");
        var before = AppConst.config;
        // The capture begins after the valid configuration is set, so the single error must come
        // from the bad text.
        using var log = Log.Capture();
        AppConst.SetConfig(text);
        // The same reference, not just equal values: a refused text must not even swap in a copy.
        Assert.Same(before, AppConst.config);
        var error = Assert.Single(log.Texts(LogLevel.Error));
        Assert.Contains("\"config.json\" is not a valid configuration", error);
    }

    [Fact]
    public void The_constants_and_switches_have_their_values()
    {
        Assert.Equal(("tempDir", ".unity3d", "StreamingAssets", false, true), (AppConst.LuaTempDir, AppConst.ExtName, AppConst.AssetDir, AppConst.LuaByteMode, AppConst.LuaBundleMode));
        // A pointer has 8 bytes in a 64-bit process, so the expected value follows the process
        // running the tests.
        Assert.Equal(IntPtr.Size == 8, AppConst.Is64bit());
    }
}
