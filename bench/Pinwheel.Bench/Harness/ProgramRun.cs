using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pinwheel.Bench;

/// <summary>
/// One start of a program, timed from Process.Start to a line it prints and to its exit, with the files it had mapped
/// at that line (for <see cref="PageCache.Evict"/>). Both sides of a start-up figure are run through here alike.
/// </summary>
public sealed record ProgramRun(double? LineMilliseconds, double? ExitMilliseconds, IReadOnlyList<string> MappedFiles)
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>Starts <paramref name="program"/> and waits for its exit (killing it after two minutes).</summary>
    public static ProgramRun Time(string program, IEnumerable<string> arguments, string line, bool readMaps = false)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        // Both sides open sound through ALSA's null device, as the scripts set it up.
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is null && Peers.RepositoryRoot is { } root)
            info.Environment["ALSA_CONFIG_PATH"] = Path.Combine(root, "scripts", "alsa-null.conf");
        double? reached = null;
        IReadOnlyList<string> maps = [];
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null || reached is not null || !e.Data.Contains(line, StringComparison.Ordinal)) return;
            reached = clock.Elapsed.TotalMilliseconds;
            if (readMaps) maps = MappedFilesOf(process.Id);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            Console.WriteLine($"!!! {Path.GetFileName(program)} did not end within {Patience.TotalSeconds:0} s");
            return new ProgramRun(null, null, []);
        }
        double exit = clock.Elapsed.TotalMilliseconds;
        process.WaitForExit(); // the output's last lines
        if (reached is null) Console.WriteLine($"!!! {Path.GetFileName(program)} {string.Join(' ', arguments)} exited {process.ExitCode} without printing \"{line}\"");
        return new ProgramRun(reached, reached is null ? null : exit, maps);
    }

    static IReadOnlyList<string> MappedFilesOf(int pid)
    {
        try
        {
            return File.ReadLines($"/proc/{pid}/maps")
                .Select(row => row.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries))
                .Where(parts => parts.Length == 6 && parts[5].StartsWith('/') && !parts[5].StartsWith("/dev/", StringComparison.Ordinal))
                .Select(parts => parts[5].Trim())
                .Where(File.Exists)
                .Distinct()
                .ToList();
        }
        catch (IOException) { return []; }
        catch (UnauthorizedAccessException) { return []; }
    }
}

/// <summary>
/// A cold start without root: the files a program reads are dropped from the page cache (posix_fadvise DONTNEED)
/// before it starts. Pages that other running processes keep mapped stay, so this is as cold as a shared machine
/// allows without dropping every cache of every user.
/// </summary>
public static class PageCache
{
    const int DontNeed = 4;

    [DllImport("libc", EntryPoint = "posix_fadvise", SetLastError = true)]
    static extern int Fadvise(int fd, long offset, long length, int advice);

    /// <summary>Drops the files and every file under the folders given from the page cache.</summary>
    public static void Evict(IEnumerable<string> filesAndFolders)
    {
        foreach (var file in Files(filesAndFolders))
        {
            try
            {
                using var handle = File.OpenHandle(file);
                Fadvise((int)handle.DangerousGetHandle(), 0, 0, DontNeed);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// "N of M MB still cached": how much of the files the page cache holds (read with util-linux's fincore), to say
    /// how cold a cold start after <see cref="Evict"/> really was; null without fincore.
    /// </summary>
    public static string? Resident(IEnumerable<string> filesAndFolders)
    {
        var files = Files(filesAndFolders).ToList();
        if (files.Count == 0 || Peers.Tool("fincore") is not { } fincore) return null;
        var info = new System.Diagnostics.ProcessStartInfo(fincore) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["--bytes", "--noheadings", "--raw", "--output", "RES,SIZE"]) info.ArgumentList.Add(a);
        foreach (var f in files) info.ArgumentList.Add(f);
        using var process = System.Diagnostics.Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        double cached = 0, size = 0;
        foreach (var row in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && double.TryParse(parts[0], out double r) && double.TryParse(parts[1], out double z)) (cached, size) = (cached + r, size + z);
        }
        return $"{cached / 1e6:0} of {size / 1e6:0} MB still cached";
    }

    static IEnumerable<string> Files(IEnumerable<string> filesAndFolders) =>
        filesAndFolders.SelectMany(path => Directory.Exists(path) ? Directory.EnumerateFiles(path, "*", SearchOption.AllDirectories)
            : File.Exists(path) ? [path] : []).Distinct();
}

/// <summary>The app as ./run starts it: the Release publish (self-contained, one ReadyToRun image where the machine allows) in .artifacts/app.</summary>
public static class PublishedApp
{
    /// <summary>Publishes the app when its sources changed, as ./run does; the path of its launcher, or null after saying why.</summary>
    public static string? Ensure()
    {
        if (Peers.RepositoryRoot is not { } root)
        {
            Console.WriteLine("!!! the repository root (Pinwheel.slnx) was not found above the harness; the app cannot be published");
            return null;
        }
        var info = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("source \"$PINWHEEL_ROOT/scripts/setup-machine.sh\" && publish_if_changed App.Desktop \"$PINWHEEL_ROOT/.artifacts/app\"");
        info.Environment["PINWHEEL_ROOT"] = root;
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string app = Path.Combine(root, ".artifacts", "app", "pinwheel");
        if (process.ExitCode == 0 && File.Exists(app)) return app;
        Console.WriteLine($"!!! the app's publish failed: {error.Result.Trim()}");
        return null;
    }
}
