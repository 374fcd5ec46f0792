/*
 * Checks how the updater brings sub apps and the shared material into the data folder: copying out
 * shipped ones, downloading an archive, updating material file by file, and deleting. Each test
 * builds an UpdaterRig, takes it past the first start, arranges served or local files, calls the
 * updater and steps frames until a callback arrives. It then compares the recorded callbacks,
 * analytics events, requests and files on disk. Faults and served changes have to be in place
 * before the updater call they are meant to affect.
 */
using Pinwheel.Content;
using Pinwheel.ContentServer;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Update;

/// <summary>
/// The rig sets process-wide state (AppConst, DeploymentSettings.Current, Preferences), so these
/// tests must not overlap with others that use it. xUnit runs the classes of one collection one
/// after another.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class SubAppTests
{
    /// <summary>
    /// Follows from the rig's defaults: platform Android, debug mode on (hence "test") and
    /// wrapVersion 3. A rig built with other values serves from another path, and faults set under
    /// this root would not apply.
    /// </summary>
    const string VersionRoot = "/android/test/3/";

    /// <summary>
    /// Leaves the main app installed and the sub apps and material not yet copied out. The caller
    /// owns the rig and must dispose it.
    /// </summary>
    static UpdaterRig Started()
    {
        var rig = new UpdaterRig();
        rig.FirstStart();
        return rig;
    }

    [Fact]
    public void Shipped_sub_apps_without_a_list_and_the_material_are_copied_out_with_progress_per_sub_app()
    {
        using var rig = Started();
        // The list file alone marks paint2 as present, so its folder is never created, which the
        // test checks below.
        File.WriteAllText(rig.DataFile("paint2.txt"), "already here");
        rig.Updater.InitSubApp();
        rig.RunUntilCall("complete AllSubApp");

        // Progress is the position in the shipped list divided by its length. paint1 gives 1/3 and
        // paint3 gives 3/3; the skipped paint2 reports nothing but still counts, so 0.6667 is
        // missing.
        Assert.Equal(["progress 0.3333", "progress 1", "complete AllSubApp"], rig.Calls);
        foreach (string subApp in new[] { "paint1", "paint3" })
        {
            Assert.Equal(File.ReadAllText(Path.Combine(rig.Layout.PackagedAssetsFolder, subApp + ".txt")), File.ReadAllText(rig.DataFile(subApp + ".txt")));
            Assert.Empty(rig.Mismatches(rig.Version.List(subApp)));
        }
        Assert.Equal("already here", File.ReadAllText(rig.DataFile("paint2.txt")));
        Assert.False(Directory.Exists(rig.DataFile("paint2")));
        Assert.Empty(rig.Mismatches(rig.Version.List("material")));
        Assert.DoesNotContain(rig.DataFiles(), f => f.EndsWith(".zip", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_shipped_list_copies_no_sub_app_and_a_present_material_folder_is_kept_as_it_is()
    {
        using var rig = new UpdaterRig(config: UpdateContent.ConfigJson(shipped: ""));
        rig.FirstStart();
        // An empty folder is enough to stop the material copy. DataFiles lists files only, so the
        // folder itself does not show up in the last check.
        Directory.CreateDirectory(rig.DataFile("material"));
        rig.Updater.InitSubApp();
        rig.RunUntilCall("complete AllSubApp");
        Assert.Equal(["complete AllSubApp"], rig.Calls);
        Assert.DoesNotContain(rig.DataFiles(), f => f.StartsWith("paint") || f.StartsWith("material"));
    }

    [Fact]
    public void A_sub_app_is_downloaded_whole_unpacked_and_listed()
    {
        using var rig = Started();
        rig.Updater.DownloadSonApp("paint2", 0);
        rig.RunUntilCall("complete paint2");

        var progress = rig.ProgressValues;
        // The transfer reports between 0.1 and 0.5. The value 1 comes only at the end, directly
        // before the complete callback.
        Assert.All(progress.SkipLast(1), p => Assert.InRange(p, 0.1f, 0.5f));
        Assert.Equal(["progress 1", "complete paint2"], rig.Calls.TakeLast(2));
        Assert.Equal([$"download_start paint2 {rig.BaseUrl}", $"download_completed paint2 {rig.BaseUrl}"], rig.Events);
        Assert.True(rig.Updater.IsAppIsInstalled("paint2"));
        Assert.Equal(File.ReadAllText(rig.Version.File("paint2.txt")), File.ReadAllText(rig.DataFile("paint2.txt")));
        Assert.Empty(rig.Mismatches(rig.Version.List("paint2")));
        Assert.DoesNotContain(rig.DataFiles(), f => f.EndsWith(".zip", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row breaks one step of the download, in the order mode check, meta file, archive,
    /// digest check, unpacking, list. How far the download got decides which callbacks, events and
    /// leftover files are expected.
    /// </summary>
    [Theory]
    [InlineData("update mode off")]
    [InlineData("no server answered")]
    [InlineData("archive download failed")]
    [InlineData("archive not what its meta file says")]
    [InlineData("archive does not unpack")]
    [InlineData("list fetch failed")]
    [InlineData("empty name")]
    public void A_sub_app_download_that_fails_calls_back_as_its_row_says_and_installs_nothing(string @case)
    {
        using var rig = Started();
        string name = @case == "empty name" ? "" : "paint2";
        switch (@case)
        {
            case "update mode off": AppConst.UpdateMode = false; break;
            case "no server answered": rig.Server.AddFault(new FaultRule(VersionRoot + "paint2.zip.txt") { Status = 404 }); break;
            case "archive download failed": rig.Server.AddFault(new FaultRule(VersionRoot + "paint2.zip") { Status = 500 }); break;
            // Keeps the true length but gives a digest of 32 zeros, so the archive arrives in full
            // and is turned down by its digest.
            case "archive not what its meta file says": File.WriteAllText(rig.Version.File("paint2.zip.txt"), new string('0', 32) + "|" + new FileInfo(rig.Version.File("paint2.zip")).Length); break;
            case "archive does not unpack": rig.Version.WriteArchive("paint2", "not a zip archive"u8.ToArray()); break;
            case "list fetch failed": rig.Server.AddFault(new FaultRule(VersionRoot + "paint2.txt") { Status = 500 }); break;
        }
        // Counted before the call, so that the rows which must not touch the network can be
        // checked against it.
        int from = rig.Requests.Count;
        rig.Updater.DownloadSonApp(name, 0);
        if (@case == "update mode off")
        {
            // The failure is not reported from inside the call; it arrives with the next frame.
            Assert.Empty(rig.Calls);
            rig.Host.Step();
            Assert.Equal(["fail paint2"], rig.Calls);
        }
        rig.RunQuietFrames(20);
        // An empty name brings no callback at all, so waiting for one would run into the rig's
        // timeout. The quiet frames before and after would reveal a late or repeated callback.
        rig.RunUntil(() => rig.Outcomes.Count > 0 || name == "");
        rig.RunQuietFrames(20);

        // Two rows report the failure twice with a progress of 0.5 in between. SkipWhile drops
        // only the leading progress calls, so that middle one stays in the comparison.
        string[] expected = @case switch
        {
            "empty name" => [],
            "archive download failed" or "archive not what its meta file says" => ["fail paint2", "progress 0.5", "fail paint2"],
            _ => ["fail paint2"],
        };
        // Progress of the transfer comes first; what follows is the row's sequence.
        Assert.Equal(expected, rig.Calls.SkipWhile(c => c.StartsWith("progress ")));
        Assert.All(rig.ProgressValues, p => Assert.InRange(p, 0.1f, 0.5f));
        // The start event is sent only once the meta file has been read. Rows that stop earlier
        // therefore send no event, while the later ones send a start and a fail.
        string[] events = @case is "update mode off" or "no server answered" or "empty name" ? [] : [$"download_start paint2 {rig.BaseUrl}", $"download_fail paint2 {rig.BaseUrl}"];
        Assert.Equal(events, rig.Events);
        Assert.False(File.Exists(rig.DataFile("paint2.txt")));
        // After a failed list fetch the unpacked archive stays for the next attempt, which will not fetch it again.
        Assert.Equal(@case == "list fetch failed", File.Exists(rig.DataFile("paint2.zip")));
        if (@case is "update mode off" or "empty name") Assert.Equal(from, rig.Requests.Count);
        if (@case == "archive not what its meta file says") Assert.Contains(rig.Log.Texts(LogLevel.Error), t => t.Contains("paint2.zip is not what the meta file says"));
        // The list is fetched after unpacking, so a failed list fetch is the one row in which the
        // folder may already exist.
        if (@case != "list fetch failed") Assert.False(Directory.Exists(rig.DataFile("paint2")));
    }

    [Fact]
    public void Archive_entries_that_would_land_outside_the_data_folder_are_refused_and_the_rest_is_unpacked()
    {
        using var rig = Started();
        using (var bytes = new MemoryStream())
        {
            // Disposing the ZipArchive writes its central directory, so the bytes may be taken
            // only after this block. The entries cover one path inside the data folder, one above
            // it, an absolute one, and one that starts inside but climbs out.
            using (var zip = new System.IO.Compression.ZipArchive(bytes, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
                foreach (string entry in new[] { "paint2/pages/page00.txt", "../evil.txt", "/tmp/pinwheel-evil.txt", "paint2/../../evil.txt" })
                    using (var writer = new StreamWriter(zip.CreateEntry(entry).Open())) writer.Write("entry " + entry);
            rig.Version.WriteArchive("paint2", bytes.ToArray());
        }
        // The unpack runs on a worker thread.
        using var log = Log.Capture(allThreads: true);
        rig.Updater.DownloadSonApp("paint2", 0);
        rig.RunUntilCall("complete paint2");

        Assert.Equal("entry paint2/pages/page00.txt", File.ReadAllText(rig.DataFile("paint2/pages/page00.txt")));
        // The data folder is Root/data, so both "../evil.txt" and "paint2/../../evil.txt" would
        // end up at this path.
        Assert.False(File.Exists(rig.Root + "/evil.txt"));
        Assert.False(File.Exists("/tmp/pinwheel-evil.txt"));
        foreach (string refused in new[] { "../evil.txt", "/tmp/pinwheel-evil.txt", "paint2/../../evil.txt" })
            Assert.True(log.Contains($"refused archive entry '{refused}'", LogLevel.Warning), refused);
    }

    [Fact]
    public void An_archive_whose_local_copy_has_the_meta_digest_is_not_downloaded_again()
    {
        using var rig = Started();
        // Puts the served archive in place by hand, so its digest equals the one in the meta file
        // before the download starts.
        File.Copy(rig.Version.File("paint2.zip"), rig.DataFile("paint2.zip"));
        rig.Updater.DownloadSonApp("paint2", 0);
        rig.RunUntilCall("complete paint2");
        // Archives are requested without a query, so comparing the whole request target is enough
        // here.
        Assert.DoesNotContain(VersionRoot + "paint2.zip", rig.Requests);
        Assert.True(rig.Log.Contains("Download...和本地相同:" + rig.DataFile("paint2.zip")));
        Assert.True(rig.Updater.IsAppIsInstalled("paint2"));
    }

    [Fact]
    public void The_material_update_fetches_changed_files_present_locally_and_stores_the_list()
    {
        using var rig = Started();
        rig.CopyShippedSubApps();
        rig.Updater.UpdateResMaterial();
        // The list check takes up the first 0.3 of the progress, spread over the lines including
        // the final empty one. Three files make four lines, giving 0.3 * 0/4, 0.3 * 1/4 and 0.3 *
        // 2/4.
        rig.RunUntilCall("noupdate");
        // One progress call per listed file (the final empty line is not one), then the answer.
        Assert.Equal(["progress 0", "progress 0.075", "progress 0.15", "noupdate"], rig.Calls);

        rig.Calls.Clear();
        var changed = rig.Version.Change("material", 3);
        // Material missing on the device is left alone, even when its served copy has changed.
        // Only the other two files are to be fetched.
        File.Delete(rig.DataFile(changed[2]));
        int from = rig.Requests.Count;
        rig.Updater.UpdateResMaterial();
        rig.RunUntilCall("complete material");

        var progress = rig.ProgressValues;
        // Downloads report 0.7 * i / count, so two files give 0.35 and 0.7. This count starts from
        // zero again and does not add to the 0.3 of the list check.
        Assert.Equal([0.35f, 0.7f], progress.TakeLast(2), (a, b) => Math.Abs(a - b) < 1e-4);
        Assert.All(progress.SkipLast(2), p => Assert.InRange(p, 0f, 0.2999f));
        Assert.Equal(["complete material"], rig.Outcomes);
        Assert.Equal([$"update_start material {rig.BaseUrl}", $"update_completed material {rig.BaseUrl}"], rig.Events);
        Assert.DoesNotContain(rig.Requests.Skip(from), t => t.StartsWith(VersionRoot + changed[2]));
        Assert.False(File.Exists(rig.DataFile(changed[2])));
        Assert.Empty(rig.Mismatches(rig.Version.List("material").Take(2)));
        // Every piece of the split text gets a line break, also the empty one after the last
        // break. "a\nb\n" is thus stored as "a\nb\n\n", one break longer than the served list.
        Assert.Equal(string.Concat(File.ReadAllText(rig.Version.File("material.txt")).Split('\n').Select(l => l + "\n")), File.ReadAllText(rig.DataFile("material.txt")));
    }

    [Theory]
    [InlineData("list fetch failed")]
    [InlineData("a file failed")]
    [InlineData("update mode off")]
    public void A_material_update_that_fails_calls_back_fail_then_complete(string @case)
    {
        using var rig = Started();
        rig.CopyShippedSubApps();
        // Must be read before Change, which alters the served list. It holds the digests of what
        // is installed, and a failed update has to leave exactly those files.
        var oldList = rig.Version.List("material");
        var changed = rig.Version.Change("material", 2);
        switch (@case)
        {
            case "list fetch failed": rig.Server.AddFault(new FaultRule(VersionRoot + "material.txt") { Status = 500 }); break;
            case "a file failed": rig.Server.AddFault(new FaultRule(VersionRoot + changed[1]) { Status = 404 }); break;
            case "update mode off": AppConst.UpdateMode = false; break;
        }
        rig.Updater.UpdateResMaterial();
        rig.RunUntilCall("complete material");

        // With update mode off the pass counts as complete without a fail. Otherwise complete
        // still follows fail, so callers cannot take complete alone as success.
        string[] expected = @case == "update mode off" ? ["complete material"] : ["fail material", "complete material"];
        Assert.Equal(expected, rig.Outcomes);
        Assert.Empty(rig.Mismatches(oldList));
        if (@case == "list fetch failed") Assert.Contains(rig.Log.Texts(LogLevel.Error), t => t.StartsWith("AppUpdateAndDownload>> 更新失败:" + rig.BaseUrl + "android/test/3/material.txt?ran="));
        if (@case == "a file failed") Assert.Equal([$"update_start material {rig.BaseUrl}", $"update_fail material {rig.BaseUrl}"], rig.Events);
    }

    [Fact]
    public void DeleteApp_takes_the_name_in_lower_case_while_IsAppIsInstalled_takes_it_as_spelled()
    {
        using var rig = Started();
        rig.CopyShippedSubApps();
        foreach (string archive in new[] { "paint1lua.zip", "paint1.zip", "paint1raw.zip" }) File.WriteAllText(rig.DataFile(archive), "left over");
        // An empty list file and an empty folder are enough to count as installed; the content is
        // not looked at.
        File.WriteAllText(rig.DataFile("Paint9.txt"), "");
        Directory.CreateDirectory(rig.DataFile("Paint9"));

        Assert.True(rig.Updater.IsAppIsInstalled("paint1"));
        Assert.False(rig.Updater.IsAppIsInstalled("Paint1"));
        Assert.True(rig.Updater.IsAppIsInstalled("Paint9"));
        Assert.False(rig.Updater.IsAppIsInstalled("paint9"));

        rig.Updater.DeleteApp("PaInt1");
        // The name becomes "paint9", which matches nothing here, so the folder spelled "Paint9"
        // survives.
        rig.Updater.DeleteApp("Paint9");
        Assert.False(rig.Updater.IsAppIsInstalled("paint1"));
        // The prefix also covers the three archives written above, so deleting a sub app has to
        // clear its left-over downloads as well.
        Assert.DoesNotContain(rig.DataFiles(), f => f.StartsWith("paint1"));
        Assert.True(rig.Updater.IsAppIsInstalled("Paint9"));
        Assert.True(rig.Updater.IsAppIsInstalled("paint2"));
        // Deleting a sub app that is not there must pass without an exception.
        rig.Updater.DeleteApp("notinstalled");
    }

    /// <summary>
    /// The names resolve to the data folder itself ("", ".", "../data") or to its parent ("..",
    /// "paint1/../.."). A recursive delete of either would take the whole installation with it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../data")]
    [InlineData("paint1/../..")]
    public void DeleteApp_refuses_a_name_that_reaches_the_data_folder_itself_or_beyond(string name)
    {
        using var rig = Started();
        rig.CopyShippedSubApps();
        var before = rig.DataFiles();
        rig.Updater.DeleteApp(name);
        Assert.Equal(before, rig.DataFiles());
        // The packaged assets lie beside the data folder under Root, so they would be lost if the
        // parent were deleted.
        Assert.True(Directory.Exists(rig.Root + "/assets"));
        Assert.Contains(rig.Log.Texts(LogLevel.Error), t => t.StartsWith("AppUpdateAndDownload>> refused package name"));
    }
}
