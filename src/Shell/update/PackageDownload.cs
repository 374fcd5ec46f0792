using System.Collections;
using Pinwheel.Content;
using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// The foreground download of one file of a package, streamed to disk. For an archive the meta file beside it is read
/// first: a local copy with the meta file's digest is kept as it is, and a download without that digest fails.
/// </summary>
sealed class PackageDownload(ContentServers servers, PlainRequest request)
{
    const string LogPrefix = AppUpdateAndDownloader.LogPrefix;

    SingleStreamingWebRequest? _stream;
    string? _target;

    /// <param name="fileUrl">The file's path under the version root.</param>
    /// <param name="localUrl">Where it goes, as the caller names it (see <see cref="DataFolderPaths.ResolveLocal"/>).</param>
    /// <param name="autoMoveFile">Download under the temporary name and move over the final one; an archive stays under the temporary name's final path.</param>
    public IEnumerator Run(string fileUrl, string localUrl, Action<float>? progress, Action? complete, Action? fail, bool isZip, bool autoMoveFile)
    {
        Log.Message("Download..." + fileUrl + "   " + localUrl);
        if (DataFolderPaths.ResolveLocal(localUrl) is not { } local)
        {
            fail?.Invoke();
            yield break;
        }
        PackageMeta? meta = null;
        if (isZip)
        {
            yield return request.Send(servers.Url(fileUrl + ".txt"));
            meta = request.TakeText(out string text) ? UsableMeta(text) : null;
            if (meta is { } known && FileSystem.FileExists(local) && Util.md5file(local) == known.Digest)
            {
                Log.Message("Download...和本地相同:" + local);
                complete?.Invoke();
                yield break;
            }
        }
        string webUrl = servers.Url(fileUrl);
        Log.Message("Download..." + webUrl);
        string target = autoMoveFile ? local + FileReplacement.TemporarySuffix : local;
        if (SingleStreamingWebRequest.TryStart(webUrl, target, (int)(meta?.Size ?? 0)) is not { } download)
        {
            fail?.Invoke();
            yield break;
        }
        _stream = download;
        _target = target;
        download.OnProgress = progress;
        yield return download;
        bool failed = download.IsError;
        _target = null;
        Downloads.Release(ref _stream);
        if (!failed && meta is { } expected) failed = !HasDigest(target, expected.Digest);
        if (!failed && autoMoveFile && !isZip && FileSystem.FileExists(target)) failed = !FileReplacement.TryMove(target, local);
        if (failed)
        {
            FileSystem.DeleteFile(target);
            fail?.Invoke();
            yield break;
        }
        complete?.Invoke();
    }

    /// <summary>Stops the transfer and deletes what it had written.</summary>
    public void Stop()
    {
        string? target = _target;
        _target = null;
        Downloads.Release(ref _stream);
        if (target is not null) Downloads.Quietly(() => FileSystem.DeleteFile(target));
    }

    /// <summary>The meta file's digest and size, or null when there is none or it is not "digest|size" with a size that fits.</summary>
    static PackageMeta? UsableMeta(string text)
    {
        if (text.Length == 0) return null;
        try
        {
            var meta = PackageMeta.Parse(text);
            if (meta.Size <= int.MaxValue) return meta;
        }
        catch (ContentFormatException ex)
        {
            Log.Warning(LogPrefix + "package meta file ignored: " + ex.Message);
            return null;
        }
        Log.Warning(LogPrefix + "package meta file ignored: the size " + text + " is too large");
        return null;
    }

    static bool HasDigest(string file, string digest)
    {
        string actual = Util.md5file(file);
        if (actual == digest) return true;
        Log.Error($"{LogPrefix}{file} is not what the meta file says: its digest is \"{actual}\", the meta file has \"{digest}\"");
        return false;
    }
}
