using Pinwheel.Boot;
using Pinwheel.Shell;

namespace Pinwheel.Tests.App;

/// <summary>A new version of the content published while the app runs: the app fetches only what changed.</summary>
[Collection(nameof(StartupTests))]
public sealed class PublishingTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pinwheel-publish-").FullName;

    public void Dispose()
    {
        Pinwheel.App.Desktop.Startup.Shutdown();
        AppBoot.ResetProcessState();
        Directory.Delete(_root, true);
    }

    static object? Lua(string code) => LuaManager.Instance.Lua!.DoString(code) is { Length: > 0 } results ? results[0] : null;

    /// <summary>A copy of the project's content without its examples and content tests, so a test can change it.</summary>
    internal static string CopyProjectContent(string tree)
    {
        string source = MenuTests.ProjectContent();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(source, file);
            if (relative.StartsWith("examples", StringComparison.Ordinal) || relative.EndsWith(".test.lua", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(tree, relative))!);
            File.Copy(file, Path.Combine(tree, relative));
        }
        return tree;
    }

    [Fact]
    public void A_published_change_reaches_the_running_app_as_the_changed_files_only()
    {
        string tree = CopyProjectContent(Path.Combine(_root, "content"));
        var (app, job) = LuaDevelopmentModeTests.StartDevelopmentMode(tree, _root);
        using (job)
        using (app)
        {
            var host = app.App.Host;
            bool MenuReady() => LuaManager.IsInited && Lua("return Menu and Menu.root ~= nil and Menu.games[2].tile ~= nil") is true;
            host.RunUntilDelivered(MenuReady, TimeSpan.FromSeconds(60));
            Lua("Menu.Tap(Menu.games[2])");
            host.RunUntilDelivered(() => Lua("return BalloonsGame ~= nil and BalloonsGame.label ~= nil") is true, TimeSpan.FromSeconds(60));
            // A file's GET requests, cache-busting query or not (archives may come in ranged parts: counted once each).
            int Fetched(string file) => job.Server!.RequestLogOnceAnswered(TimeSpan.FromSeconds(30)).Count(r => r.Method == "GET" && r.Target.Split('?')[0] == "/android/test/1/" + file);

            Assert.Equal(1, Fetched("balloons.zip"));
            int menuBundle = Fetched("mainapp/mainapp_menu.unity3d"), launchBundle = Fetched("mainapp/mainapp_launchpage_assets.unity3d");

            // The next version: a new pop sound for the balloons and a new dot for the menu's pages.
            void Publish(string path, string from, string to)
            {
                string file = Path.Combine(tree, path);
                File.WriteAllText(file, File.ReadAllText(file).Replace(from, to));
                File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
            }
            Publish("balloons/bundles/balloons_game/pop.tone.json", "880", "990");
            Publish("mainapp/bundles/mainapp_menu/dot.picture.json", "#FFFFFF", "#FFF3BF");
            // Development mode builds it and starts over from the launch page, whose update fetches the menu's bundle.
            host.RunFrames(20);
            host.RunUntilDelivered(MenuReady, TimeSpan.FromSeconds(60));
            Assert.Equal(menuBundle + 1, Fetched("mainapp/mainapp_menu.unity3d"));
            Assert.Equal(launchBundle, Fetched("mainapp/mainapp_launchpage_assets.unity3d"));

            // The installed game is updated on its tap: its changed bundle, not its archive again.
            int gameBundle = Fetched("balloons/balloons_game.unity3d");
            Lua("BalloonsGame = nil");
            Lua("Menu.Tap(Menu.games[2])");
            host.RunUntilDelivered(() => Lua("return BalloonsGame ~= nil and BalloonsGame.label ~= nil") is true, TimeSpan.FromSeconds(60));
            Assert.Equal(gameBundle + 1, Fetched("balloons/balloons_game.unity3d"));
            Assert.Equal(1, Fetched("balloons.zip"));

            // A new version folder saved while the app runs is offered at once: version 3 changes the launch page's bar.
            string bar = Path.Combine("mainapp", "bundles", "mainapp_launchpage_assets", "bar_fill.picture.json");
            string nextBar = Path.Combine(tree, "versions", "3", bar);
            Directory.CreateDirectory(Path.GetDirectoryName(nextBar)!);
            File.WriteAllText(nextBar, File.ReadAllText(Path.Combine(tree, bar)).Replace("#FF6A88", "#845EF7"));
            menuBundle = Fetched("mainapp/mainapp_menu.unity3d");
            host.RunFrames(20);
            host.RunUntilDelivered(MenuReady, TimeSpan.FromSeconds(60));
            Assert.Equal(launchBundle + 1, Fetched("mainapp/mainapp_launchpage_assets.unity3d"));
            Assert.Equal(menuBundle, Fetched("mainapp/mainapp_menu.unity3d"));
        }
    }
}
