using System.Diagnostics;

namespace Pinwheel.Tests.App.Update;

/// <summary>
/// The real app, headless, started as its own process on a data folder of its own, updating the kill test's content
/// from an outside server. Its console lines are kept as they come.
/// </summary>
sealed class AppProcess : IDisposable
{
    readonly Process _process;
    readonly List<string> _lines = new();
    readonly TaskCompletionSource _exited = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public AppProcess(KillContent content, string serverUrl, string folder)
    {
        foreach (string made in new[] { "appdata", "cache" }) Directory.CreateDirectory(Path.Combine(folder, made));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "pinwheel.dll"), "--headless", "--frames", "2000000000",
                     "--content", content.InstalledSource, "--server", serverUrl,
                     "--data", Path.Combine(folder, "data"), "--appdata", Path.Combine(folder, "appdata"), "--cache", Path.Combine(folder, "cache"),
                 })
            start.ArgumentList.Add(argument);
        _process = new Process { StartInfo = start, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.Exited += (_, _) => _exited.TrySetResult();
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string DataFolder(string folder) => Path.Combine(folder, "data");

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return _lines.ToList();
        }
    }

    void Keep(string? line)
    {
        if (line is null) return;
        lock (_lines) _lines.Add(line);
    }

    /// <summary>SIGKILL: no handler, no flush, no clean-up runs, as when the power goes.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: false);
        }
        catch (InvalidOperationException)
        {
            // It had already ended.
        }
    }

    /// <returns>False when it is still running after <paramref name="patience"/>.</returns>
    public bool WaitForExit(TimeSpan patience)
    {
        if (!_exited.Task.Wait(patience)) return false;
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.WaitForExit();
        _process.Dispose();
    }
}
