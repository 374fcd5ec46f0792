using System.Numerics;
using Pinwheel.Lua;
using Pinwheel.Shell;

namespace Pinwheel.App.Desktop;

/// <summary>
/// `pinwheel test-content DIR [--frames N] [TEST.test.lua...]`: runs the game in a content source tree headless, in
/// development mode, once per test script (every "*.test.lua" at the tree's root unless named), and prints a
/// pass or fail line per check. A test script is Lua run inside the game's own runtime once <c>Main</c> has
/// returned, a frame at a time:
/// <code>
/// Test.WaitUntil(function() return DragGame and #DragGame.shapes == 3 end, 600, "the shapes are out")
/// Test.Drag(x1, y1, x2, y2)      -- screen pixels from the bottom left; Test.Tap(x, y), Down, Move, Up
/// Test.Frames(30)                -- let the game run
/// Test.Check("all shapes are home", DragGame.done)
/// </code>
/// The script runs inside the game's runtime; when the game starts a new runtime (back to the menu through the
/// loading page) the script starts again in the new one with <c>Test.restart</c> counting the restarts before.
/// Trees with their own launch scene start through the launch chain with the embedded content server.
/// A test fails on a failed check, a Lua error of the game or the test, an error in the log, or running out of frames; the exit code is
/// non-zero when any test failed.
/// </summary>
public static class ContentTestRunner
{
    public const string Command = "test-content";
    public const string TestFileSuffix = ".test.lua";
    const int DefaultFrameLimit = 3600;

    public const string Usage = """
        usage: pinwheel test-content DIR [--frames N] [TEST.test.lua...]
          runs the game in the content source tree DIR headless for each test script (default: every *.test.lua at
          the root of DIR), at most N frames each (default 3600, a minute of game time), and prints PASS or FAIL per
          check; the exit code is 1 when anything failed, 2 for bad arguments
        """;

    // The test's side of the protocol: each call that moves time yields one command to the runner.
    const string Prelude = """
        Test = {}
        local co
        function Test.start(fn) co = coroutine.create(fn) end
        function Test.step()
          if coroutine.status(co) == "dead" then return "done" end
          local ok, kind, a, b, c = coroutine.resume(co)
          if not ok then return "error", debug.traceback(co, tostring(kind)) end
          if coroutine.status(co) == "dead" then return "done" end
          return kind, a, b, c
        end
        function Test.Frames(n) for _ = 1, (n or 1) do coroutine.yield("frame") end end
        function Test.Check(name, ok) coroutine.yield("check", tostring(name), ok and true or false) end
        function Test.WaitUntil(condition, maxFrames, what)
          for _ = 1, (maxFrames or 600) do
            if condition() then return true end
            coroutine.yield("frame")
          end
          Test.Check((what or "a condition") .. " within " .. (maxFrames or 600) .. " frames", false)
          return false
        end
        function Test.Down(x, y) coroutine.yield("down", x, y) end
        function Test.Move(x, y) coroutine.yield("move", x, y) end
        function Test.Up() coroutine.yield("up") end
        -- The centre of a UI element on the screen.
        function Test.Centre(rect)
          local p = RectTransformUtility.WorldToScreenPoint(nil, rect.Position)
          return p.X, p.Y
        end
        function Test.Tap(x, y) Test.Down(x, y) Test.Up() end
        function Test.Drag(x1, y1, x2, y2, steps)
          steps = steps or 12
          Test.Down(x1, y1)
          -- A finger rests a moment before it moves.
          Test.Frames(1)
          for i = 1, steps do Test.Move(x1 + (x2 - x1) * i / steps, y1 + (y2 - y1) * i / steps) end
          Test.Up()
        end
        """;

    public sealed record CheckResult(string Test, string Name, bool Passed, string Detail = "");

    /// <summary>Runs the command line after "test-content"; the process's exit code.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        if (!TryParse(args, out var tree, out int frames, out var tests, out string error))
        {
            Console.Error.WriteLine($"pinwheel test-content: {error}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var results = new List<CheckResult>();
        // The game's own log would bury the results; its errors are in the failures' details.
        var consoleLevel = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Exception;
        try
        {
            foreach (var test in tests) results.AddRange(RunTest(tree, test, frames));
        }
        finally
        {
            Log.ConsoleLevel = consoleLevel;
        }
        foreach (var r in results) output.WriteLine($"{(r.Passed ? "PASS" : "FAIL")} {r.Test}: {r.Name}{(r.Detail.Length > 0 ? "\n     " + r.Detail.Replace("\n", "\n     ") : "")}");
        int failed = results.Count(r => !r.Passed);
        output.WriteLine($"{results.Count - failed} passed, {failed} failed ({tests.Count} test script{(tests.Count == 1 ? "" : "s")} in {tree})");
        return failed == 0 ? 0 : 1;
    }

    static bool TryParse(string[] args, out string tree, out int frames, out List<string> tests, out string error)
    {
        tree = "";
        frames = DefaultFrameLimit;
        tests = [];
        error = "";
        var named = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames")
            {
                if (i + 1 >= args.Length || !int.TryParse(args[++i], out frames) || frames < 1) { error = "--frames needs a whole number >= 1"; return false; }
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) { error = $"unknown argument '{args[i]}'"; return false; }
            else if (tree.Length == 0) tree = Path.GetFullPath(args[i]);
            else named.Add(args[i]);
        }
        if (tree.Length == 0) { error = "the content source tree is missing"; return false; }
        if (!File.Exists(Path.Combine(tree, ContentTool.ContentSource.ConfigFile))) { error = $"'{tree}' is not a content source tree (no {ContentTool.ContentSource.ConfigFile})"; return false; }
        string root = tree;
        tests = named.Count > 0 ? named.Select(n => File.Exists(n) ? Path.GetFullPath(n) : Path.Combine(root, n)).ToList()
            : Directory.GetFiles(tree, "*" + TestFileSuffix).Order(StringComparer.Ordinal).ToList();
        if (tests.Count == 0) { error = $"no test scripts (*{TestFileSuffix}) at the root of '{tree}'"; return false; }
        if (tests.FirstOrDefault(t => !File.Exists(t)) is { } missing) { error = $"the test script '{missing}' does not exist"; return false; }
        return true;
    }

