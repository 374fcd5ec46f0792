using System.Collections;
using Pinwheel.IO;
using Pinwheel.Jobs;

namespace Pinwheel.Shell;

/// <summary>Unpacks downloaded package archives into the data folder on a worker thread, one at a time.</summary>
internal sealed class PackageUnpacker
{
    WorkerJob? _running;

    /// <summary>An unpack that is still writing files.</summary>
    public bool IsRunning => _running is { IsDone: false };

    /// <summary>Unpacks <paramref name="archive"/>; a failed unpack deletes the archive, which is how the caller learns of it.</summary>
    public IEnumerator Unpack(string archive, string folder)
    {
        _running = WorkerJob.Run(() =>
        {
            if (!ZipExtractor.Extract(archive, folder).Succeeded && FileSystem.FileExists(archive)) FileSystem.DeleteFile(archive);
        });
        yield return _running;
    }

    /// <summary>Waits for a running unpack, so that no operation writes files beside it and no list is stored while it may still replace files.</summary>
    public IEnumerator AfterRunning()
    {
        if (IsRunning) yield return _running;
    }
}
