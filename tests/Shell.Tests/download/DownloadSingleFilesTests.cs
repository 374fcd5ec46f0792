/*
 * Runs the DownloadSingleFiles singleton against a real local content server and checks its group
 * callbacks, its slots and the files it writes. A test makes a DownloadFixture, queues assets
 * through Load or LoadAsset, then steps the host, since starts and callbacks advance with its
 * frames. GroupJournal turns the callbacks into strings to count or compare, and log lines give
 * the result of single assets. A FaultRule with Hold keeps an answer back on the server, so the
 * test decides which download can finish first.
 */
using Pinwheel.ContentServer;
using Pinwheel.Shell;
using Asset = Pinwheel.Shell.DownloadSingleFiles.Asset;

namespace Pinwheel.Tests.Shell.Download;

public class DownloadSingleFilesTests
{
    /// <summary>
    /// Entries carry the group's length, not the number of files that worked, so a group of five
    /// with two failures still ends in "loaded 5". Progress is rounded to two decimals: 0.333 is
    /// noted as 0.33 and full progress as 1.
    /// </summary>
    sealed class GroupJournal
    {
        public readonly List<string> Calls = new();
        public void Loaded(Asset[] g) => Calls.Add($"loaded {g.Length}");
        public void Failed(Asset[] g) => Calls.Add($"failed {g.Length}");
        public void Progress(Asset[] g, float p) => Calls.Add($"progress {p:0.##}");
    }

    /// <summary>
    /// One relative name serves both ends: "a/b/one.txt" is fetched from that path on the server
    /// and expected under the same subfolders of the local folder.
    /// </summary>
    static Asset[] Assets(DownloadFixture f, params string[] names) =>
        names.Select(n => new Asset(f.Url(n), f.Local(n))).ToArray();

    static void Load(Asset[] group, GroupJournal j) =>
        DownloadSingleFiles.Instance.LoadGroup(group, j.Loaded, j.Failed, j.Progress);

    /// <summary>
    /// The test never makes the local folders a/b, so reading the file back also shows that the
    /// download creates them.
    /// </summary>
    [Fact]
    public void A_group_of_one_reports_full_progress_then_success_and_the_manager_is_named()
    {
        using var f = new DownloadFixture();
        var bytes = f.Serve("a/b/one.txt", 100);
        var j = new GroupJournal();
        Load(Assets(f, "a/b/one.txt"), j);
        Assert.True(DownloadSingleFiles.IsInited());
        Assert.Equal("[DownloadManager]", DownloadSingleFiles.Instance.SceneObject.Name);
        f.RunUntil(() => j.Calls.Count == 2);
        Assert.Equal(["progress 1", "loaded 1"], j.Calls);
        Assert.Equal(bytes, File.ReadAllBytes(f.Local("a/b/one.txt")));
    }

    /// <summary>
    /// Of five files two are missing. The group hears "failed" once, not twice, gets one progress
    /// call for each of the three successes, and "loaded 5" once the last file is in.
    /// </summary>
    [Fact]
    public void A_failure_is_reported_once_and_the_rest_of_the_group_still_finishes()
    {
        using var f = new DownloadFixture();
        f.Serve("1.txt", 10);
        f.Serve("3.txt", 10);
        f.Serve("4.txt", 10);
        // The last file is held back until both failures are in, so a success is what finishes the group.
        var last = new FaultRule("/4.txt") { Hold = true };
        f.Server.AddFault(last);
        var j = new GroupJournal();
        using var log = Log.Capture();
        Load(Assets(f, "1.txt", "missing.txt", "also-missing.txt", "3.txt", "4.txt"), j);
        // The wait is on the log because the second failure adds nothing to the journal.
        f.RunUntil(() => new[] { "missing.txt", "also-missing.txt" }.All(n => log.Contains("DownloadSingleFiles>> error:" + f.Local(n))) && last.HeldCount == 1);
        Assert.DoesNotContain("loaded 5", j.Calls);
        last.Release();
        f.RunUntil(() => j.Calls.Contains("loaded 5"));
        Assert.Equal(1, j.Calls.Count(c => c.StartsWith("failed")));
        Assert.Equal(3, j.Calls.Count(c => c.StartsWith("progress")));
        Assert.False(File.Exists(f.Local("missing.txt")));
        Assert.True(log.Contains("DownloadSingleFiles>> error:" + f.Local("missing.txt")));
        Assert.True(log.Contains("DownloadSingleFiles>> success:" + f.Local("4.txt")));
        // The failed items keep their slots until the caller cancels; done ones leave on the next frame.
        f.Host.Step();
        Assert.Equal(2, DownloadSingleFiles.Instance.RunningCount);
        DownloadSingleFiles.Instance.DisposeAll();
        f.Host.RunFrames(2);
        Assert.Equal(0, DownloadSingleFiles.Instance.RunningCount);
    }

    /// <summary>
    /// No callback is expected, so there is no condition to wait for; a fixed run of frames gives a
    /// wrong call time to show.
    /// </summary>
    [Fact]
    public void An_empty_group_reports_nothing()
    {
        using var f = new DownloadFixture();
        var j = new GroupJournal();
        Load([], j);
        f.Host.RunFrames(5);
        Assert.Empty(j.Calls);
    }

