/*
 * Cancels updater operations part-way and judges the data folder by file digests. The theory runs
 * an operation once undisturbed to learn its frame count and final files, then repeats it from a
 * restored folder, cancelling one frame later each round. Run steps the host, Snapshot and Restore
 * put the folder back, and AssertWhole compares what is left with the old and the finished state.
 * The two facts use large files to catch a cancel in the middle of a transfer and of an unpack.
 */
using Pinwheel.Content;
using Pinwheel.ContentServer;
using Pinwheel.Shell;
using Xunit.Abstractions;

namespace Pinwheel.Tests.Shell.Update;

/// <summary>
/// <c>CancelDownload</c> at every frame of each operation: after it nothing is called back, every file in the data
/// folder is whole (its content before the operation or after a complete run), a list that changed names only files
/// in place, and the next run of the operation completes.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class CancelTests(ITestOutputHelper output)
{
    /// <summary>
    /// Prepare runs once, before the snapshot is taken. Start runs again in every round, so
    /// whatever the operation needs each time belongs there. Done must equal the text recorded in
    /// rig.Calls exactly, or Run steps on until its frame limit.
    /// </summary>
    sealed record Operation(Action<UpdaterRig> Prepare, Action<UpdaterRig> Start, string Done);

    static readonly Dictionary<string, Operation> Operations = new()
    {
        ["InitGame"] = new(_ => { }, rig => rig.Updater.InitGame(), "complete mainapp"),
        ["InitSubApp"] = new(rig => rig.FirstStart(), rig => rig.Updater.InitSubApp(), "complete AllSubApp"),
        ["UpdateGame"] = new(rig =>
        {
            rig.FirstStart();
            // Without a change on the server, UpdateGame after a first start ends in "noupdate",
            // as Started relies on, and the Done text would not come.
            rig.Version.Change("mainapp", 5);
        }, rig => rig.Updater.UpdateGame("mainapp", -1), "complete mainapp"),
        ["UpdateGame of many files"] = new(rig =>
        {
            rig.FirstStart();
            rig.CopyShippedSubApps();
            rig.Version.Change("paint1", 31);
        }, rig => rig.Updater.UpdateGame("paint1", -1), "complete paint1"),
        ["DownloadSonApp"] = new(rig => rig.FirstStart(), rig => rig.Updater.DownloadSonApp("paint2", 0), "complete paint2"),
        ["UpdateResMaterial"] = new(rig =>
        {
            rig.FirstStart();
            rig.CopyShippedSubApps();
            rig.Version.Change("material", 2);
        }, rig => rig.Updater.UpdateResMaterial(), "complete material"),
        ["DownloadAFile"] = new(Started, rig => rig.Updater.DownloadAFile("paint1", "paint1/pages/page00.txt", "downloads/page.txt",
            _ => rig.Calls.Add("progress 0"), () => rig.Calls.Add("complete file"), () => rig.Calls.Add("fail file"), false), "complete file"),
        ["DownloadAFileBack"] = new(Started, rig =>
        {
            // Registered in Start and not in Prepare, because a finished transfer uses its pair of
            // callbacks up and the next round needs a new one.
            rig.Updater.AddSFCallAction("downloads/page.txt", () => rig.Calls.Add("complete file"), () => rig.Calls.Add("fail file"));
            rig.Updater.DownloadAFileBack("paint1/pages/page00.txt", "downloads/page.txt");
        }, "complete file"),
    };

    /// <summary>Started and brought up to date, so a server and a version are in force.</summary>
    static void Started(UpdaterRig rig)
    {
        rig.FirstStart();
        rig.Updater.UpdateGame("mainapp", -1);
        // Nothing has changed on the server since the first start, so the update ends in
        // "noupdate".
        rig.RunUntilCall("noupdate");
        rig.Calls.Clear();
    }

    public static TheoryData<string> Names => new(Operations.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Cancelling_at_any_frame_calls_nothing_back_and_leaves_every_file_whole(string name)
    {
        var operation = Operations[name];
        using var rig = new UpdaterRig();
        operation.Prepare(rig);
        // Every answer takes a little while, so each wait for the network spans several frames.
        rig.Server.AddFault(new FaultRule("/*") { Delay = TimeSpan.FromMilliseconds(15) });
        // Taken after Prepare and before the first run, so each round starts from the same
        // prepared files.
        string before = Snapshot(rig, "before");
        var old = Digests(before);

        // The undisturbed run supplies both the upper bound for the cancel frame and the digests
        // that count as new content.
        int frames = Run(rig, operation, untilDone: true);
        var done = Digests(rig.Data);
        Snapshot(rig, "after");
        var archives = ServedAndShippedArchives(rig);

        // With k = 0 the cancel comes straight after Start, before any step; with k = frames it
        // comes after as many steps as the full run took. A run of 40 frames thus gives 41 rounds.
        // An operation that has already finished by frame k is no problem, since its calls are
        // counted before the cancel.
        for (int k = 0; k <= frames; k++)
        {
            Restore(rig, before);
            Run(rig, operation, untilDone: false, frames: k);
            // Counted before the cancel, so a callback made from inside CancelDownload fails the
            // test as well as a later one.
            int calls = rig.Calls.Count;
            rig.Updater.CancelDownload();
            rig.RunQuietFrames(15);
            Assert.True(rig.Calls.Count == calls, $"{name}, cancelled after {k} frames: called back {string.Join(", ", rig.Calls.Skip(calls))}");
            AssertWhole(rig, old, done, archives, $"{name}, cancelled after {k} frames");
        }

        // The same updater has been through every cancel by now, so a clean full run with the same
        // final digests shows that no cancel left state behind that blocks or alters the
        // operation.
        Restore(rig, before);
        Run(rig, operation, untilDone: true);
        Assert.Equal(done, Digests(rig.Data));
        output.WriteLine($"{name}: cancelled at each of {frames + 1} frames");
    }

    [Fact]
    public void A_cancel_mid_transfer_deletes_what_was_half_written_and_frees_background_keys()
    {
        using var rig = new UpdaterRig();
        Started(rig);
        var big = new byte[40_000_000];
        // Random bytes hardly compress, so the archive stays near 40 MB and its transfer lasts
        // long enough to be caught half-written. The fixed seed gives the same bytes on each run.
        new Random(5).NextBytes(big);
        File.WriteAllBytes(rig.Version.File("paint2/big.bin"), big);
        File.WriteAllBytes(rig.Version.File("paint1/big.bin"), big);
        rig.Version.WriteArchive("paint2", [new FileListEntry("paint2/big.bin", ContentDigest.OfBytes(big))]);

        rig.Updater.DownloadSonApp("paint2", 0);
        rig.RunUntil(() => File.Exists(rig.DataFile("paint2.zip")) && new FileInfo(rig.DataFile("paint2.zip")).Length > 0);
        rig.Updater.CancelDownload();
        // No frame is stepped between the cancel and this check, so the deletion has to happen
        // inside CancelDownload.
        Assert.False(File.Exists(rig.DataFile("paint2.zip")));

        rig.Updater.DownloadAFileBack("paint1/big.bin", "downloads/big.bin");
        rig.RunUntil(() => File.Exists(rig.DataFile("downloads/big.bin_")) && new FileInfo(rig.DataFile("downloads/big.bin_")).Length > 0);
        rig.Updater.CancelDownload();
        Assert.False(File.Exists(rig.DataFile("downloads/big.bin_")));
        // -1 is the answer for a key that is not in the download list. A key still listed would
        // make the second DownloadAFileBack below be refused.
        Assert.Equal(-1, rig.Updater.CheckDownLoadBackProgress("downloads/big.bin"));
        rig.Updater.AddSFCallAction("downloads/big.bin", () => rig.Calls.Add("complete file"), () => rig.Calls.Add("fail file"));
        rig.Updater.DownloadAFileBack("paint1/big.bin", "downloads/big.bin");
        rig.RunUntilCall("complete file");
        Assert.Equal(big.Length, new FileInfo(rig.DataFile("downloads/big.bin")).Length);
    }

    [Fact]
    public void A_cancel_ends_a_running_unpack_before_it_returns_and_the_installed_files_stay_as_they_were()
    {
        using var rig = new UpdaterRig();
        Started(rig);
        rig.CopyShippedSubApps();
        var big = new byte[60_000_000];
        new Random(6).NextBytes(big);
        File.WriteAllBytes(rig.Version.File("paint2/big.bin"), big);
        // The large entry is added to the package's normal list, so the complete run at the end
        // can be checked against the whole list.
        rig.Version.WriteArchive("paint2", [.. rig.Version.List("paint2"), new FileListEntry("paint2/big.bin", ContentDigest.OfBytes(big))]);
        var before = Digests(rig.Data);
        rig.Updater.DownloadSonApp("paint2", 0);
        rig.RunUntil(() => rig.Updater.IsUnpacking);
        rig.Updater.CancelDownload();
        // Drops what was recorded up to and including the cancel; only calls made in the later
        // frames count against the test.
        rig.Calls.Clear();

        Assert.False(rig.Updater.IsUnpacking);
        var after = Digests(rig.Data);
        // The downloaded archive is not an installed file and may stay behind. Remove does nothing
        // if it is absent.
        after.Remove("paint2.zip");
        Assert.Equal(before, after);
        Assert.False(Directory.Exists(rig.DataFile(".unpacking")));
        rig.RunQuietFrames(15);
        Assert.Empty(rig.Calls);

        rig.Updater.DownloadSonApp("paint2", 0);
        rig.RunUntilCall("complete paint2");
        Assert.Empty(rig.Mismatches(rig.Version.List("paint2")));
    }

    /// <returns>The frames run.</returns>
    static int Run(UpdaterRig rig, Operation operation, bool untilDone, int frames = 0)
    {
        // With untilDone set, frames is ignored and the loop waits for the Done text; otherwise
        // exactly that many frames are stepped, and zero steps none.
        rig.Calls.Clear();
        operation.Start(rig);
        int run = 0;
        while (untilDone ? !rig.Calls.Contains(operation.Done) : run < frames)
        {
            rig.Host.Engine.WaitForPostedWork(TimeSpan.FromMilliseconds(3));
            rig.Host.Step();
            // Counted after the step, so the 5001st frame throws instead of letting a lost
            // callback hang the test.
            if (++run > 5000) throw new TimeoutException($"{operation.Done} did not come");
        }
        return run;
    }

    static void AssertWhole(UpdaterRig rig, Dictionary<string, string> old, Dictionary<string, string> done, HashSet<string> archives, string when)
    {
        var now = Digests(rig.Data);
        foreach (var (path, digest) in now)
        {
            // A path missing from a dictionary yields null, which equals no digest, so an unknown
            // file passes only by the last two cases. A temporary such as "downloads/page.txt_"
            // must equal the finished "downloads/page.txt", so a partial one fails. A zip may
            // equal any complete archive.
            bool whole = old.GetValueOrDefault(path) == digest || done.GetValueOrDefault(path) == digest
                || path.EndsWith('_') && done.GetValueOrDefault(path[..^1]) == digest
                || path.EndsWith(".zip", StringComparison.Ordinal) && archives.Contains(digest);
            Assert.True(whole, $"{when}: {path} is neither its old nor its new content");
        }
        // A stored list that changed names only files that are in place.
        foreach (var (path, digest) in now.Where(f => f.Key.EndsWith(".txt") && !f.Key.Contains('/')))
        {
            // Only a list that has reached its new content and differs from its old one is
            // checked; an unchanged list says nothing about this run.
            if (done.GetValueOrDefault(path) != digest || old.GetValueOrDefault(path) == digest) continue;
            foreach (var entry in FileList.Parse(File.ReadAllText(rig.DataFile(path))))
                Assert.True(now.GetValueOrDefault(entry.Path) == entry.Digest, $"{when}: {path} is stored but {entry.Path} is not in place");
        }
    }

    /// <summary>
    /// Collected by content and not by name, because an archive found after a cancel may come from
    /// the server or from the packaged assets.
    /// </summary>
    static HashSet<string> ServedAndShippedArchives(UpdaterRig rig) =>
        Directory.EnumerateFiles(rig.Version.Folder, "*.zip").Concat(Directory.EnumerateFiles(rig.Layout.PackagedAssetsFolder, "*.zip"))
            .Select(ContentDigest.OfFile).ToHashSet();

    /// <summary>
    /// Keys are relative paths with forward slashes, so dictionaries from the snapshot and the data
    /// folder can be compared. The two names left out here are also skipped by Restore and
    /// CopyTree; the three must agree.
    /// </summary>
    static Dictionary<string, string> Digests(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Where(f => f is not ("preferences.json" or "native-sdk-events.jsonl"))
            .ToDictionary(f => f, f => ContentDigest.OfFile(Path.Combine(folder, f)));

    static string Snapshot(UpdaterRig rig, string name)
    {
        // Lies beside the data folder, not in it, so Digests of the data folder does not count the
        // copy.
        string copy = rig.Root + "/snapshot-" + name;
        CopyTree(rig.Data, copy);
        return copy;
    }

    static void Restore(UpdaterRig rig, string snapshot)
    {
        // Emptied first, because CopyTree only adds and overwrites: a file that the last round
        // created would otherwise survive into the next.
        foreach (var entry in Directory.EnumerateFileSystemEntries(rig.Data))
        {
            if (Path.GetFileName(entry) is "preferences.json" or "native-sdk-events.jsonl") continue;
            if (Directory.Exists(entry)) Directory.Delete(entry, true);
            else File.Delete(entry);
        }
        CopyTree(snapshot, rig.Data);
        // The preferences file is not restored, so this key is removed separately to keep a value
        // from an earlier round out of the next.
        Pinwheel.IO.Preferences.Store.DeleteKey("MiniVersion");
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            // Compares the whole relative path, so only files at the top of the folder are
            // skipped.
            if (relative is "preferences.json" or "native-sdk-events.jsonl") continue;
            string target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
