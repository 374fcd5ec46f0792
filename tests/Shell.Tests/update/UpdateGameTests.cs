/*
 * Checks the update pass for an installed package: the served list is compared with the stored
 * one, and changed files are fetched in a batch, verified and moved into place before the new list
 * is stored. Each test starts from a complete installation, changes the served version or the
 * local files, calls UpdateGame and runs frames until the outcome is recorded. Results are read
 * from the rig's callbacks, events, requests and files. Together the tests hold the rule that a
 * failed pass leaves installed files and stored list as they were, so that a later pass can finish
 * the work.
 */
using Pinwheel.Content;
using Pinwheel.ContentServer;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Update;

/// <summary>
/// Shares the collection with the other updater tests because the rig sets process-wide state;
/// tests in one collection do not run at the same time.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class UpdateGameTests
{
    /// <summary>
    /// Matches the rig's defaults of Android, debug mode and wrapVersion 3; fault rules and request
    /// checks both build on it.
    /// </summary>
    const string VersionRoot = "/android/test/3/";

    /// <summary>An installation with the shipped main app and sub apps in place.</summary>
    static UpdaterRig Installed()
    {
        // The first start has to come before the sub apps are copied out. Afterwards local and
        // served content agree, so whatever a test changes is the only difference the updater can
        // find.
        var rig = new UpdaterRig();
        rig.FirstStart();
        rig.CopyShippedSubApps();
        return rig;
    }

    /// <summary>The listed files the server was asked for since request <paramref name="from"/>, by path.</summary>
    /// <remarks>Lists and meta files sit at the version root, every listed file in a folder below it.</remarks>
    static List<string> FilesAsked(UpdaterRig rig, int from) => rig.Requests.Skip(from)
        .Select(t => t.Split('?')[0])
        .Where(path => path.StartsWith(VersionRoot) && path.IndexOf('/', VersionRoot.Length) > 0)
        .Select(path => path[VersionRoot.Length..]).ToList();

    /// <summary>
    /// Gives the text a batch update stores: each piece of the split gets a line break, also the
    /// empty last one. "a|1\n" becomes "a|1\n\n".
    /// </summary>
    static string StoredListOf(string serverText) => string.Concat(serverText.Split('\n').Select(line => line + "\n"));

    /// <summary>
    /// The rows sit around the limit of 30 files. The main app is still updated file by file at 31,
    /// whereas a sub app changes to the archive there, so paint1 has no row for 31.
    /// </summary>
    [Theory]
    [InlineData("mainapp", 0)]
    [InlineData("mainapp", 5)]
    [InlineData("mainapp", 30)]
    [InlineData("mainapp", 31)]
    [InlineData("paint1", 0)]
    [InlineData("paint1", 5)]
    [InlineData("paint1", 30)]
    public void Changed_files_are_fetched_as_one_batch_checked_moved_into_place_and_the_list_stored(string package, int count)
    {
        using var rig = Installed();
        var changed = rig.Version.Change(package, count);
        int from = rig.Requests.Count;
        rig.Updater.UpdateGame(package, -1);
        // Waits for any outcome because the rows end differently: "noupdate" for zero changes,
        // complete for the others.
        rig.RunUntil(() => rig.Outcomes.Count > 0);
        rig.RunQuietFrames(10);

        var serverList = rig.Version.List(package);
        Assert.Empty(rig.Mismatches(serverList));
        Assert.Equal(changed.Order(), FilesAsked(rig, from).Order());
        if (count == 0)
        {
            // Compares all calls, not only outcomes, so an unchanged package must not report
            // progress either.
            Assert.Equal(["noupdate"], rig.Calls);
            Assert.Empty(rig.Events);
            return;
        }
        Assert.Equal(["complete " + package], rig.Outcomes);
        // One call per file with i / count, so five files give 0.2, 0.4, 0.6, 0.8 and 1. The rig
        // records four decimals (1/30 becomes 0.0333), hence the tolerance.
        Assert.Equal(Enumerable.Range(1, count).Select(i => (float)i / count), rig.ProgressValues, (a, b) => Math.Abs(a - b) < 1e-4);
        Assert.Equal(StoredListOf(File.ReadAllText(rig.Version.File(package + ".txt"))), File.ReadAllText(rig.DataFile(package + ".txt")));
        Assert.Equal([$"update_start {package} {rig.BaseUrl}", $"update_completed {package} {rig.BaseUrl}"], rig.Events);
        // The last listed file is fetched first; each with its digest in the query.
        var started = rig.Log.Texts().Where(t => t.StartsWith("DownloadSingleFiles>> start load:")).Select(t => t[(t.IndexOf(':') + 1)..]).ToList();
        // Downloads go to the final path plus "_". The log text is cut after its first colon,
        // which ends the prefix, so a colon within the path would be kept.
        Assert.Equal(changed.Reverse().Select(p => rig.DataFile(p) + "_"), started);
        // Pairs changed[0] with the first entry of the list, which holds because Change alters
        // files from the top of the list down.
        Assert.Contains(rig.Requests, t => t == VersionRoot + changed[0] + "?ran=" + serverList[0].Digest);
        Assert.DoesNotContain(rig.DataFiles(), f => f.EndsWith('_'));
    }

    [Fact]
    public void A_sub_app_with_more_than_30_changed_files_is_downloaded_as_a_whole_archive()
    {
        using var rig = Installed();
        rig.Version.Change("paint1", 31);
        int from = rig.Requests.Count;
        rig.Updater.UpdateGame("paint1", -1);
        rig.RunUntilCall("complete paint1");

        Assert.Empty(rig.Mismatches(rig.Version.List("paint1")));
        Assert.Equal(["complete paint1"], rig.Outcomes);
        // The archive lies at the version root, which FilesAsked leaves out, so an empty result
        // means no single file was requested.
        Assert.Empty(FilesAsked(rig, from));
        Assert.Contains(VersionRoot + "paint1.zip", rig.Requests.Skip(from));
        Assert.Equal([$"download_start paint1 {rig.BaseUrl}", $"download_completed paint1 {rig.BaseUrl}"], rig.Events);
        var progress = rig.ProgressValues;
        Assert.Equal(1f, progress[^1]);
        Assert.All(progress.SkipLast(1), p => Assert.InRange(p, 0.1f, 0.5f));
        // The archive route stores the list exactly as served, without the extra line break that a
        // batch update adds.
        Assert.Equal(File.ReadAllText(rig.Version.File("paint1.txt")), File.ReadAllText(rig.DataFile("paint1.txt")));
    }

    /// <summary>
    /// Two error statuses and a body cut off after 10 bytes. The last guards against taking a
    /// partial list for a short one.
    /// </summary>
    public static TheoryData<string, FaultRule> ListFaults => new()
    {
        { "500", new FaultRule(VersionRoot + "mainapp.txt") { Status = 500 } },
        { "404", new FaultRule(VersionRoot + "mainapp.txt") { Status = 404 } },
        { "dropped", new FaultRule(VersionRoot + "mainapp.txt") { DropAfterBytes = 10 } },
    };

    [Theory]
    [MemberData(nameof(ListFaults))]
    public void A_list_that_cannot_be_fetched_fails_the_pass_and_changes_nothing(string @case, FaultRule fault)
    {
        // The name only tells the rows apart in the test results.
        _ = @case;
        using var rig = Installed();
        rig.Version.Change("mainapp", 3);
        string stored = File.ReadAllText(rig.DataFile("mainapp.txt"));
        rig.Server.AddFault(fault);
        rig.Updater.UpdateGame("mainapp", -1);
        rig.RunUntilCall("complete mainapp");

        Assert.Equal(["fail mainapp", "complete mainapp"], rig.Calls);
        Assert.Contains(rig.Log.Texts(LogLevel.Error), t => t.StartsWith("AppUpdateAndDownload>> 更新失败:" + rig.BaseUrl + "android/test/3/mainapp.txt?ran="));
        Assert.Equal(stored, File.ReadAllText(rig.DataFile("mainapp.txt")));
        // The start event is sent after the list has arrived, so a pass that fails on the list
        // sends neither a start nor a fail event.
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void A_file_failing_mid_batch_fails_the_pass_without_touching_a_final_file_and_the_next_pass_finishes()
    {
        using var rig = Installed();
        // Taken from the stored list before anything changes, to prove afterwards that each
        // installed file still has its old digest.
        var oldList = FileList.Parse(File.ReadAllText(rig.DataFile("mainapp.txt")));
        string stored = File.ReadAllText(rig.DataFile("mainapp.txt"));
        var changed = rig.Version.Change("mainapp", 5);
        // Applies to one request only, so the second pass can fetch the same file. As files start
        // from the last, changed[1] is the fourth of the five.
        rig.Server.AddFault(new FaultRule(VersionRoot + changed[1]) { Status = 500, Times = 1 });
        rig.Updater.UpdateGame("mainapp", -1);
        rig.RunUntilCall("complete mainapp");

        Assert.Equal(["fail mainapp", "complete mainapp"], rig.Outcomes);
        // Progress of 1 would mean that the whole batch had arrived.
        Assert.All(rig.ProgressValues, p => Assert.True(p < 1));
        Assert.Equal([$"update_start mainapp {rig.BaseUrl}", $"update_fail mainapp {rig.BaseUrl}"], rig.Events);
        Assert.Empty(rig.Mismatches(oldList));
        Assert.Equal(stored, File.ReadAllText(rig.DataFile("mainapp.txt")));

        // What arrived before the failure waits under its temporary name and is installed, not fetched again.
        var waiting = changed.Where(p => File.Exists(rig.DataFile(p) + "_")).ToList();
        rig.Calls.Clear();
        int from = rig.Requests.Count;
        rig.Updater.UpdateGame("mainapp", -1);
        rig.RunUntilCall("complete mainapp");
        Assert.Equal(["complete mainapp"], rig.Outcomes);
        // How many files came in before the failure is not fixed, so the expected requests are
        // worked out from what was found on disk.
        Assert.Equal(changed.Except(waiting).Order(), FilesAsked(rig, from).Order());
        Assert.Empty(rig.Mismatches(rig.Version.List("mainapp")));
        Assert.DoesNotContain(rig.DataFiles(), f => f.EndsWith('_'));
    }

    [Fact]
    public void A_file_that_is_not_what_the_list_says_is_never_installed()
    {
        using var rig = Installed();
        var oldList = FileList.Parse(File.ReadAllText(rig.DataFile("mainapp.txt")));
        var changed = rig.Version.Change("mainapp", 3);
        // Written after Change has updated the list, so the listed digest still belongs to the
        // earlier content and the download cannot match it.
        File.WriteAllText(rig.Version.File(changed[2]), "a server that serves something else than it lists");
        rig.Updater.UpdateGame("mainapp", -1);
        rig.RunUntilCall("complete mainapp");

        Assert.Equal(["fail mainapp", "complete mainapp"], rig.Outcomes);
        Assert.Contains(rig.Log.Texts(LogLevel.Error), t => t.Contains(changed[2] + "_ is not what the list says"));
        Assert.Empty(rig.Mismatches(oldList));
        // The rejected download is removed, not left under its temporary name.
        Assert.False(File.Exists(rig.DataFile(changed[2]) + "_"));
    }

    [Fact]
    public void A_temporary_file_left_behind_is_installed_only_when_it_has_the_listed_digest()
    {
        using var rig = Installed();
        var changed = rig.Version.Change("mainapp", 3);
        // Three starting points: changed[0] has a temporary file with wrong content, changed[1]
        // one with the listed content, and changed[2] none. Only the second may be installed
        // without a request.
        File.WriteAllText(rig.DataFile(changed[0]) + "_", "left by a batch of another release");
        File.Copy(rig.Version.File(changed[1]), rig.DataFile(changed[1]) + "_");
        int from = rig.Requests.Count;
        rig.Updater.UpdateGame("mainapp", -1);
        rig.RunUntilCall("complete mainapp");

        Assert.Equal(["complete mainapp"], rig.Outcomes);
        Assert.Empty(rig.Mismatches(rig.Version.List("mainapp")));
        // The expected paths are not sorted here, so this relies on the changed files already
        // being in sorted order.
        Assert.Equal([changed[0], changed[2]], FilesAsked(rig, from).Order());
        Assert.DoesNotContain(rig.DataFiles(), f => f.EndsWith('_'));
    }

    [Fact]
    public void A_listed_file_named_like_another_listed_file_plus_an_underscore_is_kept_through_updates_and_failures()
    {
        using var rig = Installed();
        // This is exactly the temporary name that a download of "lua/lua_paint1.unity3d" would
        // use, so the updater must not write to it, install from it or clean it up.
        const string Twin = "lua/lua_paint1.unity3d_";
        File.WriteAllText(rig.Version.File(Twin), "a file of its own");
        var entries = rig.Version.List("paint1").Append(new FileListEntry(Twin, ContentDigest.OfFile(rig.Version.File(Twin)))).ToList();
        rig.Version.WriteList("paint1", entries);

        // The twin is not in the stored list yet, so this pass fetches it as a new file.
        rig.Updater.UpdateGame("paint1", -1);
        rig.RunUntilCall("complete paint1");
        Assert.Equal(["complete paint1"], rig.Outcomes);
        Assert.Empty(rig.Mismatches(entries));

        // Its neighbour changes, and the neighbour's download first succeeds, then fails: the twin stays as listed.
        foreach (var fault in new FaultRule?[] { null, new(VersionRoot + "lua/lua_paint1.unity3d") { Status = 500 } })
        {
            rig.Calls.Clear();
            rig.Version.Change("paint1", 1, mark: fault is null ? "v2" : "v3");
            entries = rig.Version.List("paint1").ToList();
            string stored = File.ReadAllText(rig.DataFile("paint1.txt"));
            if (fault is not null) rig.Server.AddFault(fault);
            rig.Updater.UpdateGame("paint1", -1);
            rig.RunUntilCall("complete paint1");
            Assert.Equal("a file of its own", File.ReadAllText(rig.DataFile(Twin)));
            if (fault is null) Assert.Empty(rig.Mismatches(entries));
            else Assert.Equal(stored, File.ReadAllText(rig.DataFile("paint1.txt")));
        }
        Assert.Equal(["fail paint1", "complete paint1"], rig.Outcomes);
    }

    [Fact]
    public void Files_missing_locally_or_missing_from_the_stored_list_are_fetched_whatever_their_digest()
    {
        using var rig = Installed();
        var entries = rig.Version.List("mainapp");
        // The served version stays the same, so digests give no reason to fetch. One file is
        // listed but gone from disk, the other is on disk but dropped from the stored list; each
        // must be fetched.
        File.Delete(rig.DataFile(entries[3].Path));
        File.WriteAllText(rig.DataFile("mainapp.txt"), FileList.Format(entries.Where(e => e.Path != entries[4].Path)));
        int from = rig.Requests.Count;
        rig.Updater.UpdateGame("mainapp", -1);
        rig.RunUntilCall("complete mainapp");

        Assert.Equal(["complete mainapp"], rig.Outcomes);
        Assert.Equal([entries[3].Path, entries[4].Path], FilesAsked(rig, from).Order());
        Assert.Empty(rig.Mismatches(entries));
    }

    [Fact]
    public void An_empty_server_list_means_nothing_changed()
    {
        using var rig = Installed();
        // A lone line break yields no entries. The pass has to end as "noupdate", without a
        // failure or any progress.
        File.WriteAllText(rig.Version.File("mainapp.txt"), "\n");
        rig.Updater.UpdateGame("mainapp", -1);
        rig.RunUntilCall("noupdate");
        Assert.Equal(["noupdate"], rig.Calls);
    }

    [Fact]
    public void Listed_paths_that_would_land_outside_the_data_folder_are_refused_and_the_rest_goes_on()
    {
        using var rig = Installed();
        // One real change gives the pass something to finish, which shows that refused lines do
        // not stop the valid ones.
        var changed = rig.Version.Change("mainapp", 1);
        var changedEntry = rig.Version.List("mainapp")[0];
        string outside = Directory.CreateDirectory(rig.Root + "/outside").FullName;
        // The link makes "mainapp/linked/evil.txt" look like a path inside the data folder
        // although it leads out, so checking the text of the path is not enough.
        Directory.CreateSymbolicLink(rig.DataFile("mainapp/linked"), outside);
        string digest = ContentDigest.OfBytes("evil"u8);
        string[] refused = ["../evil.txt", "/tmp/evil.txt", "C:/evil.txt", "mainapp/pics/../../../evil.txt", "mainapp/linked/evil.txt"];
        // None of these files exists locally, so each would count as missing and be fetched if it
        // were not refused. "mainapp/pics/../../../evil.txt" climbs three levels from two folders
        // deep and ends beside the data folder.
        File.AppendAllText(rig.Version.File("mainapp.txt"), string.Concat(refused.Select(p => p + "|" + digest + "\n")) + "no bar on this line\n");
        rig.Updater.UpdateGame("mainapp", -1);
        rig.RunUntilCall("complete mainapp");

        Assert.Equal(["complete mainapp"], rig.Outcomes);
        Assert.Empty(rig.Mismatches([changedEntry]));
        var errors = rig.Log.Texts(LogLevel.Error).ToList();
        Assert.All(refused, p => Assert.Contains(errors, t => t.StartsWith($"AppUpdateAndDownload>> refused listed path \"{p}\"")));
        Assert.Contains(errors, t => t.StartsWith("AppUpdateAndDownload>> refused list line \"no bar on this line\""));
        // Shows that nothing was written through the link.
        Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
        Assert.False(File.Exists(rig.Root + "/evil.txt"));
    }

    [Fact]
    public void Without_the_update_mode_the_pass_completes_at_the_end_of_the_frame_without_a_request()
    {
        using var rig = Installed();
        AppConst.UpdateMode = false;
        int from = rig.Requests.Count;
        rig.Updater.UpdateGame("mainapp", -1);
        // The callback must not come from inside UpdateGame, so a caller still has time to act
        // before the frame ends.
        Assert.Empty(rig.Calls);
        rig.Host.Step();
        Assert.Equal(["complete mainapp"], rig.Calls);
        rig.RunQuietFrames(10);
        // The quiet frames give a delayed request time to show up before the count is compared.
        Assert.Equal(from, rig.Requests.Count);
    }
}
