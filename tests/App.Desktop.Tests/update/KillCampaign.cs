using System.Collections.Concurrent;
using System.Diagnostics;
using Pinwheel.Content;
using Pinwheel.IO;

namespace Pinwheel.Tests.App.Update;

/// <summary>What a kill is aimed at: a moment anywhere in the work, or the n-th time the app starts one kind of write.</summary>
enum KillAim { Moment, ArchiveCopy, FileReplacement, ListWriting, ArchiveUnpacking, UnpackMoves, PreferencesWrite }

/// <summary>
/// Runs the app from a fresh data folder, kills it with SIGKILL at a chosen moment, starts it again, lets it finish
/// and checks what it installed: every package's stored list is the server's, every listed file has its listed
/// MD5, no temporary file is left, the preferences read back with "MiniVersion", and the Lua main ran to its end.
/// Kills are aimed in turn at a random moment of the whole run and at the app's own writes, seen in the data folder
/// as they happen: an archive downloaded or copied out of the installation, a file moved over its final name, a list
/// written beside its final name, an archive entry staged, the moves of a checked unpack, the preferences written
/// beside their file.
/// </summary>
sealed class KillCampaign(KillContent content, string serverUrl, string root)
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);
    const string InterruptedRunLine = "after an interrupted run:";

    readonly record struct Calibration(TimeSpan Duration, IReadOnlyDictionary<KillAim, int> Writes);

    public sealed record RunResult(int Run, KillAim Aim, bool Killed, string Phase, IReadOnlyList<string> Problems);

    /// <summary>One run without a kill: how long the whole work takes and how often each aimed write happens.</summary>
    Calibration Calibrate()
    {
        string folder = Path.Combine(root, "calibration");
        var counts = new ConcurrentDictionary<KillAim, int>();
        var clock = Stopwatch.StartNew();
        var run = Start(folder, (aim, _) =>
        {
            counts.AddOrUpdate(aim, 1, (_, n) => n + 1);
            return false;
        });
        using (run.App)
        using (run.Watcher)
        {
            if (!run.App.WaitForExit(Patience)) throw new TimeoutException("the app did not finish its first run in " + Patience);
            var problems = Check(folder, run.App);
            if (problems.Count > 0) throw new InvalidOperationException("the run without a kill fails already: " + string.Join("; ", problems));
        }
        return new Calibration(clock.Elapsed, Enum.GetValues<KillAim>().ToDictionary(a => a, a => counts.GetValueOrDefault(a)));
    }

    public IReadOnlyList<RunResult> Run(int runs, int seed, int parallel, Action<string> report)
    {
        var calibration = Calibrate();
        report($"a run without a kill takes {calibration.Duration.TotalSeconds:F1} s; writes seen: "
               + string.Join(", ", calibration.Writes.Where(w => w.Key != KillAim.Moment).Select(w => $"{Describe(w.Key)} {w.Value}")));
        var aims = Enum.GetValues<KillAim>().Where(a => a == KillAim.Moment || calibration.Writes[a] > 0).ToArray();
        var results = new ConcurrentBag<RunResult>();
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            var random = new Random(seed + i);
            var aim = aims[i % aims.Length];
            results.Add(KillAndFinish(i, aim, random, calibration));
        });
        return results.OrderBy(r => r.Run).ToList();
    }

    RunResult KillAndFinish(int index, KillAim aim, Random random, Calibration calibration)
    {
        string folder = Path.Combine(root, "run" + index);
        int target = aim == KillAim.Moment ? 0 : random.Next(1, calibration.Writes[aim] + 1);
        var moment = TimeSpan.FromMilliseconds(random.NextDouble() * calibration.Duration.TotalMilliseconds);
        int seen = 0;
        var killed = Start(folder, (write, app) =>
        {
            if (write != aim || Interlocked.Increment(ref seen) != target) return false;
            app.Kill();
            return true;
        });
        bool wasKilled;
        string phase;
        using (killed.App)
        using (killed.Watcher)
        {
            if (aim == KillAim.Moment && !killed.App.WaitForExit(moment)) killed.App.Kill();
            if (!killed.App.WaitForExit(Patience))
            {
                killed.App.Kill();
                return new RunResult(index, aim, false, "", [$"the first start did not end in {Patience}"]);
            }
            // A start that ends by itself has quit after its work; any other end was the kill.
            wasKilled = !HasLine(killed.App.Lines, KillContent.DoneLine);
            phase = wasKilled ? Stage(killed.App.Lines) + " / " + Evidence(AppProcess.DataFolder(folder)) : "";
        }
        using var again = new AppProcess(content, serverUrl, folder);
        if (!again.WaitForExit(Patience)) return new RunResult(index, aim, wasKilled, phase, [$"the start after the kill did not end in {Patience}"]);
        var problems = Check(folder, again).ToList();
        if (again.Lines.Count(l => l.Contains(InterruptedRunLine)) > 1) problems.Add("the start after the kill logged more than one line about the interrupted run");
        if (problems.Count == 0) Directory.Delete(folder, recursive: true);
        return new RunResult(index, aim, wasKilled, phase, problems);
    }

    sealed record Started(AppProcess App, FileSystemWatcher Watcher);

    /// <summary>Starts the app on a fresh data folder, telling <paramref name="onWrite"/> of each aimed write as the data folder shows it.</summary>
    Started Start(string folder, Func<KillAim, AppProcess, bool> onWrite)
    {
        string data = AppProcess.DataFolder(folder);
        Directory.CreateDirectory(data);
        var watcher = new FileSystemWatcher(data)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName,
            InternalBufferSize = 64 * 1024,
        };
        AppProcess? app = null;
        var early = new ConcurrentQueue<KillAim>();
        void Seen(KillAim? write)
        {
            if (write is not { } w) return;
            if (Volatile.Read(ref app) is { } running) onWrite(w, running);
            else early.Enqueue(w);
        }
        watcher.Created += (_, e) => Seen(CreatedWrite(data, e.FullPath));
        watcher.Renamed += (_, e) => Seen(RenamedWrite(data, e.OldFullPath, e.FullPath));
        watcher.EnableRaisingEvents = true;
        var started = new AppProcess(content, serverUrl, folder);
        Volatile.Write(ref app, started);
        while (early.TryDequeue(out var w)) onWrite(w, started);
        return new Started(started, watcher);
    }

    static KillAim? CreatedWrite(string data, string path)
    {
        string relative = Path.GetRelativePath(data, path).Replace('\\', '/');
        bool atRoot = !relative.Contains('/');
        if (relative.StartsWith(".unpacking/", StringComparison.Ordinal))
            return relative.EndsWith(".ready", StringComparison.Ordinal) ? KillAim.UnpackMoves : relative.Count(c => c == '/') > 1 ? KillAim.ArchiveUnpacking : null;
        if (atRoot && relative.EndsWith(".txt_", StringComparison.Ordinal)) return KillAim.ListWriting;
        if (atRoot && relative.EndsWith(".zip", StringComparison.Ordinal)) return KillAim.ArchiveCopy;
        if (atRoot && relative == Preferences.TemporaryFileName) return KillAim.PreferencesWrite;
        return null;
    }

    static KillAim? RenamedWrite(string data, string from, string to)
    {
        string relative = Path.GetRelativePath(data, to).Replace('\\', '/');
        return from.EndsWith('_') && relative.Contains('/') ? KillAim.FileReplacement : null;
    }

    /// <summary>The part of the work the app had reached, from the last of its lines that marks one.</summary>
    static string Stage(IReadOnlyList<string> lines)
    {
        (string Line, string Stage)[] marks =
        [
            ("CopyFile: ", "first-run extraction"),
            ("Network is OK", "main-app update"),
            (KillContent.MainLine, "Lua main"),
            ("killtest: update killa", "whole-archive update"),
            ("killtest: download killb", "sub-app download"),
            ("killtest: update killb", "sub-app update"),
        ];
        string stage = "process start";
        foreach (string line in lines)
            foreach (var mark in marks)
                if (line.Contains(mark.Line))
                    stage = mark.Stage;
        return stage;
    }

    /// <summary>What the kill left half done in the data folder.</summary>
    static string Evidence(string data)
    {
        var found = new List<string>();
        string staging = Path.Combine(data, ".unpacking");
        if (Directory.Exists(staging))
            found.Add(Directory.EnumerateFiles(staging, "*.ready").Any() ? "unpack moving into place" : "unpack staging entries");
        if (Directory.EnumerateFiles(data, "*.txt_").Any()) found.Add("list being written");
        if (File.Exists(Path.Combine(data, Preferences.TemporaryFileName))) found.Add("preferences being written");
        if (Directory.EnumerateFiles(data, "*_", SearchOption.AllDirectories).Any(f => !f.EndsWith(".txt_", StringComparison.Ordinal)))
            found.Add("downloaded files not yet moved");
        if (Directory.EnumerateFiles(data, "*.zip").Any()) found.Add("archive on disk");
        return found.Count > 0 ? string.Join(", ", found) : "nothing half done";
    }

    /// <summary>What is wrong with the data folder and the lines of a start that should have finished the work.</summary>
    List<string> Check(string folder, AppProcess app)
    {
        var problems = new List<string>();
        var lines = app.Lines;
        if (app.ExitCode != 0) problems.Add($"the app ended with exit code {app.ExitCode}");
        if (!HasLine(lines, KillContent.MainLine)) problems.Add("the Lua main was not reached");
        else if (!HasLine(lines, KillContent.DoneLine)) problems.Add("the Lua main did not finish: " + (lines.FirstOrDefault(l => l.Contains(KillContent.FailedLine)) ?? "no line"));
        if (problems.Count > 0) problems.Add("its last lines: " + string.Join(" | ", lines.TakeLast(8)));

        string data = AppProcess.DataFolder(folder);
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (string package in KillContent.Packages)
        {
            string stored = Path.Combine(data, package + ".txt");
            if (!File.Exists(stored))
            {
                problems.Add($"{package} has no stored list");
                continue;
            }
            var entries = FileList.Parse(File.ReadAllText(stored));
            var served = FileList.Parse(File.ReadAllText(Path.Combine(content.ServedFolder, package + ".txt")));
            if (!entries.SequenceEqual(served)) problems.Add($"{package}'s stored list is not the server's");
            var missing = new List<string>();
            var different = new List<string>();
            foreach (var entry in entries)
            {
                string file = Path.Combine(data, entry.Path);
                listed.Add(Path.GetFullPath(file));
                if (!File.Exists(file)) missing.Add(entry.Path);
                else if (ContentDigest.OfFile(file) != entry.Digest) different.Add(entry.Path);
            }
            if (missing.Count > 0) problems.Add($"{package} lists {Some(missing)}, not there");
            if (different.Count > 0) problems.Add($"{package} has {Some(different)} with other digests than listed");
        }
        if (Directory.Exists(Path.Combine(data, ".unpacking"))) problems.Add("a staging folder .unpacking is left");
        foreach (string file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            string name = Path.GetFileName(file);
            bool temporary = name.EndsWith('_') || name.EndsWith(".tmp", StringComparison.Ordinal) || name.EndsWith(".bad", StringComparison.Ordinal)
                             || (Path.GetDirectoryName(file) == data && name.EndsWith(".zip", StringComparison.Ordinal));
            if (temporary && !listed.Contains(Path.GetFullPath(file))) problems.Add("a temporary file is left: " + Path.GetRelativePath(data, file));
        }
        try
        {
            var preferences = new PreferencesStore(Path.Combine(data, Preferences.FileName));
            if (preferences.GetInt("MiniVersion") != KillContent.ResVersion) problems.Add($"MiniVersion is {preferences.GetInt("MiniVersion")}, not {KillContent.ResVersion}");
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            problems.Add("the preferences cannot be read: " + e.Message);
        }
        return problems;
    }

    static string Some(List<string> paths) =>
        paths.Count == 1 ? paths[0] : $"{paths.Count} files ({string.Join(", ", paths.Take(3))}{(paths.Count > 3 ? ", ..." : "")})";

    // A log line ends in its message, after the level.
    static bool HasLine(IReadOnlyList<string> lines, string message) => lines.Any(l => l.EndsWith(message, StringComparison.Ordinal));

    public static string Describe(KillAim aim) => aim switch
    {
        KillAim.Moment => "a random moment",
        KillAim.ArchiveCopy => "archive download or copy",
        KillAim.FileReplacement => "file replacement",
        KillAim.ListWriting => "list writing",
        KillAim.ArchiveUnpacking => "archive unpacking",
        KillAim.UnpackMoves => "unpack moves",
        _ => "preferences write",
    };
}
