using System.Collections;
using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// Unpacks downloaded package archives into the data folder on a worker thread, one at a time, all or nothing. A stop
/// ends the running unpack before it returns, so nothing writes into the data folder after a cancel.
/// </summary>
sealed class PackageUnpacker
{
    Task<string?>? _running;
    CancellationTokenSource? _cancel;

    /// <summary>An unpack that is still writing files.</summary>
    public bool IsRunning => _running is { IsCompleted: false };

    /// <summary>Why the last unpack failed; "" when it did not.</summary>
    public string LastError { get; private set; } = "";

    /// <summary>Unpacks <paramref name="archive"/>; a failed unpack deletes the archive, which is how the caller learns of it (and <see cref="LastError"/> says why).</summary>
    public IEnumerator Unpack(string archive, string folder)
    {
        Stop();
        LastError = "";
        var cancel = _cancel = new CancellationTokenSource();
        var limits = DeploymentSettings.Current;
        var running = _running = Task.Run(() =>
        {
            string? error = PackageExtraction.Extract(archive, folder, limits, cancel.Token);
            if (error is not null) FileSystem.DeleteFile(archive);
            return error;
        }, CancellationToken.None);
        yield return new WaitUntil(() => running.IsCompleted);
        if (running.IsCompletedSuccessfully) LastError = running.Result ?? "";
    }

    /// <summary>Waits for a running unpack, so that no operation writes files beside it and no list is stored while it may still replace files.</summary>
    public IEnumerator AfterRunning()
    {
        var running = _running;
        if (running is { IsCompleted: false }) yield return new WaitUntil(() => running.IsCompleted);
    }

    /// <summary>Ends the running unpack, waiting for it: it stops between two buffers, leaving the installed files as they were.</summary>
    public void Stop()
    {
        var running = _running;
        _cancel?.Cancel();
        if (running is not null) Downloads.Quietly(running.Wait);
        _cancel?.Dispose();
        _cancel = null;
    }
}
