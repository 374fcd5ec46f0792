using Pinwheel.App.Desktop;
using Pinwheel.IO;
using Pinwheel.Platform;

namespace Pinwheel.Tests.App;

/// <summary>Start-up touches process-wide facts, so these run one at a time.</summary>
[Collection(nameof(StartupTests))]
public class StartupTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pinwheel-startup-").FullName;

    public void Dispose()
    {
        PlatformInfo.Reset();
        Log.CloseFileSinks();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void Start_up_options_from_the_command_line_win_over_the_settings_file()
    {
        var settings = Path.Combine(_root, "settings.json");
        File.WriteAllText(settings, $$"""{ "data": "{{_root}}/from-settings", "cache": "{{_root}}/cache", "platform": "ios" }""");
        Assert.True(AppOptions.TryParse(["--settings", settings, "--data", $"{_root}/data", "--platform", "android"], out var options, out var error), error);
        Assert.True(Startup.TryConfigure(options, out error), error);
        Assert.Equal($"{_root}/data", Folders.DataFolder);
        Assert.Equal($"{_root}/cache", Folders.TemporaryCacheFolder);
        Assert.Equal(PlatformKind.Android, PlatformInfo.Kind);
        Log.Message("hello from the test");
        Log.CloseFileSinks();
        Assert.Contains("hello from the test", File.ReadAllText(Path.Combine(_root, "data", "logs", Startup.LogFileName)));
    }

    [Fact]
    public void Lua_development_mode_is_an_explicit_switch()
    {
        Assert.True(AppOptions.TryParse(["--data", $"{_root}/data"], out var plain, out _));
        Assert.True(Startup.TryConfigure(plain, out var error), error);
        Assert.Null(Pinwheel.Shell.LuaManager.ScriptSource);
        Assert.True(AppOptions.TryParse(["--data", $"{_root}/data", "--lua-dev", _root], out var dev, out _));
        Assert.True(Startup.TryConfigure(dev, out error), error);
        Assert.Equal(_root, Pinwheel.Shell.LuaManager.ScriptSource!.DevelopmentFolder);
        Pinwheel.Shell.LuaManager.ScriptSource = null;
    }

    [Theory]
    [InlineData("--lua-dev", "/nonexistent/lua", "does not exist")]
    [InlineData("--platform", "windows", "--platform must be")]
    [InlineData("--settings", "/nonexistent/settings.json", "does not exist")]
    [InlineData("--lua-time-limit", "off", "only allowed in development mode")]
    [InlineData("--lua-time-limit", "-1", "--lua-time-limit takes seconds")]
    [InlineData("--lua-memory-limit", "1.5", "--lua-memory-limit takes a whole number")]
    public void Bad_start_up_options_are_refused_with_a_reason(string name, string value, string reason)
    {
        Assert.True(AppOptions.TryParse([name, value, "--data", _root], out var options, out _));
        Assert.False(Startup.TryConfigure(options, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Lua_limits_come_from_the_start_up_options_and_the_watchdog_goes_off_only_in_development_mode()
    {
        Assert.True(AppOptions.TryParse(["--data", $"{_root}/data", "--lua-time-limit", "2.5", "--lua-memory-limit", "256"], out var options, out _));
        Assert.True(Startup.TryConfigure(options, out var error), error);
        Assert.Equal(new Pinwheel.Lua.LuaLimits { CallTimeLimit = TimeSpan.FromSeconds(2.5), MemoryLimitBytes = 256L << 20 }, Pinwheel.Shell.LuaManager.Limits);
        Assert.True(AppOptions.TryParse(["--data", $"{_root}/data", "--lua-dev", _root, "--lua-time-limit", "off"], out options, out _));
        Assert.True(Startup.TryConfigure(options, out error), error);
        Assert.Equal(TimeSpan.Zero, Pinwheel.Shell.LuaManager.Limits.CallTimeLimit);
        Assert.True(AppOptions.TryParse(["--data", $"{_root}/data"], out options, out _));
        Assert.True(Startup.TryConfigure(options, out error), error);
        Assert.Equal(Pinwheel.Lua.LuaLimits.Default, Pinwheel.Shell.LuaManager.Limits);
        Pinwheel.Shell.LuaManager.ScriptSource = null;
    }

    [Fact]
    public void Sdk_options_are_handed_on_whole()
    {
        Assert.True(AppOptions.TryParse(["--sdk-test-mode", "false", "--sdk-in-china=true", "--headless"], out var options, out var error), error);
        Assert.Equal(["--sdk-test-mode", "false", "--sdk-in-china=true"], options.SdkArguments);
        Assert.False(AppOptions.TryParse(["--sdk-test-mode"], out _, out error));
        Assert.Equal("--sdk-test-mode needs a value", error);
    }

    [Fact]
    public void A_settings_file_that_is_not_json_is_named_in_the_error()
    {
        var settings = Path.Combine(_root, "bad.json");
        File.WriteAllText(settings, "{ not json");
        Assert.True(AppOptions.TryParse(["--settings", settings], out var options, out _));
        Assert.False(Startup.TryConfigure(options, out var error));
        Assert.Contains("bad.json", error);
        Assert.False(AppOptions.TryParse(["--data"], out _, out error));
        Assert.Equal("--data needs a value", error);
    }
}
