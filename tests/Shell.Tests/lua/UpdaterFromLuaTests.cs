/*
 * Runs an update of one sub-app from a Lua chunk with update mode off, then steps the host so the
 * completion callback can reach the script.
 */
using Pinwheel.Lua;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Lua;

/// <summary>The updater through the process's own set of bindings, as the menu script drives it.</summary>
[Collection(ProcessStateCollection.Name)]
public class UpdaterFromLuaTests
{
    [Fact]
    public void A_script_sets_the_callbacks_runs_an_update_and_queries_installed_sub_apps()
    {
        using var rig = new ShellRig();
        using var log = Log.Capture();
        using var lua = new LuaState(AppLuaBindings.Shared);
        // The folder and the paint.txt beside it make "paint" count as installed; the lookup is
        // case-sensitive, so "PAINT" does not.
        Directory.CreateDirectory(Path.Combine(rig.Layout.DataFolder, "paint"));
        File.WriteAllText(Path.Combine(rig.Layout.DataFolder, "paint.txt"), "");
        AppConst.UpdateMode = false;
        var r = lua.DoString("""
            done = {}
            local updater = AppUpdateAndDownloader.Instance
            updater.OnComplete = function(name) table.insert(done, name) end
            updater:UpdateGame("paint", -1)
            return updater:IsAppIsInstalled("paint"), updater:IsAppIsInstalled("PAINT"), AppUpdateAndDownloader.MAINAPP,
                   pcall(function() return updater.WebURL end)
            """, "menu");
        Assert.NotNull(r);
        Assert.Equal(new object?[] { true, false, "mainapp" }, r![..3]);
        // Reading WebURL must raise an error, so pcall gives false and its message follows as a
        // fifth value.
        Assert.Equal(false, r[3]);
        rig.Host.RunFrames(2);
        using var done = lua.GetTable("done")!;
        Assert.Equal(["paint"], done.ToArray().Cast<string>());
    }
}
