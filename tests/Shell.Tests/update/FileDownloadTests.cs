/*
 * Tests the updater's single-file downloads against a local content server. DownloadAFile takes
 * its callbacks as arguments, while DownloadAFileBack finds them under the local path, where
 * AddSFCallAction must have put them beforehand. Each test gets a started updater from Running,
 * begins a transfer, steps frames until a callback or log line shows the end, and then compares
 * the calls, the server's request log and the data folder.
 */
using Pinwheel.ContentServer;
using Pinwheel.Platform;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Update;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because
/// PlatformInfo.ForcedReachability is static and shared by the process.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class FileDownloadTests
{
    const string VersionRoot = "/android/test/3/";
    const string Page = "paint1/pages/page00.txt";

    /// <summary>Started and brought up to date once, so a current server and version are in force, as when the game logic runs.</summary>
    static UpdaterRig Running()
    {
        var rig = new UpdaterRig();
        rig.FirstStart();
        rig.Updater.UpdateGame("mainapp", -1);
        rig.RunUntilCall("noupdate");
        // Clears the recorded calls but not the request log, which still holds the start-up
        // requests. Tests that count requests therefore note the count first and look only at what
        // follows.
        rig.Calls.Clear();
        return rig;
    }

    /// <summary>
    /// Records the callbacks of one download in the order they come, apart from rig.Calls. Progress
    /// is noted without its value, so tests can check order and presence but not amounts.
    /// </summary>
    sealed class Outcome
    {
        public readonly List<string> Calls = new();
        public Action<float> Progress => p => Calls.Add("progress");
        public Action Complete => () => Calls.Add("complete");
        public Action Fail => () => Calls.Add("fail");
    }

    [Fact]
    public void A_single_file_is_fetched_from_its_path_under_the_version_root_and_moved_into_place()
    {
        using var rig = Running();
        var outcome = new Outcome();
        rig.Updater.DownloadAFile("paint1", Page, "downloads/page.txt", outcome.Progress, outcome.Complete, outcome.Fail, false);
        rig.RunUntil(() => outcome.Calls.Contains("complete"));

        Assert.Contains(VersionRoot + Page, rig.Requests);
        Assert.Equal(File.ReadAllBytes(rig.Version.File(Page)), File.ReadAllBytes(rig.DataFile("downloads/page.txt")));
        // The data is written under the local name plus "_" and then moved, so a leftover of that
        // name would mean the move did not happen.
        Assert.False(File.Exists(rig.DataFile("downloads/page.txt_")));
        Assert.Equal("complete", outcome.Calls[^1]);
        Assert.True(rig.Log.Contains("Download..." + Page + "   downloads/page.txt"));
        Assert.True(rig.Log.Contains("Download..." + rig.BaseUrl + "android/test/3/" + Page));
    }

    [Fact]
    public void A_path_without_a_slash_does_nothing()
    {
        using var rig = Running();
        var outcome = new Outcome();
        int from = rig.Requests.Count;
        rig.Updater.DownloadAFile("paint1", "page00.txt", "page.txt", outcome.Progress, outcome.Complete, outcome.Fail, false);
        // Nothing signals that a call was ignored, so some frames must pass before the empty
        // results mean anything. Not even the failure callback may run.
        rig.RunQuietFrames(20);
        Assert.Empty(outcome.Calls);
        Assert.Equal(from, rig.Requests.Count);
    }

    [Fact]
    public void An_archive_is_kept_under_its_temporary_name_and_not_fetched_when_the_local_copy_has_the_meta_digest()
    {
        using var rig = Running();
        var outcome = new Outcome();
        // The archive sits at the version root, and a path needs a "/": the server resolves the "..".
        rig.Updater.DownloadAFile("paint2", "x/../paint2.zip", "paint2.zip", outcome.Progress, outcome.Complete, outcome.Fail, true);
        rig.RunUntil(() => outcome.Calls.Contains("complete"));
        // With the last argument true the finished file keeps its "_" name; moving it into place
        // is left to the caller, which the test does next.
        Assert.Equal(File.ReadAllBytes(rig.Version.File("paint2.zip")), File.ReadAllBytes(rig.DataFile("paint2.zip_")));

        File.Move(rig.DataFile("paint2.zip_"), rig.DataFile("paint2.zip"));
        outcome.Calls.Clear();
        int from = rig.Requests.Count;
        rig.Updater.DownloadAFile("paint2", "x/../paint2.zip", "paint2.zip", outcome.Progress, outcome.Complete, outcome.Fail, true);
        rig.RunUntil(() => outcome.Calls.Contains("complete"));
        // No progress entry is allowed here: the local copy matches the digest in the meta file,
        // so only the ".zip.txt" is requested and completion follows directly.
        Assert.Equal(["complete"], outcome.Calls);
        Assert.All(rig.Requests.Skip(from), t => Assert.EndsWith(".zip.txt", t));
    }

    [Theory]
    [InlineData("missing on the server", "downloads/page.txt")]
    [InlineData("outside the data folder", "../page.txt")]
    [InlineData("an absolute path elsewhere", "/tmp/pinwheel-page.txt")]
    public void A_failed_single_download_leaves_no_file(string @case, string local)
    {
        _ = @case;
        using var rig = Running();
        var outcome = new Outcome();
        // Only the first row asks for a file the server lacks. The other two ask for a page that
        // exists, so their failure has to come from the local path.
        string path = @case == "missing on the server" ? "paint1/pages/missing.txt" : Page;
        rig.Updater.DownloadAFile("paint1", path, local, outcome.Progress, outcome.Complete, outcome.Fail, false);
        rig.RunUntil(() => outcome.Calls.Contains("fail"));
        // Lets a few frames pass after the failure, so that a late write or a second callback
        // would show up in the checks below.
        rig.RunQuietFrames(5);
        Assert.Equal("fail", outcome.Calls[^1]);
        Assert.DoesNotContain("complete", outcome.Calls);
        Assert.DoesNotContain(rig.DataFiles(), f => f.Contains("page"));
        // "../page.txt" resolves from the data folder to its parent, which is rig.Root.
        Assert.False(File.Exists(rig.Root + "/page.txt"));
        Assert.False(File.Exists("/tmp/pinwheel-page.txt"));
    }

    [Fact]
    public void A_background_download_runs_its_success_callback_once_and_frees_its_key()
    {
        using var rig = Running();
        var calls = new List<string>();
        rig.Updater.AddSFCallAction("bg/page.txt", () => calls.Add("success"), () => calls.Add("failure"));
        // Keeps the answer back until Release, so the transfer is certain to be still running when
        // the second call and the progress checks are made.
        var hold = new FaultRule(VersionRoot + Page) { Hold = true };
        rig.Server.AddFault(hold);
        rig.Updater.DownloadAFileBack(Page, "bg/page.txt");
        // The key is the local path. While it is in the list a second call is refused with an
        // error in the log, and the single request counted below confirms that nothing was sent
        // twice.
        rig.Updater.DownloadAFileBack(Page, "bg/page.txt");
        Assert.True(rig.Log.Contains("bg/page.txt: is in downloadList", LogLevel.Error));
        Assert.InRange(rig.Updater.CheckDownLoadBackProgress("bg/page.txt"), 0f, 1f);
        // One held answer proves that the request has reached the server, so the progress read
        // next belongs to a transfer under way.
        rig.RunUntil(() => hold.HeldCount == 1);
        Assert.InRange(rig.Updater.CheckDownLoadBackProgress("bg/page.txt"), 0f, 1f);
        Assert.Empty(calls);
        hold.Release();
        rig.RunUntil(() => calls.Count > 0);
        // Extra frames after the first success would reveal a callback that runs twice.
        rig.RunQuietFrames(10);

        Assert.Equal(["success"], calls);
        Assert.Single(rig.Requests, t => t == VersionRoot + Page);
        Assert.Equal(File.ReadAllBytes(rig.Version.File(Page)), File.ReadAllBytes(rig.DataFile("bg/page.txt")));
        Assert.True(rig.Log.Contains("Download success:" + rig.DataFile("bg/page.txt")));
        // This query also writes the warning that the next line looks for, so the two must stay in
        // this order.
        Assert.Equal(-1, rig.Updater.CheckDownLoadBackProgress("bg/page.txt"));
        Assert.True(rig.Log.Contains("bg/page.txt:is not in Download list", LogLevel.Warning));

        // The pair was used up: a second transfer of the key calls nothing.
        rig.Updater.DownloadAFileBack(Page, "bg/page.txt");
        // With no callback left to wait for, the second success line in the log is the sign that
        // the transfer has ended.
        rig.RunUntil(() => rig.Log.Texts().Count(t => t.StartsWith("Download success:")) == 2);
        Assert.Equal(["success"], calls);
    }

    [Fact]
    public void A_background_download_that_fails_runs_its_failure_callback_and_leaves_no_file()
    {
        using var rig = Running();
        var calls = new List<string>();
        rig.Updater.AddSFCallAction("bg/page.txt", () => calls.Add("success"), () => calls.Add("failure"));
        rig.Updater.DownloadAFileBack("paint1/pages/missing.txt", "bg/page.txt");
        rig.RunUntil(() => calls.Count > 0);
        Assert.Equal(["failure"], calls);
        Assert.True(rig.Log.Contains("Download Fail:" + rig.DataFile("bg/page.txt"), LogLevel.Warning));
        // The prefix covers both "bg/page.txt" and its temporary "bg/page.txt_".
        Assert.DoesNotContain(rig.DataFiles(), f => f.StartsWith("bg/"));
    }

    [Fact]
    public void Without_a_network_the_failure_callback_runs_one_frame_later_and_nothing_is_written()
    {
        using var rig = Running();
        // Set only after Running has returned, since bringing the updater up to date needs the
        // server.
        PlatformInfo.ForcedReachability = InternetReachability.NotReachable;
        var calls = new List<string>();
        rig.Updater.AddSFCallAction("bg/page.txt", () => calls.Add("success"), () => calls.Add("failure"));
        int from = rig.Requests.Count;
        rig.Updater.DownloadAFileBack(Page, "bg/page.txt");
        // The callback must not run inside DownloadAFileBack itself; a caller can finish its own
        // work first, and the single step below delivers the failure.
        Assert.Empty(calls);
        rig.Host.Step();
        Assert.Equal(["failure"], calls);
        rig.RunQuietFrames(10);
        Assert.Equal(from, rig.Requests.Count);
        Assert.DoesNotContain(rig.DataFiles(), f => f.StartsWith("bg/"));
    }
}
