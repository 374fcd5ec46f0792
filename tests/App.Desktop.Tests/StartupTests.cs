/*
 * Checks how start-up options are parsed, applied and refused. Some tests call AppOptions.TryParse
 * and then Startup.TryConfigure, and read the outcome from static state such as Folders,
 * PlatformInfo and LuaManager. The others go through RunApp, which calls Program.Main inside the
 * test process and returns its exit code and error text. Parsing refuses an option that lacks its
 * value, while a bad value or a bad settings file is refused only when the options are applied.
 * What a test leaves in static state outlives it, so Dispose and the ends of some tests put it
 * back.
 */
using Pinwheel.App.Desktop;
using Pinwheel.Backends.Raylib.Tests;
using Pinwheel.IO;
using Pinwheel.Platform;

namespace Pinwheel.Tests.App;

/// <summary>
/// Start-up options through the app: good and bad, from the command line and from a settings file. Start-up touches
/// process-wide facts, so these run one at a time.
/// </summary>
[Collection(nameof(StartupTests))]
public class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row also gets an empty folder
    /// of its own.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("pinwheel-startup-").FullName;

    /// <summary>
    /// The log sinks are closed before the folder goes, because the log files lie under it in
    /// data/logs and an open file can block the delete on some systems.
    /// </summary>
    public void Dispose()
    {
        // Tests here set the platform to android or ios, and without the reset that choice would
        // carry over into the next test.
        PlatformInfo.Reset();
        Log.CloseFileSinks();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Follows the packaged assets folder from the job that builds it to the start-up check. The
    /// job names the folder in the start-up arguments before its content is finished, so the check
    /// has to be told which missing folder is expected.
    /// </summary>
    [Fact]
    public void The_packaged_assets_the_main_job_is_still_building_are_not_warned_about_as_missing()
    {
        // A small content tree for the job to build: the content file, one package and a Lua main
        // with an empty body.
        string source = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(source, "mainapp", "lua", "Comm"));
        File.WriteAllText(Path.Combine(source, "content.json"), """{"wrapVersion": 1}""");
        File.WriteAllText(Path.Combine(source, "mainapp", "package.json"), "{}");
        File.WriteAllText(Path.Combine(source, "mainapp", "lua", "Comm", "Main.lua"), "function Main() end\n");
        Assert.True(AppOptions.TryParse(["--content", source, "--offline", "--data", $"{_root}/data", "--appdata", _root], out var options, out var error), error);
        using var job = MainJob.Prepare(options, Pinwheel.ContentTool.Progress.Silent);
        var applied = job.Apply(options);
        // The folder is the argument right after "--assets". If Apply had not added the flag,
        // IndexOf would give -1 and the first argument would be compared instead.
        Assert.Equal(job.PackagedAssetsBuilt, applied.StartupArguments[applied.StartupArguments.ToList().IndexOf("--assets") + 1]);
        // Named by a folder that does not exist yet: told as missing, unless it is the one being built.
        var missing = applied with { StartupArguments = [.. applied.StartupArguments, "--assets", $"{_root}/none"] };
        using (var log = Log.Capture())
        {
            Assert.True(Startup.TryConfigure(missing, out error), error);
            Assert.True(log.Contains("nothing installed with the app will load"));
        }
        using (var log = Log.Capture())
        {
            // The options are the same as in the first check and only assetsBeingBuilt differs, so
            // the silence can come only from that parameter.
            Assert.True(Startup.TryConfigure(missing, out error, assetsBeingBuilt: $"{_root}/none"), error);
            Assert.False(log.Contains("nothing installed with the app will load"), string.Join("\n", log.Texts()));
        }
        // The build may still be running up to here, so the folder can be expected only after this
        // wait.
        job.AwaitContent();
        Assert.True(Directory.Exists(job.PackagedAssetsBuilt));
    }

    /// <summary>
    /// Data and platform are given in both places with different values, which shows the command
    /// line winning. The cache folder is only in the file, which shows that the file still fills in
    /// what the command line leaves out.
    /// </summary>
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
        // Ends the writing to the log file before it is read back on the next line.
        Log.CloseFileSinks();
        Assert.Contains("hello from the test", File.ReadAllText(Path.Combine(_root, "data", "logs", Startup.LogFileName)));
    }

    /// <summary>
    /// Starts twice, without and with --lua-dev: only the second start may set a script source, and
    /// its folder must be the one given.
    /// </summary>
    [Fact]
    public void Lua_development_mode_is_an_explicit_switch()
    {
        Assert.True(AppOptions.TryParse(["--data", $"{_root}/data"], out var plain, out _));
        Assert.True(Startup.TryConfigure(plain, out var error), error);
        Assert.Null(Pinwheel.Shell.LuaManager.ScriptSource);
        Assert.True(AppOptions.TryParse(["--data", $"{_root}/data", "--lua-dev", _root], out var dev, out _));
        Assert.True(Startup.TryConfigure(dev, out error), error);
        Assert.Equal(_root, Pinwheel.Shell.LuaManager.ScriptSource!.DevelopmentFolder);
        // ScriptSource is static and Dispose does not touch it, so a later test that expects null
        // depends on this line.
        Pinwheel.Shell.LuaManager.ScriptSource = null;
    }

    /// <summary>
    /// Each pair gets through TryParse and is refused by TryConfigure, with a reason that names the
    /// problem. The time limit "off" is refused because no --lua-dev is given here; the limits test
    /// passes the same value together with --lua-dev and it is accepted.
    /// </summary>
    [Theory]
    [InlineData("--lua-dev", "/nonexistent/lua", "does not exist")]
    [InlineData("--platform", "windows", "--platform: must be")]
    [InlineData("--settings", "/nonexistent/settings.json", "does not exist")]
    [InlineData("--lua-time-limit", "off", "only allowed in development mode")]
    [InlineData("--lua-time-limit", "-1", "--lua-time-limit: takes seconds")]
    [InlineData("--lua-memory-limit", "1.5", "--lua-memory-limit: takes a whole number")]
    public void Bad_start_up_options_are_refused_with_a_reason(string name, string value, string reason)
    {
        Assert.True(AppOptions.TryParse([name, value, "--data", _root], out var options, out _));
        Assert.False(Startup.TryConfigure(options, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Three starts in one process, each replacing the limits of the one before: given values, then
    /// no time limit, then the defaults.
    /// </summary>
    [Fact]
    public void Lua_limits_come_from_the_start_up_options_and_the_watchdog_goes_off_only_in_development_mode()
    {
        Assert.True(AppOptions.TryParse(["--data", $"{_root}/data", "--lua-time-limit", "2.5", "--lua-memory-limit", "256"], out var options, out _));
        Assert.True(Startup.TryConfigure(options, out var error), error);
        // The memory option counts in units of 2^20 bytes, so 256 becomes 256 << 20 = 268,435,456
        // bytes. The time limit takes fractions of a second.
        Assert.Equal(new Pinwheel.Lua.LuaLimits { CallTimeLimit = TimeSpan.FromSeconds(2.5), MemoryLimitBytes = 256L << 20 }, Pinwheel.Shell.LuaManager.Limits);
        Assert.True(AppOptions.TryParse(["--data", $"{_root}/data", "--lua-dev", _root, "--lua-time-limit", "off"], out options, out _));
        Assert.True(Startup.TryConfigure(options, out error), error);
        // "off" is kept as a zero time limit, so zero means no limit and not an instant stop.
        Assert.Equal(TimeSpan.Zero, Pinwheel.Shell.LuaManager.Limits.CallTimeLimit);
        // With neither limit option given, the defaults must come back; the zero from the start
        // before may not remain.
        Assert.True(AppOptions.TryParse(["--data", $"{_root}/data"], out options, out _));
        Assert.True(Startup.TryConfigure(options, out error), error);
        Assert.Equal(Pinwheel.Lua.LuaLimits.Default, Pinwheel.Shell.LuaManager.Limits);
        Pinwheel.Shell.LuaManager.ScriptSource = null;
    }

    /// <summary>
    /// SDK options are collected in the order and the form they were typed, so "--name value" stays
    /// two arguments and "--name=value" stays one. Other options, here --headless, are left out of
    /// that list.
    /// </summary>
    [Fact]
    public void Sdk_options_are_handed_on_whole()
    {
        Assert.True(AppOptions.TryParse(["--sdk-test-mode", "false", "--sdk-in-china=true", "--headless"], out var options, out var error), error);
        Assert.Equal(["--sdk-test-mode", "false", "--sdk-in-china=true"], options.SdkArguments);
        Assert.False(AppOptions.TryParse(["--sdk-test-mode"], out _, out error));
        Assert.Equal("--sdk-test-mode needs a value", error);
    }

    /// <summary>
    /// TryParse succeeds although the file is broken, since the file's content is judged only in
    /// TryConfigure. A missing value, checked at the end, is already refused by TryParse.
    /// </summary>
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

    // {root} is the test's folder; "a-file" in it is a plain file, "settings.json" holds SETTINGS when given.
    [Theory]
    [InlineData("--sdk-test-mode false --sdk-in-china true --sdk-network-available false", null, 0, "")]
    [InlineData("--sdk-test-mode=false", null, 0, "")]
    [InlineData("--settings {root}/settings.json", """{ "platform": "android", "language": "zh-CN" }""", 0, "")]
    [InlineData("--sdk-test-mode maybe", null, 2, "--sdk-test-mode needs true or false")]
    [InlineData("--sdk-no-such-thing 1", null, 2, "unknown option --sdk-no-such-thing")]
    [InlineData("--data {root}/a-file", null, 2, "--data: '{root}/a-file' is a file, not a folder")]
    [InlineData("--cache {root}/a-file", null, 2, "--cache: '{root}/a-file' is a file, not a folder")]
    [InlineData("--appdata {root}/missing", null, 2, "--appdata: '{root}/missing' the folder does not exist")]
    [InlineData("--platform windows", null, 2, "--platform: must be android, ios or desktop, got 'windows'")]
    [InlineData("--settings {root}", null, 2, "--settings '{root}': is a folder, not a settings file")]
    [InlineData("--settings {root}/settings.json", "[1, 2]", 2, "--settings '{root}/settings.json': holds a list, but a settings file is a JSON object")]
    [InlineData("--settings {root}/settings.json", "{\n  \"data\": \"x\",\n  \"cache\" \"y\"\n}", 2, "--settings '{root}/settings.json': not valid JSON at line 3, column 11")]
    [InlineData("--settings {root}/settings.json", """{ "data": 5 }""", 2, "\"data\" in the settings file '{root}/settings.json': must be a string, got a number")]
    [InlineData("--settings {root}/settings.json", """{ "platform": "windows" }""", 2, "\"platform\" in the settings file '{root}/settings.json': must be android")]
    [InlineData("--settings {root}/settings.json --platform windows", """{ "platform": "ios" }""", 2, "--platform: must be")]
    [InlineData("--settings {root}/settings.json", """{ "network": "fast" }""", 2, "\"network\" in the settings file")]
    [InlineData("--settings {root}/settings.json", """{ "appdata": "{root}/a-file" }""", 2, "\"appdata\" in the settings file '{root}/settings.json': '{root}/a-file' is a file")]
    public void Start_up_options_start_the_app_or_are_refused_in_one_line(string args, string? settings, int exitCode, string message)
    {
        File.WriteAllText(Path.Combine(_root, "a-file"), "");
        if (settings != null) File.WriteAllText(Path.Combine(_root, "settings.json"), settings.Replace("{root}", _root));
        // The case's own arguments come last, so its --data or --cache takes the place of the
        // default before it. They are split at spaces after {root} is filled in, so neither a
        // value nor the temporary path may contain a space.
        string[] argv = ["--headless", "--frames", "1", "--data", $"{_root}/data", "--cache", $"{_root}/cache",
            .. args.Replace("{root}", _root).Split(' ')];
        var (code, errors) = RunApp(argv);
        Assert.Equal(exitCode, code);
        if (exitCode == 0) return;
        // Tests of other classes may log to the console meanwhile; the app's own lines start with its name.
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("pinwheel: "));
        Assert.StartsWith("pinwheel: " + message.Replace("{root}", _root), line);
    }

    // The window opens while the options are checked: a refused one still ends the start with its line and code 2.
    [SkippableTheory]
    [InlineData("--data {root}/data", 0, "")]
    [InlineData("--data {root}/a-file", 2, "--data: '{root}/a-file' is a file, not a folder")]
    public void In_the_window_the_options_are_checked_while_it_opens_and_a_refusal_still_ends_the_start(string args, int exitCode, string message)
    {
        Skip.IfNot(Pinwheel.Backends.Raylib.RaylibWindow.HasDisplay, "no display: run under xvfb-run");
        File.WriteAllText(Path.Combine(_root, "a-file"), "");
        // Without --headless the app opens a real window. The screenshot path is passed in both
        // cases, so whether the file exists afterwards tells if the run got as far as taking it.
        var (code, errors) = RunApp(["--frames", "1", "--screenshot", $"{_root}/shot.png", "--cache", $"{_root}/cache", .. args.Replace("{root}", _root).Split(' ')]);
        Assert.Equal(exitCode, code);
        if (exitCode == 0)
        {
            Assert.True(File.Exists(Path.Combine(_root, "shot.png")));
            return;
        }
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("pinwheel: "));
        Assert.Equal("pinwheel: " + message.Replace("{root}", _root), line);
        Assert.False(File.Exists(Path.Combine(_root, "shot.png")));
    }

    /// <summary>
    /// Runs the app once and reads its log entries as they are written. A missing assets folder and
    /// an unknown settings key bring warnings only, so the exit code must still be 0.
    /// </summary>
    [Fact]
    public void The_start_up_line_says_what_was_decided_and_unknown_settings_are_warned_about()
    {
        var settings = Path.Combine(_root, "settings.json");
        // The second key has to stay misspelt, as it is the unknown key that the warning is
        // checked for.
        File.WriteAllText(settings, """{ "language": "zh-TW", "langauge": "en" }""");
        var entries = new List<LogEntry>();
        void Collect(LogEntry e) => entries.Add(e);
        // The app runs in this process, so its entries reach this handler. The event is static,
        // hence the removal in the finally block, which also runs when the assertion fails.
        Log.EntryWritten += Collect;
        try
        {
            Assert.Equal(0, RunApp(["--headless", "--frames", "1", "--data", $"{_root}/data", "--assets", $"{_root}/no-assets",
                "--platform", "ios", "--settings", settings, "--sdk-in-china", "true"]).Code);
        }
        finally
        {
            Log.EntryWritten -= Collect;
        }
        var start = Assert.Single(entries, e => e.Category == Startup.LogCategory && e.Level == LogLevel.Message && e.Text.StartsWith("Pinwheel ")).Text;
        // The time differs from run to run, so only the form of the line is checked, and that it
        // is logged once.
        Assert.Single(entries, e => e.Category == Startup.LogCategory && System.Text.RegularExpressions.Regex.IsMatch(e.Text, "^first frame [0-9]+ ms after the process started$"));
        // Platform and language are shown with the place they came from: the option's name, or the
        // key and its settings file. Test mode and the content server are not set by any argument
        // here, so those two parts show what the app chooses without them.
        foreach (var part in new[] { "platform IOS (--platform)", $"language ChineseTraditional (\"language\" in the settings file '{settings}')",
            $"data {_root}/data", $"assets {_root}/no-assets", "test mode on", "China on", "content server http" })
            Assert.Contains(part, start);
        var warnings = entries.Where(e => e.Level == LogLevel.Warning && e.Category == Startup.LogCategory).Select(e => e.Text).ToList();
        Assert.Contains(warnings, w => w.Contains("unknown key \"langauge\""));
        Assert.Contains(warnings, w => w.Contains($"\"{_root}/no-assets\" (--assets) does not exist"));
        Assert.Contains("platform IOS", File.ReadAllText(Path.Combine(_root, "data", "logs", Startup.LogFileName)));
    }

    /// <summary>
    /// In the first case the folder "shots" does not exist beforehand and the app has to make it.
    /// In the second the parent is a plain file, so no folder can be made there. That ends with
    /// code 1, unlike the code 2 of a refused option.
    /// </summary>
    [GlTheory]
    [InlineData("shots/shot.png", 0, "")]
    [InlineData("a-file/shot.png", 1, "pinwheel: --screenshot '{root}/a-file/shot.png' cannot be written")]
    public void A_screenshot_that_cannot_be_written_fails_the_run(string shot, int exitCode, string message)
    {
        File.WriteAllText(Path.Combine(_root, "a-file"), "");
        var (code, errors) = RunApp(["--frames", "2", "--size", "64x48", "--screenshot", Path.Combine(_root, shot), "--data", $"{_root}/data", "--cache", $"{_root}/cache"]);
        Assert.Equal(exitCode, code);
        if (exitCode == 0)
            Assert.True(new FileInfo(Path.Combine(_root, shot)).Length > 0);
        else
            Assert.Single(errors.Split('\n'), l => l.StartsWith(message.Replace("{root}", _root)));
    }

    /// <summary>
    /// Redirects the process-wide error stream for the length of the run, so text that other code
    /// writes there meanwhile is caught too. Callers therefore pick out the lines that start with
    /// the app's name.
    /// </summary>
    static (int Code, string Errors) RunApp(string[] args)
    {
        var before = Console.Error;
        var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            // Tuple parts are evaluated from left to right, so the text is read after Main has
            // returned. In the other order it would be empty.
            return (Program.Main(args), errors.ToString());
        }
        finally
        {
            Console.SetError(before);
        }
    }
}
