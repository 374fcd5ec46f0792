using Pinwheel.Content;
using Pinwheel.IO;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Update;

/// <summary>
/// What a killed run leaves behind, as the next start finds it: checked unpacks are finished and unchecked ones
/// removed, temporary copies of lists and preferences are deleted, and a package whose files were moved in before its
/// list was stored gets its list. (The whole app killed at random moments: App.Desktop.Tests' kill test.)
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class InterruptedRunTests
{
    const string Page = "paint2/pages/page00.txt";

    [Fact]
    public void A_start_finishes_a_checked_unpack_removes_an_unchecked_one_and_the_temporary_copies_in_one_line()
    {
        using var rig = Installed();
        string listBefore = File.ReadAllText(rig.DataFile("paint2.txt"));
        Plant(rig, ".unpacking/checked/" + Page, "finished page");
        Plant(rig, ".unpacking/checked/paint2/pages/new.txt", "new page");
        Plant(rig, ".unpacking/checked.ready", "");
        Plant(rig, ".unpacking/unchecked/paint2raw/sound.txt", "half unpacked");
        Plant(rig, "paint2.txt_", "half a list");
        Plant(rig, Preferences.TemporaryFileName, "{\"half");
        Plant(rig, Page + "_", "a download the next pass settles");
        string sound = File.ReadAllText(rig.DataFile("paint2raw/sound.txt"));
        EngineObject.DestroyImmediate(rig.Updater.SceneObject);

        Assert.NotNull(AppUpdateAndDownloader.Instance);

        Assert.Equal("finished page", File.ReadAllText(rig.DataFile(Page)));
        Assert.Equal("new page", File.ReadAllText(rig.DataFile("paint2/pages/new.txt")));
        Assert.Equal(sound, File.ReadAllText(rig.DataFile("paint2raw/sound.txt")));
        Assert.Equal(listBefore, File.ReadAllText(rig.DataFile("paint2.txt")));
        Assert.False(Directory.Exists(rig.DataFile(".unpacking")));
        Assert.False(File.Exists(rig.DataFile("paint2.txt_")));
        Assert.False(File.Exists(rig.DataFile(Preferences.TemporaryFileName)));
        Assert.True(File.Exists(rig.DataFile(Page + "_")));
        string line = Assert.Single(rig.Log.Texts(), t => t.Contains("after an interrupted run"));
        Assert.Contains("finished the unpacking of 1 checked archive", line);
        Assert.Contains("removed 2 temporary copies", line);
    }

    [Fact]
    public void A_start_after_a_clean_end_logs_nothing_about_an_interrupted_run()
    {
        using var rig = Installed();
        EngineObject.DestroyImmediate(rig.Updater.SceneObject);

        Assert.NotNull(AppUpdateAndDownloader.Instance);

        Assert.DoesNotContain(rig.Log.Texts(), t => t.Contains("after an interrupted run"));
    }

    public static TheoryData<string, int> KilledBeforeTheList => new()
    {
        // A batch moved in and the run ended before the list: few files, file by file.
        { "paint2", 1 },
        // A whole archive unpacked (more than 30 changed files) and the run ended before the list and the archive's deletion.
        { "paint1", UpdateContent.LooseFiles },
    };

    [Theory, MemberData(nameof(KilledBeforeTheList))]
    public void A_package_whose_files_are_in_place_under_an_older_list_gets_the_servers_list_and_loses_its_archive(string package, int changed)
    {
        using var rig = Installed();
        if (package != "paint2")
        {
            rig.Updater.DownloadSonApp(package, 0);
            rig.RunUntilCall("complete " + package);
        }
        string oldList = File.ReadAllText(rig.DataFile(package + ".txt"));
        var paths = rig.Version.Change(package, changed);
        foreach (string path in paths) File.Copy(rig.Version.File(path), rig.DataFile(path), overwrite: true);
        File.Copy(rig.Version.File(package + ".zip"), rig.DataFile(package + ".zip"));
        rig.Calls.Clear();
        int requestsBefore = rig.Requests.Count;

        rig.Updater.UpdateGame(package, 0);
        rig.RunUntilCall("noupdate");

        Assert.NotEqual(oldList, File.ReadAllText(rig.DataFile(package + ".txt")));
        Assert.Equal(rig.Version.List(package), FileList.Parse(File.ReadAllText(rig.DataFile(package + ".txt"))));
        Assert.Empty(rig.Mismatches(rig.Version.List(package)));
        Assert.False(File.Exists(rig.DataFile(package + ".zip")));
        Assert.DoesNotContain(rig.Requests.Skip(requestsBefore), r => r.Split('?')[0].EndsWith(".zip", StringComparison.Ordinal) || paths.Any(p => r.Contains(p)));
        Assert.Single(rig.Log.Texts(), t => t.Contains("stored the list of " + package));
    }

    static void Plant(UpdaterRig rig, string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(rig.DataFile(relative))!);
        File.WriteAllText(rig.DataFile(relative), text);
    }

    static UpdaterRig Installed() => UpdaterRig.Installed();
}
