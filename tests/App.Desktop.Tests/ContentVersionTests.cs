/*
 * Starts the app twice over one temporary root, first pinned to content version 1 and then without
 * the pin, and plays the balloons game each time. Between the starts, the file lists of the two
 * served version folders are compared to work out which files differ. The second start must then
 * request those files alone, and the installed files and the running Lua must match version 2.
 */
using Pinwheel.App.Desktop;
using Pinwheel.Boot;
using Pinwheel.Content;
using Pinwheel.Shell;

namespace Pinwheel.Tests.App;

/// <summary>The project's content versions: an app installed and played at version 1 starts again while the server offers version 2.</summary>
[Collection(nameof(StartupTests))]
public sealed class ContentVersionTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pinwheel-versions-").FullName;

    public void Dispose()
    {
        Startup.Shutdown();
        AppBoot.ResetProcessState();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// A script that returns nothing gives null, so the waits below can test for "is true" and
    /// simply try again.
    /// </summary>
    static object? Lua(string code) => LuaManager.Instance.Lua!.DoString(code) is { Length: > 0 } results ? results[0] : null;

    (DesktopApp App, MainJob Job) Start(string tree, params string[] more) => LuaDevelopmentModeTests.StartMainJob(_root, ["--content", tree, .. more]);

    static void PlayBalloons(DesktopApp app)
    {
        // The order of the condition matters: LuaManager.Instance.Lua is touched only once
        // IsInited holds. The menu tile must exist before the tap that follows, as content arrives
        // over several frames.
        app.App.Host.RunUntilDelivered(() => LuaManager.IsInited && Lua("return Menu and Menu.root ~= nil and Menu.games[2].tile ~= nil") is true, TimeSpan.FromSeconds(60));
        Lua("Menu.Tap(Menu.games[2])");
        app.App.Host.RunUntilDelivered(() => Lua("return BalloonsGame ~= nil and BalloonsGame.label ~= nil") is true, TimeSpan.FromSeconds(60));
    }

    [Fact]
    public void An_app_installed_at_version_1_updates_to_version_2_with_the_changed_files_only_and_runs_them()
    {
        string tree = PublishingTests.CopyProjectContent(Path.Combine(_root, "content"));
        var (app, job) = Start(tree, "--content-version", "1");
        // These paths are read again after the first job is disposed, so the served folders have
        // to outlive it.
        string installed = Path.Combine(job.Content.ServerRoot, "android", "test", "1"), next = Path.Combine(job.Content.ServerRoot, "android", "test", "2");
        using (job)
        using (app)
        {
            PlayBalloons(app);
            Assert.Equal(5, Convert.ToInt32(Lua("return #require('Balloons/Colours')")));
        }
        // Clearing the process state lets the second start act as a restart, while the data under
        // _root stays and still holds version 1.
        Startup.Shutdown();
        AppBoot.ResetProcessState();

        // Listed files whose digest version 2 changes: what the update may fetch, and all it may fetch.
        string[] Changed(string list)
        {
            // A path that version 1 lacks gets the default digest and so counts as changed. A path
            // dropped by version 2 is not reported, because only the newer list is walked.
            var before = FileList.Parse(File.ReadAllText(Path.Combine(installed, list))).ToDictionary(e => e.Path, e => e.Digest);
            return FileList.Parse(File.ReadAllText(Path.Combine(next, list))).Where(e => before.GetValueOrDefault(e.Path) != e.Digest)
                .Select(e => e.Path).Order(StringComparer.Ordinal).ToArray();
        }
        // Pinning the names here keeps the later comparison with the request log from passing on
        // two empty arrays.
        Assert.Equal(["mainapp/mainapp_menu.unity3d"], Changed("mainapp.txt"));
        Assert.Equal(["balloons/balloons_game.unity3d", "lua/lua_balloons.unity3d"], Changed("balloons.txt"));

        (app, job) = Start(tree);
        using (job)
        using (app)
        {
            // The installation asks for its own version folder (lists and meta files aside); what comes back is version 2.
            string[] Fetched() => job.Server!.RequestLog.Where(r => r.Method == "GET" && r.Status is 200 or 206)
                .Select(r => r.Target.Split('?')[0]).Where(p => p.StartsWith("/android/test/1/", StringComparison.Ordinal))
                .Select(p => p["/android/test/1/".Length..]).Where(p => p.Contains('/') || !p.EndsWith(".txt", StringComparison.Ordinal))
                .Distinct().Order(StringComparer.Ordinal).ToArray();
            PlayBalloons(app);
            // Fetched cuts the query and the version prefix, so
            // "/android/test/1/balloons/balloons_game.unity3d" becomes
            // "balloons/balloons_game.unity3d", and it sorts ordinally. The expected side is only
            // joined, not sorted: it matches because "balloons/" and "lua/" come before
            // "mainapp/".
            Assert.Equal([.. Changed("balloons.txt"), .. Changed("mainapp.txt")], Fetched());

            // What runs is version 2: the installed files are its files, and the new balloon floats up second.
            foreach (var list in new[] { "mainapp.txt", "balloons.txt" })
                foreach (var entry in FileList.Parse(File.ReadAllText(Path.Combine(next, list))))
                    Assert.Equal(entry.Digest, ContentDigest.OfFile(Path.Combine(_root, "data", entry.Path)));
            // Five colours in the first start, six now: the running Lua comes from the updated
            // bundle, which matching files on disk alone would not show.
            Assert.Equal(6, Convert.ToInt32(Lua("return #require('Balloons/Colours')")));
            app.App.Host.RunUntilDelivered(() => Lua("""
                for _, b in ipairs(BalloonsGame.balloons) do
                  if b.renderer.Sprite and b.renderer.Sprite.Name == "balloon_orange" then return true end
                end
                return false
                """) is true, TimeSpan.FromSeconds(30));
        }
    }
}
