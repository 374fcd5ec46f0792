using Pinwheel.App.Desktop;
using Pinwheel.Boot;
using Pinwheel.ContentTool;
using Pinwheel.Shell;

namespace Pinwheel.Tests.App;

/// <summary>The app's development mode on the example trees, headless: what an author sees after saving a file.</summary>
[Collection(nameof(StartupTests))]
public sealed class LuaDevelopmentModeTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pinwheel-luadev-").FullName;

    public void Dispose()
    {
        Startup.Shutdown();
        AppBoot.ResetProcessState();
        Directory.Delete(_root, true);
    }

    /// <summary>A copy of an example tree of the project's content, so the test can edit it.</summary>
    internal static string CopyExample(string name, string into)
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !Directory.Exists(Path.Combine(folder.FullName, "content", "examples", name))) folder = folder.Parent;
        Assert.NotNull(folder);
        string from = Path.Combine(folder.FullName, "content", "examples", name), to = Path.Combine(into, name);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>The app as `./run --lua-dev TREE --headless` starts it, with its folders under the test's.</summary>
    internal static (DesktopApp App, MainJob Job) StartDevelopmentMode(string tree, string root, params string[] more) =>
        StartMainJob(root, ["--lua-dev", tree, .. more]);

    /// <summary>The app as `./run ARGS --headless` starts it, with its folders under the test's.</summary>
    /// <param name="afterBuild">Runs between the content's build and the app's start.</param>
    internal static (DesktopApp App, MainJob Job) StartMainJob(string root, string[] args, Action? afterBuild = null)
    {
        Assert.True(AppOptions.TryParse([.. args, "--headless", "--data", $"{root}/data", "--appdata", root], out var options, out var error), error);
        var job = MainJob.Prepare(options, Progress.Silent);
        afterBuild?.Invoke();
        options = job.Apply(options);
        Assert.True(Startup.TryConfigure(options, out error, job.UseServer), error);
        return (DesktopApp.Start(options, job), job);
    }

    static void Save(string path, string text)
    {
        File.WriteAllText(path, text);
        // Saved "later" whatever the file system's clock resolution.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
    }

    // Only once the game runs: LuaManager.Instance would start a runtime of its own.
    static string? LuaText(string expression) => LuaManager.Instance.Lua!.DoString("return " + expression)?[0]?.ToString();

    [Fact]
    public void The_hello_tree_reaches_Main_reloads_a_saved_script_in_place_and_shows_a_frame_error_on_a_panel()
    {
        string tree = CopyExample("hello", _root);
        string script = Path.Combine(tree, "mainapp", "lua", "Comm", "Main.lua");
        using var log = Log.Capture();
        var (app, job) = StartDevelopmentMode(tree, _root);
        using (job)
        using (app)
        {
            Assert.True(job.StartsStraight);
            // The bundle is read off the main thread.
            app.App.Host.RunUntilDelivered(() => LuaManager.IsInited && LuaText("Hello.sun ~= nil") == "True", TimeSpan.FromSeconds(30));
            Assert.Equal("Hello, world!", LuaText("Hello.label.Text"));
            Assert.Equal("True", LuaText("Hello.sun ~= nil"));
            var development = app.Engine.GetSystem<LuaDevelopmentMode>()!;
            Assert.Null(development.PanelText);

            // Saved: the script runs again in the same runtime, Main is not called again, OnReload is.
            string original = File.ReadAllText(script);
            Save(script, original.Replace("\"Hello, world!\"", "\"Hello again!\""));
            app.App.Host.RunFrames(30);
            Assert.Equal(1, development.ScriptReloads);
            Assert.Equal("Hello again!", LuaText("Hello.label.Text"));
            Assert.Single(app.Engine.Scenes.ActiveScene.GetRootObjects(), o => o.Name == "Camera");

            // A changed picture: the tree is built again and the game starts afresh on it, in a new runtime.
            var before = LuaManager.Instance.Lua;
            string picture = Path.Combine(tree, "mainapp", "bundles", "hello", "sun.picture.json");
            Save(picture, File.ReadAllText(picture).Replace("#FF922B", "#FA5252"));
            app.App.Host.RunFrames(30);
            Assert.Equal(1, development.AssetRebuilds);
            app.App.Host.RunUntilDelivered(() => LuaManager.IsInited && LuaText("Hello.sun ~= nil") == "True", TimeSpan.FromSeconds(30));
            Assert.NotSame(before, LuaManager.Instance.Lua);
            Assert.Equal("Hello again!", LuaText("Hello.label.Text"));
            Assert.Single(app.Engine.Scenes.ActiveScene.GetRootObjects(), o => o.Name == "Camera");

            // A script that does not even load shows its syntax error.
            Save(script, original.Replace("function Main()", "function Main("));
            app.App.Host.RunFrames(30);
            Assert.Contains("Comm/Main.lua:", development.PanelText!);
            Assert.Contains("expected near", development.PanelText!);
            // An error in every frame: one panel with the message and traceback, one log entry, then a count.
            Save(script, original + "\nUpdateBeat:Add(function() local sun = nil; sun.shine = true end)\n");
            app.App.Host.RunFrames(30);
            string panel = development.PanelText!;
            Assert.Contains("Comm/Main.lua:", panel);
            Assert.Contains("attempt to index a nil value (local 'sun')", panel);
            Assert.Contains("stack traceback:", panel);
            Assert.Single(log.Texts(LogLevel.Exception), t => t.Contains("attempt to index a nil value (local 'sun')"));

        }
    }

    [Fact]
    public void A_picture_added_while_the_app_starts_is_built_like_any_later_change()
    {
        string tree = CopyExample("hello", _root);
        string moon = Path.Combine(tree, "mainapp", "bundles", "hello", "moon.picture.json");
        var (app, job) = StartMainJob(_root, ["--lua-dev", tree],
            afterBuild: () => File.Copy(Path.Combine(tree, "mainapp", "bundles", "hello", "sun.picture.json"), moon));
        using (job)
        using (app)
        {
            app.App.Host.RunUntilDelivered(() => app.Engine.GetSystem<LuaDevelopmentMode>()!.AssetRebuilds == 1, TimeSpan.FromSeconds(30));
            // The build holds the new picture, and the game starts again on it.
            Assert.True(job.Content.IsCurrent());
            app.App.Host.RunUntilDelivered(() => LuaManager.IsInited && LuaText("Hello.sun ~= nil") == "True", TimeSpan.FromSeconds(30));
        }
    }
}
