/*
 * Checks how the process-wide platform settings (language, platform kind, reachability, culture,
 * screen size) react to direct setters and to parsed options, and how StartupOptions merges a
 * command line with settings. The usual path is StartupOptions.Parse, then PlatformInfo.Configure,
 * then a read of a PlatformInfo property. Since PlatformInfo and the default cultures are static,
 * one test's changes would leak into the next; the first class therefore saves the cultures on
 * construction and restores everything in Dispose. The parser's own tests touch no such state and
 * sit in a separate class.
 */
using System.Globalization;
using Pinwheel.Tests;

namespace Pinwheel.Platform.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because they change static state.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PlatformInfoTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so these hold the cultures from just before
    /// that case ran.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture, _uiCulture = CultureInfo.CurrentUICulture;

    /// <summary>
    /// Runs after every case, passed or failed. Null defaults send new threads back to the system
    /// culture; the current thread's cultures were set separately and need their own restore.
    /// </summary>
    public void Dispose()
    {
        PlatformInfo.Reset();
        CultureInfo.DefaultThreadCurrentCulture = null;
        CultureInfo.DefaultThreadCurrentUICulture = null;
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }

    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Language_follows_the_culture(string culture, SystemLanguage expected)
    {
        // The region or script decides between the two Chinese variants; bare "zh" gives neither
        // and maps to the general value.
        Assert.Equal(expected, SystemLanguages.FromCulture(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void Language_is_the_system_language_unless_overridden()
    {
        var system = SystemLanguages.FromCulture(CultureInfo.InstalledUICulture);
        // The culture is chosen to differ from the system language, otherwise the next assertion
        // would hold even if Language followed the process culture.
        Assert.Equal(system, PlatformInfo.Language);
        // The launch page makes the process English; the device's language stays what it is.
        PlatformInfo.SetDefaultCulture(system == SystemLanguage.English ? "zh-TW" : "en");
        Assert.Equal(system, PlatformInfo.Language);

        PlatformInfo.Language = SystemLanguage.ChineseTraditional;
        Assert.True(PlatformInfo.Language.IsChinese());

        // The value may be an enum name or a culture name, and may follow a space or an equals
        // sign. Each Configure replaces the override set before it.
        PlatformInfo.Configure(StartupOptions.Parse(["--language", "English"]));
        Assert.Equal(SystemLanguage.English, PlatformInfo.Language);
        PlatformInfo.Configure(StartupOptions.Parse(["--language=zh-CN"]));
        Assert.Equal(SystemLanguage.ChineseSimplified, PlatformInfo.Language);
    }

    [Fact]
    public void Switches_set_platform_and_reachability()
    {
        PlatformInfo.Configure(StartupOptions.Parse(["--platform", "android", "--network", "none"]));
        Assert.Equal(PlatformKind.Android, PlatformInfo.Kind);
        Assert.True(PlatformInfo.IsMobile);
        Assert.Equal(InternetReachability.NotReachable, PlatformInfo.Reachability);

        // The switches come in the opposite order from the first call, and both earlier values are
        // replaced.
        PlatformInfo.Configure(StartupOptions.Parse(["--network", "carrier", "--platform", "ios"]));
        Assert.Equal(InternetReachability.Carrier, PlatformInfo.Reachability);
        Assert.Equal(PlatformKind.IOS, PlatformInfo.Kind);
        Assert.False(PlatformInfo.IsEditor);
    }

    [Theory]
    [InlineData("--platform", "windows-phone")]
    [InlineData("--network", "fast")]
    [InlineData("--language", "Klingon")]
    public void Bad_switch_values_are_errors_that_name_the_switch(string name, string value)
    {
        var error = Assert.Throws<ArgumentException>(() => PlatformInfo.Configure(StartupOptions.Parse([name, value])));
        Assert.StartsWith(name + ": ", error.Message);
        Assert.Contains(value, error.Message);
        // The same bad value now comes from settings, whose keys lack the dashes: "--platform"
        // becomes "platform". The message must then name the key and the file instead of the
        // switch.
        var fromFile = Assert.Throws<ArgumentException>(() => PlatformInfo.Configure(
            StartupOptions.Parse([], new Dictionary<string, string> { [name[2..]] = value }, "my.json")));
        Assert.StartsWith($"\"{name[2..]}\" in the settings file 'my.json': ", fromFile.Message);
    }

    [Fact]
    public async Task Default_culture_applies_to_this_thread_and_new_ones()
    {
        PlatformInfo.SetDefaultCulture("en");
        Assert.Equal("en", CultureInfo.CurrentCulture.Name);
        Assert.Equal("en", CultureInfo.CurrentUICulture.Name);
        // LongRunning asks the scheduler for a dedicated thread, not a pool thread that may have
        // started before the default was set.
        string onOtherThread = await Task.Factory.StartNew(() => CultureInfo.CurrentCulture.Name, TaskCreationOptions.LongRunning);
        Assert.Equal("en", onOtherThread);
        // ToString uses the current culture; one with a decimal comma, such as German, would give
        // "1,5".
        Assert.Equal("1.5", 1.5.ToString());
    }

    [Fact]
    public void Screen_size_is_what_the_window_reports()
    {
        PlatformInfo.SetScreenSize(1080, 2160);
        Assert.Equal((1080, 2160), (PlatformInfo.ScreenWidth, PlatformInfo.ScreenHeight));
        Assert.Throws<ArgumentOutOfRangeException>(() => PlatformInfo.SetScreenSize(0, 100));
    }
}

public sealed class StartupOptionsTests
{
    [Fact]
    public void Command_line_wins_over_settings_and_keeps_positional_arguments()
    {
        // "--verbose" is followed by another switch, so it becomes "true". "--frames=10" carries
        // its own value, which leaves "extra" positional. "--Platform" is found under "platform",
        // so case is ignored. For "data" the command line's "/d" beats "/settings", while "cache"
        // falls through to the settings.
        var options = StartupOptions.Parse(["run", "--data", "/d", "--verbose", "--frames=10", "extra", "--Platform", "ios"],
            new Dictionary<string, string> { ["data"] = "/settings", ["cache"] = "/c" });
        Assert.Equal("/d", options.Get("data"));
        Assert.Equal("/c", options.Get("cache"));
        Assert.Equal("true", options.Get("verbose"));
        Assert.Equal("10", options.Get("frames"));
        Assert.Equal("ios", options.Get("platform"));
        Assert.Null(options.Get("missing"));
        Assert.Equal(["run", "extra"], options.Positional);
    }
}
