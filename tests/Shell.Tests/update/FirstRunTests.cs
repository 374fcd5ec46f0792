/*
 * Runs InitGame against an installation's packaged assets and checks when the shipped archives are
 * unpacked into the data folder. A first start must unpack them, store the content version as
 * MiniVersion and then complete. A later start with that version stored completes inside the call,
 * while a higher configured version unpacks again. UpdaterRig supplies the folders and steps the
 * engine's frames, so the timing checks read engine time.
 */
using Pinwheel.Content;
using Pinwheel.IO;
using Pinwheel.Platform;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Update;

[Collection(ProcessStateCollection.Name)]
public class FirstRunTests
{
    [Theory]
    [InlineData(PlatformKind.Android)]
    [InlineData(PlatformKind.IOS)]
    public void The_first_start_unpacks_the_shipped_archives_and_the_second_completes_at_once(PlatformKind platform)
    {
        using var rig = new UpdaterRig(platform);
        var shippedList = File.ReadAllText(Path.Combine(rig.Layout.PackagedAssetsFolder, "mainapp.txt"));
        double listWrittenAt = -1, completedAt = -1;
        rig.Updater.OnComplete = _ => completedAt = rig.Host.Engine.Time.Time;
        rig.Updater.InitGame();
        rig.RunUntil(() =>
        {
            // Keeps only the first frame on which the list is seen; the difference from
            // completedAt is checked below.
            if (listWrittenAt < 0 && File.Exists(rig.DataFile("mainapp.txt"))) listWrittenAt = rig.Host.Engine.Time.Time;
            return completedAt >= 0;
        });

        Assert.Equal(shippedList, File.ReadAllText(rig.DataFile("mainapp.txt")));
        Assert.Empty(rig.Mismatches(FileList.Parse(shippedList)));
        Assert.Contains("lua/lua_comm.unity3d", rig.DataFiles());
        Assert.Contains("mainappraw/readme.txt", rig.DataFiles());
        Assert.DoesNotContain(rig.DataFiles(), f => f.EndsWith(".zip", StringComparison.Ordinal));
        Assert.Equal(UpdateContent.ResVersion, Preferences.Store.GetInt("MiniVersion"));
        // Opens the preferences file afresh, so the value must have reached the disk and not just
        // the store in memory.
        Assert.Equal(UpdateContent.ResVersion, Preferences.Open(Path.Combine(rig.Data, Preferences.FileName)).GetInt("MiniVersion"));
        // The list is polled once a frame, so the 0.1 s between list and completion may measure up
        // to one FrameDelta longer.
        Assert.InRange(completedAt - listWrittenAt, 0.1 - 1e-6, 0.1 + UpdaterRig.FrameDelta + 1e-6);
        Assert.True(rig.Log.Contains("CopyFile: " + Folders.PackagedAssetsUrl + "lua.zip"));

        rig.Listen(rig.Updater);
        // The deleted file is a probe: a second unpacking would bring it back.
        File.Delete(rig.DataFile("mainappraw/readme.txt"));
        rig.Updater.InitGame();
        // No frame has run since InitGame, so the completion must have come from within that call.
        Assert.Equal(["complete mainapp"], rig.Calls);
        rig.RunQuietFrames(5);
        Assert.False(File.Exists(rig.DataFile("mainappraw/readme.txt")));
    }

    [Fact]
    public void A_new_content_version_in_the_installation_unpacks_again_although_the_list_exists()
    {
        using var rig = new UpdaterRig();
        rig.FirstStart();
        File.Delete(rig.DataFile("mainappraw/readme.txt"));
        AppConst.SetConfig(UpdateContent.ConfigJson(resVersion: UpdateContent.ResVersion + 1));
        rig.Updater.InitGame();
        rig.RunUntilCall("complete mainapp");
        Assert.True(File.Exists(rig.DataFile("mainappraw/readme.txt")));
        Assert.Equal(UpdateContent.ResVersion + 1, Preferences.Store.GetInt("MiniVersion"));
    }

    [Fact]
    public void Without_a_shipped_list_nothing_is_unpacked_and_nothing_is_called()
    {
        using var rig = new UpdaterRig();
        File.Delete(Path.Combine(rig.Layout.PackagedAssetsFolder, "mainapp.txt"));
        rig.Updater.InitGame();
        rig.RunQuietFrames(30);
        Assert.Empty(rig.Calls);
        Assert.Empty(rig.DataFiles());
    }
}
