using System.Diagnostics;
using System.Globalization;

namespace Pinwheel.Bench;

/// <summary>
/// Finds the peer programs a benchmark compares against: the LÖVE programs in bench/peers and shared/peers (looked for from
/// the repository root upwards, whatever the working folder) and tools on the PATH. A missing peer is said
/// loudly, once, so a run that prints only our figures cannot pass for a comparison.
/// </summary>
public static class Peers
{
    static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>The repository root: the first folder above the harness holding Pinwheel.slnx.</summary>
    public static string? RepositoryRoot
    {
        get
        {
            foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
                for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                    if (File.Exists(Path.Combine(dir.FullName, "Pinwheel.slnx"))) return dir.FullName;
            return null;
        }
    }

    /// <summary>
    /// The folder of a LÖVE peer program (such as "love_sprites"), or null after saying it is missing. The
    /// repository's own peers (bench/peers) are looked at first.
    /// </summary>
    public static string? LoveProgram(string name)
    {
        if (Tool("love") == null) return null;
        var looked = new List<string>();
        if (RepositoryRoot is { } repository)
        {
            string own = Path.Combine(repository, "bench", "peers", name);
            looked.Add(own);
            if (File.Exists(Path.Combine(own, "main.lua"))) return own;
        }
        for (var dir = RepositoryRoot is { } root ? new DirectoryInfo(root) : null; dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "shared", "peers", name);
            looked.Add(candidate);
            if (File.Exists(Path.Combine(candidate, "main.lua"))) return candidate;
        }
        Missing(name, looked.Count == 0 ? "the repository root (Pinwheel.slnx) was not found above the harness"
            : "looked in " + string.Join(", ", looked));
        return null;
    }

    /// <summary>The full path of a tool on the PATH (curl, md5sum, nginx, unzip, love), or null after saying it is missing.</summary>
    public static string? Tool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
                     .Concat(["/usr/sbin", "/sbin"]))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        Missing(name, "not on the PATH");
        return null;
    }

    static void Missing(string name, string detail)
    {
        if (!Reported.Add(name)) return;
        Console.WriteLine($"!!! PEER MISSING: {name} ({detail}); its figures and ratios are NOT measured in this run");
    }

    /// <summary>Runs a LÖVE peer program and returns its standard output lines (empty when it failed, after saying why).</summary>
    public static string[] RunLove(string program, IEnumerable<string> arguments, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(Tool("love") ?? "love")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(program);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Console.WriteLine($"!!! {Path.GetFileName(program)} timed out after {timeout.TotalSeconds:0} s");
            return [];
        }
        if (process.ExitCode != 0) Console.WriteLine($"!!! {Path.GetFileName(program)} exited {process.ExitCode}: {error.Result.Trim()}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Field <paramref name="index"/> of the peer's "RESULT ..." line, or null when it printed none.</summary>
    public static double? ResultField(string[] lines, int index)
    {
        var result = lines.FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        return result?.Split(' ') is { } f && f.Length > index ? double.Parse(f[index], CultureInfo.InvariantCulture) : null;
    }
}