    /// <summary>One test script against a fresh start of the game, in folders of its own.</summary>
    /// <param name="frameTimed">Called after each frame with its duration in seconds (the benchmark's figures).</param>
    public static List<CheckResult> RunTest(string tree, string testFile, int frameLimit, Action<double>? frameTimed = null)
    {
        string name = Path.GetFileName(testFile);
        var results = new List<CheckResult>();
        string folders = Directory.CreateTempSubdirectory("pinwheel-test-content-").FullName;
        try
        {
            if (!AppOptions.TryParse(["--lua-dev", tree, "--headless", "--data", Path.Combine(folders, "data"), "--cache", Path.Combine(folders, "cache")], out var options, out var error))
                throw new ArgumentException(error);
            using var job = MainJob.Prepare(options, ContentTool.Progress.Silent);
            options = job.Apply(options);
            if (!Startup.TryConfigure(options, out error, job.UseServer)) throw new ArgumentException(error);
            using var app = DesktopApp.Start(options, job);
            var host = app.App.Host;
            var input = app.App.ScriptedInput!;
            int frames = 0;
            bool Step()
            {
                // Bundles and pictures are read off the main thread: give them a moment to arrive.
                app.Engine.WaitForPostedWork(TimeSpan.FromMilliseconds(1));
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                app.Engine.Step(host.FrameDelta);
                frameTimed?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds);
                return ++frames < frameLimit;
            }
            using var log = Log.Capture();
            int restarts = 0;
            LuaState? lua = null;
            LuaFunction? step = null;
            var pointer = Vector2.Zero;
            try
            {
                while (true)
                {
                    if (lua is null || lua.IsClosed || !(LuaManager.IsInited && ReferenceEquals(LuaManager.Instance.Lua, lua)))
                    {
                        // A new runtime (the first, or one the loading page started): the script starts again in it.
                        step?.Dispose();
                        step = null;
                        bool started = true;
                        while (!LuaManager.IsInited && (started = Step())) { }
                        if (!started) { results.Add(new CheckResult(name, $"the game's Lua runtime starts within {frameLimit} frames", false)); break; }
                        if (lua is not null) restarts++;
                        lua = LuaManager.Instance.Lua!;
                        lua.DoString(Prelude, "test runner");
                        lua.DoString($"Test.restart = {restarts}", "test runner");
                        if (lua.DoString("Test.start(function() " + File.ReadAllText(testFile) + "\nend)", name) is null)
                        {
                            results.Add(new CheckResult(name, "the test script loads", false, lua.Errors.Last?.Message ?? ""));
                            return results;
                        }
                        step = lua.GetFunction("Test.step")!;
                    }
                    var command = step!.LazyCall() ?? ["error", lua.Errors.Last?.Message ?? "the runner's step failed"];
                    string kind = command.Length > 0 ? command[0] as string ?? "" : "";
                    if (kind == "done") break;
                    if (kind == "error") { results.Add(new CheckResult(name, "the test script runs to its end", false, command[1]?.ToString() ?? "")); break; }
                    if (kind == "check") { results.Add(new CheckResult(name, command[1]?.ToString() ?? "", command[2] is true)); continue; }
                    if (kind is "down" or "move") pointer = new Vector2(Convert.ToSingle(command[1]), Convert.ToSingle(command[2]));
                    if (kind == "down") input.PointerDown(pointer);
                    else if (kind == "move") input.PointerMove(pointer);
                    else if (kind == "up") input.PointerUp();
                    input.NextFrame();
                    if (!Step())
                    {
                        results.Add(new CheckResult(name, $"the test script ends within {frameLimit} frames", false));
                        break;
                    }
                }
                // Lua errors, and what the game or the shell logged as an error (a game that failed and went back).
                var errors = log.Entries.Where(e => e.Level >= LogLevel.Error).ToList();
                if (errors.Count > 0)
                    results.Add(new CheckResult(name, "the game logs no errors", false,
                        $"{errors.Count} error(s), the first: {errors[0].Text}\n{errors[0].StackTrace}".TrimEnd()));
            }
            finally
            {
                step?.Dispose();
            }
            if (results.Count == 0) results.Add(new CheckResult(name, "the test script makes at least one check", false));
            return results;
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException)
        {
            return [.. results, new CheckResult(name, "the game starts", false, e.Message)];
        }
        finally
        {
            Startup.Shutdown();
            try { Directory.Delete(folders, true); } catch (IOException) { }
        }
    }
}
