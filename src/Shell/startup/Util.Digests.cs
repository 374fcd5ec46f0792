using Pinwheel.Content;
using Pinwheel.Jobs;

namespace Pinwheel.Shell;

public static partial class Util
{
    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lower-case hexadecimal characters.</summary>
    public static string md5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return ContentDigest.OfBytes(System.Text.Encoding.UTF8.GetBytes(source));
    }

    /// <summary>
    /// The MD5 digest of a file's bytes as 32 lower-case hexadecimal characters, read as a stream; "" (and a log
    /// line) when the file cannot be opened or read.
    /// </summary>
    public static string md5file(string path)
    {
        try
        {
            return ContentDigest.OfFile(path);
        }
        catch (Exception ex)
        {
            Pinwheel.Log.Warning("md5file() fail, error:" + ex.Message);
            return "";
        }
    }

    /// <summary>
    /// Digests of many files, as <see cref="md5file"/> gives them, worked out on all cores while frames go on:
    /// a task waits with <c>yield return</c> and reads <see cref="FileDigests.Digests"/> afterwards.
    /// </summary>
    public static FileDigests md5files(IReadOnlyList<string> paths, Action<float>? onProgress = null) => new(paths, onProgress);
}

/// <summary>
/// Files hashed on worker threads, in parallel. Progress (0 to 1) is reported on the thread that polls the job,
/// which for a waiting task is the main thread, once per frame when it changed.
/// </summary>
public sealed class FileDigests : WaitCondition
{
    readonly string[] _digests;
    readonly WorkerJob _job;
    readonly Action<float>? _onProgress;
    int _finished, _reported = -1;

    internal FileDigests(IReadOnlyList<string> paths, Action<float>? onProgress)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var files = paths.ToArray();
        _digests = new string[files.Length];
        _onProgress = onProgress;
        // One core is left to the frame, so hashing never starves it.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        _job = WorkerJob.Run(() => Parallel.For(0, files.Length, options, i =>
        {
            _digests[i] = Util.md5file(files[i]);
            Interlocked.Increment(ref _finished);
        }));
    }

    public int Count => _digests.Length;
    public float Progress => _digests.Length == 0 ? 1 : Volatile.Read(ref _finished) / (float)_digests.Length;

    public override bool KeepWaiting
    {
        get
        {
            bool done = _job.IsDone;
            int finished = Volatile.Read(ref _finished);
            if (finished != _reported)
            {
                _reported = finished;
                _onProgress?.Invoke(Progress);
            }
            return !done;
        }
    }

    /// <summary>One digest per path, in the paths' order ("" for a file that could not be read); complete once the job is done.</summary>
    public IReadOnlyList<string> Digests => _job.IsDone ? _digests
        : throw new InvalidOperationException("the digests are still being worked out: wait for the job first");
}
