/*
 * Boots the whole app through AppBoot.Start on temporary folders and checks what booting sets,
 * what disposing puts back and what it refuses. Much of the checked state is static, so the tests
 * run in the process-state collection, and each ends in a reset and the removal of its folder. The
 * order matters: the app is disposed inside the test, before Dispose deletes the files under it.
 */
using Pinwheel.Boot;
using Pinwheel.IO;
using Pinwheel.Platform;
using Pinwheel.Rendering;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell;

[Collection(ProcessStateCollection.Name)]
public sealed class AppBootTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pinwheel-boot-").FullName;

    FolderLayout Layout => new(_root + "/data", _root + "/assets", _root + "/cache", _root);

    public void Dispose()
    {
        AppBoot.ResetProcessState();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Flattens process-wide settings into one line, so that one comparison covers them and a
    /// failure shows them side by side. No forced reachability reads as "detected", and a null
    /// script source as "installed scripts".
    /// </summary>
    static string State() => string.Join(", ", PlatformInfo.Kind, PlatformInfo.ForcedReachability?.ToString() ?? "detected",
        PlatformInfo.ScreenWidth + "x" + PlatformInfo.ScreenHeight, string.Join("/", SortingLayer.Layers.Select(l => l.Name)),
        AppConst.UpdateMode, AppConst.DebugMode, AppConst.wrapVersion, LuaManager.ScriptSource is null ? "installed scripts" : "other scripts");

    [Fact]
    public void Test_mode_starts_from_the_process_defaults_and_leaves_them_behind()
    {
        // What an earlier test might have left.
        PlatformInfo.Kind = PlatformKind.IOS;
        SortingLayer.Add("Left over");
        AppConst.UpdateMode = true;
        AppConst.DebugMode = false;
        AppConst.SetConfig("""{"wrapVersion": 9, "resVersion": 1}""");
        LuaManager.ScriptSource = new LuaScriptSource(_root, _root);

        string during;
        // The block ends the app before the second State(), which must show Desktop and 1280x720
        // again instead of the values asked for here.
        using (var app = AppBoot.Start(new BootOptions { Folders = Layout, Sdk = new(), Platform = PlatformKind.Android,
            Reachability = InternetReachability.LocalNetwork, ScreenWidth = 800, ScreenHeight = 600, StartShellHub = false }))
        {
            during = State();
            Assert.Equal(_root + "/data", Folders.DataFolder);
            app.Host.RunFrames(2);
        }

        Assert.Equal("Android, LocalNetwork, 800x600, Default, False, True, 0, installed scripts", during);
        Assert.Equal("Desktop, detected, 1280x720, Default, False, True, 0, installed scripts", State());
        Assert.NotEqual(_root + "/data", Folders.DataFolder);
    }

    [Fact]
    public void The_booted_app_has_every_system_of_the_table_in_frame_order_and_its_hub_when_asked()
    {
        using var app = AppBoot.Start(new BootOptions { Folders = Layout, Sdk = new() });
        var systems = app.Engine.Systems.Select(s => s.GetType()).ToList();
        // Intersect lets the engine hold further systems, yet a table entry without a running
        // system still fails.
        Assert.Equal(AppBoot.SystemTable.OrderBy(t => t.Name), systems.Intersect(AppBoot.SystemTable).OrderBy(t => t.Name));
        var orders = app.Engine.Systems.Select(s => s.Order).ToList();
        Assert.Equal(orders.Order(), orders);
        Assert.True(PluginManager.HasInstance);
        Assert.NotNull(app.ScriptedInput);
    }

    [Fact]
    public void Test_mode_refuses_to_run_on_the_per_user_folders() =>
        Assert.Contains("folders of its own", Assert.Throws<ArgumentException>(() => AppBoot.Start(new BootOptions { Sdk = new() })).Message);
}