    [Fact]
    public void Ten_slots_one_start_per_frame_and_the_eleventh_starts_the_frame_after_a_slot_frees()
    {
        using var f = new DownloadFixture();
        var names = Enumerable.Range(0, 11).Select(i => $"{i}.txt").ToArray();
        foreach (var n in names) f.Serve(n, 10);
        // Every answer but the first is held back, so the first slot is the one that frees.
        var holds = new[] { "/1*" }.Concat(Enumerable.Range(2, 8).Select(i => $"/{i}.txt")).Select(path => new FaultRule(path) { Hold = true }).ToList();
        // "/1*" covers 1.txt and 10.txt, and Range(2, 8) gives 2 to 9, so 0.txt alone is answered
        // at once. Holding 10.txt does not matter, as the test waits for its start, not its
        // answer.
        holds.ForEach(f.Server.AddFault);
        var starts = new Dictionary<string, int>();
        int firstDone = -1;
        void OnLog(LogEntry e)
        {
            const string prefix = "DownloadSingleFiles>> start load:";
            if (e.Text.StartsWith(prefix)) starts[Path.GetFileName(e.Text[prefix.Length..])] = f.Host.Engine.Time.FrameCount;
        }
        Log.EntryWritten += OnLog;
        try
        {
            var assets = Assets(f, names);
            var manager = DownloadSingleFiles.Instance;
            foreach (var a in assets)
            {
                // -1 means not finished yet; the check keeps the frame of the first completion.
                a.onComplete = done => { if (done == assets[0] && firstDone < 0) firstDone = f.Host.Engine.Time.FrameCount; };
                manager.LoadAsset(a);
            }
            f.RunUntil(() => starts.ContainsKey("10.txt"));
        }
        finally
        {
            // The log event is static, so a handler left attached would outlive the test. The
            // holds are released here as well, before the fixture is disposed, even if the wait
            // fails.
            Log.EntryWritten -= OnLog;
            holds.ForEach(hold => hold.Release());
        }
        // Files 0 to 9 start in frames 1 to 10, one in each, counted from the fixture's new host.
        Assert.Equal(Enumerable.Range(1, 10), names.Take(10).Select(n => starts[n]));
        Assert.True(firstDone > 0);
        // Both limits apply. If 0.txt is done in frame 3, its slot is free early but the queue
        // reaches 10.txt in frame 11; if it is done in frame 14, 10.txt starts in frame 15.
        Assert.Equal(Math.Max(firstDone + 1, 11), starts["10.txt"]);
    }

    /// <summary>
    /// The local text differs from the 50 served bytes, so an overwrite would show.
    /// </summary>
    [Fact]
    public void An_existing_local_file_is_left_as_it_is_and_still_counts_as_done()
    {
        using var f = new DownloadFixture();
        f.Serve("kept.txt", 50);
        File.WriteAllText(f.Local("kept.txt"), "mine");
        var j = new GroupJournal();
        Load(Assets(f, "kept.txt"), j);
        f.RunUntil(() => j.Calls.Contains("loaded 1"));
        Assert.Equal("mine", File.ReadAllText(f.Local("kept.txt")));
    }

    /// <summary>
    /// "blocked" exists as a file, so no folder of that name can be made for x.txt.
    /// </summary>
    [Fact]
    public void A_file_that_cannot_be_written_fails_its_asset_with_the_reason()
    {
        using var f = new DownloadFixture();
        f.Serve("blocked/x.txt", 10);
        File.WriteAllText(f.Local("blocked"), "a file where the folder would go");
        var j = new GroupJournal();
        using var log = Log.Capture();
        Load(Assets(f, "blocked/x.txt"), j);
        f.RunUntil(() => j.Calls.Count > 0);
        // The extra frames would expose a late progress or "loaded" call: a group whose sole asset
        // failed gets "failed 1" and nothing more.
        f.Host.RunFrames(3);
        Assert.Equal(["failed 1"], j.Calls);
        Assert.True(log.Contains("DownloadSingleFiles>> error:" + f.Local("blocked/x.txt")));
        Assert.True(log.Contains(f.Local("blocked/x.txt") + " could not be written"));
    }

    [Fact]
    public void An_empty_body_makes_an_empty_file()
    {
        using var f = new DownloadFixture();
        f.Serve("empty.txt", 0);
        var j = new GroupJournal();
        Load(Assets(f, "empty.txt"), j);
        f.RunUntil(() => j.Calls.Contains("loaded 1"));
        // FileInfo.Length throws when the file is missing, so this checks that the file exists as
        // well as its size.
        Assert.Equal(0, new FileInfo(f.Local("empty.txt")).Length);
    }

    [Fact]
    public void Stopping_one_asset_or_everything_mid_batch_calls_nothing_and_writes_nothing()
    {
        using var f = new DownloadFixture();
        foreach (var n in new[] { "a.txt", "b.txt", "c.txt" }) f.Serve(n, 10);
        var hold = new FaultRule("/*") { Hold = true };
        f.Server.AddFault(hold);
        var j = new GroupJournal();
        var group = Assets(f, "a.txt", "b.txt", "c.txt");
        Load(group, j);
        f.Host.RunFrames(2); // a and b are running, c waits
        var manager = DownloadSingleFiles.Instance;
        Assert.Equal((2, 1), (manager.RunningCount, manager.WaitingCount));
        // Covers both states: a holds a slot and c is still queued, so the counts go from (2, 1)
        // to (1, 0), leaving b.
        manager.StopLoadAsset(group[0]);
        manager.StopLoadAsset(group[2]);
        Assert.Equal((1, 0), (manager.RunningCount, manager.WaitingCount));
        f.RunUntil(() => hold.HeldCount == 1);
        manager.DisposeAll();
        // The held answers are let go and have ended on the server before the frames that could deliver them.
        hold.Release();
        f.RunUntil(() => hold.HeldCount == 0);
        f.Host.RunFrames(10);
        Assert.Empty(j.Calls);
        Assert.Equal(0, manager.RunningCount);
        // Stopped downloads must leave no child objects under the manager.
        Assert.Empty(manager.Transform.Children);
        Assert.Empty(Directory.GetFiles(f.LocalFolder));
    }
}
