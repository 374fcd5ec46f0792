using System.Collections;
using Pinwheel.Content;
using Pinwheel.IO;
using Pinwheel.Jobs;
using Pinwheel.Platform;

namespace Pinwheel.Shell;

public sealed partial class AppUpdateAndDownloader
{
    /// <summary>Shipped main-app archives, unpacked into the data folder root in this order.</summary>
    static readonly string[] ShippedMainAppArchives = ["lua.zip", "mainapp.zip", "mainappraw.zip"];
    const string MiniVersionKey = "MiniVersion";

    sealed record BackgroundDownload(SingleStreamingWebRequest? Request, string WriteTarget);

    SingleStreamingWebRequest? _customReq;
    string? _customReqTarget;
    int _totalSize;
    string _zipMeta = "";
    WorkerJob? _unpacking;
    /// <summary>Background downloads by the caller's local path; a key is taken from the call until the transfer ends.</summary>
    readonly Dictionary<string, BackgroundDownload?> _downloadList = new(StringComparer.Ordinal);
    readonly Dictionary<string, Action?> _downloadSCallList = new(StringComparer.Ordinal);
    readonly Dictionary<string, Action?> _downloadFCallList = new(StringComparer.Ordinal);

    /// <summary>The shipped files, addressed for the URL reader (a "jar:file://" URL on Android), ending in "/".</summary>
    static string ShippedFolderUrl => Folders.PackagedAssetsUrl;

    // ---- first-run extraction ----

    /// <summary>Unpacks the shipped main-app content when this installation's content version is new; ends with <c>OnComplete("mainapp")</c>.</summary>
    public void InitGame() => StartTask(ExtractShippedMainApp());

    IEnumerator ExtractShippedMainApp()
    {
        yield return AfterRunningUnpack();
        string listPath = DataFolder + "/" + MAINAPP + ".txt";
        if (FileSystem.FileExists(listPath) && AppConst.resVersion == Preferences.Store.GetInt(MiniVersionKey, 0))
        {
            OnComplete?.Invoke(MAINAPP);
            yield break;
        }
        var list = UrlReader.Read(ShippedFolderUrl + MAINAPP + ".txt");
        try
        {
            yield return list;
            if (list.Error is not null) yield break;
            foreach (string archive in ShippedMainAppArchives) yield return UnpackShippedArchive(archive);
            Preferences.Store.SetInt(MiniVersionKey, AppConst.resVersion);
            Preferences.Store.Save();
            FileReplacement.TryWriteText(listPath, list.Text);
        }
        finally
        {
            list.Dispose();
        }
        yield return new WaitSeconds(0.1);
        OnComplete?.Invoke(MAINAPP);
    }

    /// <summary>Copies a shipped archive into the data folder, unpacks it there on the main thread and deletes the copy.</summary>
    IEnumerator UnpackShippedArchive(string archive)
    {
        string copy = DataFolder + "/" + archive;
        FileSystem.DeleteFile(copy);
        yield return CopyFile(ShippedFolderUrl + archive, copy);
        yield return null;
        ZipExtractor.Extract(copy, DataFolder);
        yield return null;
        FileSystem.DeleteFile(copy);
        yield return null;
    }

    /// <summary>Copies one shipped file into the data folder, replacing what is there.</summary>
    internal IEnumerator CopyFile(string srcFile, string desFile)
    {
        Log.Message("CopyFile: " + srcFile);
        FileSystem.CreateParentFolder(desFile);
        if (PlatformInfo.Kind == PlatformKind.Android)
        {
            // The shipped files sit inside the installation package: only the URL reader reaches them.
            var reader = UrlReader.Read(srcFile);
            try
            {
                yield return reader;
                FileSystem.WriteAllBytes(desFile, reader.Bytes);
            }
            finally
            {
                reader.Dispose();
            }
            yield return null;
            yield return Wait.EndOfFrame;
        }
        else
        {
            if (FileSystem.FileExists(srcFile)) FileSystem.CopyFile(srcFile, desFile);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Unpacks an archive on a worker thread; a failed unpack deletes the archive, which is how the caller learns of it.</summary>
    internal IEnumerator UnZip(string localfile, string dataPath)
    {
        _unpacking = WorkerJob.Run(() =>
        {
            if (!ZipExtractor.Extract(localfile, dataPath).Succeeded && File.Exists(localfile)) File.Delete(localfile);
        });
        yield return _unpacking;
    }

    /// <summary>An unpack on a worker thread that is still writing files (a cancel does not stop it).</summary>
    internal bool IsUnpacking => _unpacking is { IsDone: false };

    /// <summary>
    /// Waits for an unpack that a cancelled operation left running, so that no operation writes files beside it
    /// and no list is stored while it may still replace files.
    /// </summary>
    IEnumerator AfterRunningUnpack()
    {
        if (IsUnpacking) yield return _unpacking;
    }

    // ---- foreground downloads ----

    /// <summary>
    /// Downloads one file of package <paramref name="app"/> from the current server: <paramref name="fileUrl"/> is its
    /// path under the version root, with at least one "/". With <paramref name="isZip"/> the package meta file is
    /// read first: a local copy with its digest is kept, and a download without it fails.
    /// </summary>
    public void DownloadAFile(string app, string fileUrl, string localUrl, Action<float>? onProgress, Action? onComplete, Action? onFail, bool isZip)
    {
        if (fileUrl.Split('/').Length <= 1) return;
        _currentSonApp = app;
        StartTask(_DownLoad(fileUrl, localUrl, onProgress, onComplete, onFail, isZip, autoMoveFile: true));
    }

    /// <summary>Downloads one archive of a package operation, mapping its progress into the step's window of <see cref="OnProgress"/>.</summary>
    internal IEnumerator DownloadZip(string fileUrl, string localUrl, int step, int total)
    {
        var (start, width) = ProgressWindow(step, total);
        yield return _DownLoad(fileUrl, localUrl, p => OnProgress?.Invoke(start + width * p), null, () => OnFail?.Invoke(_currentSonApp), isZip: true, autoMoveFile: false);
        OnProgress?.Invoke(start + width);
        yield return null;
    }

    static (float Start, float Width) ProgressWindow(int step, int total) => (total, step) switch
    {
        (3, 1) => (0f, 0.1f),
        (3, 2) => (0.1f, 0.4f),
        (3, 3) => (0.5f, 0.4f),
        (_, 1) => (0f, 0.4f),
        (_, 2 or 3) => (0.5f, 0.4f),
        _ => (0f, 0f),
    };

    IEnumerator _DownLoad(string fileUrl, string localUrl, Action<float>? loadProgress, Action? loadComplete, Action? loadFail, bool isZip, bool autoMoveFile)
    {
        Log.Message("Download..." + fileUrl + "   " + localUrl);
        if (LocalTarget(localUrl) is not { } local)
        {
            loadFail?.Invoke();
            yield break;
        }
        string webUrl = _currUrls.url + EncodeURL(GetResRootPath(_currentVersion) + fileUrl);
        _totalSize = 0;
        PackageMeta? meta = null;
        if (isZip)
        {
            yield return CheckZipFileMeta(webUrl);
            meta = UsableMeta(_zipMeta);
            if (meta is { } known)
            {
                if (FileSystem.FileExists(local) && Util.md5file(local) == known.Digest)
                {
                    Log.Message("Download...和本地相同:" + local);
                    loadComplete?.Invoke();
                    yield break;
                }
                _totalSize = (int)known.Size;
            }
        }
        if (_currUrls.suffix.Length > 0) webUrl += "?" + _currUrls.suffix;
        Log.Message("Download..." + webUrl);
        string target = autoMoveFile ? local + TemporarySuffix : local;
        if (StartStreaming(webUrl, target, _totalSize) is not { } download)
        {
            loadFail?.Invoke();
            yield break;
        }
        _customReq = download;
        _customReqTarget = target;
        download.OnProgress = loadProgress;
        yield return download;
        bool failed = download.IsError;
        _customReqTarget = null;
        Downloads.Release(ref _customReq);
        if (!failed && meta is { } expected) failed = !HasDigest(target, expected.Digest);
        if (failed)
        {
            FileSystem.DeleteFile(target);
            loadFail?.Invoke();
            yield break;
        }
        if (autoMoveFile && !isZip && FileSystem.FileExists(target) && !FileReplacement.TryMove(target, local))
        {
            FileSystem.DeleteFile(target);
            loadFail?.Invoke();
            yield break;
        }
        loadComplete?.Invoke();
    }

    /// <summary>Reads the package meta file beside an archive into <c>_zipMeta</c> ("" when it cannot be had).</summary>
    IEnumerator CheckZipFileMeta(string zipUrl)
    {
        _zipMeta = "";
        yield return SendRequest(zipUrl + ".txt" + (_currUrls.suffix.Length > 0 ? "?" + _currUrls.suffix : ""));
        if (TakeText(out string text)) _zipMeta = text;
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

    /// <summary>A streaming download into <paramref name="target"/>, or null (logged) when the file cannot be created.</summary>
    static SingleStreamingWebRequest? StartStreaming(string webUrl, string target, int totalSize)
    {
        try
        {
            FileSystem.CreateParentFolder(target);
            return new SingleStreamingWebRequest(webUrl, target, totalSize);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogPrefix + "cannot write " + target + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// The full path of a caller's local path: taken as it is when it holds the data folder's path, else relative to
    /// the data folder. Null (logged) when it would land outside the data folder.
    /// </summary>
    static string? LocalTarget(string localUrl)
    {
        string data = DataFolder;
        string? relative = localUrl.StartsWith(data + "/", StringComparison.Ordinal) ? localUrl[(data.Length + 1)..]
            : localUrl.Contains(data, StringComparison.Ordinal) ? null
            : localUrl;
        if (relative is not null && new DataFolderPaths(data).TryResolve(relative, out string full, out _)) return full;
        Log.Error(LogPrefix + "refused local path \"" + localUrl + "\": it would land outside the data folder");
        return null;
    }

    void StopForegroundDownload()
    {
        string? target = _customReqTarget;
        _customReqTarget = null;
        Downloads.Release(ref _customReq);
        if (target is not null) Downloads.Quietly(() => FileSystem.DeleteFile(target));
    }

    // ---- background downloads ----

    /// <summary>Downloads one file in the background from the current server; one transfer per local path at a time.</summary>
    public void DownloadAFileBack(string fileUrl, string localUrl)
    {
        if (_downloadList.ContainsKey(localUrl))
        {
            Log.Error(localUrl + ": is in downloadList");
            return;
        }
        // Taken now, not when the transfer starts a frame later: two calls in one frame must not share a target.
        _downloadList[localUrl] = null;
        _currentVersion = AppConst.wrapVersion;
        StartTask(DownloadInBackground(fileUrl, localUrl));
    }

    IEnumerator DownloadInBackground(string fileUrl, string key)
    {
        yield return null;
        if (!PluginManager.netAvailable)
        {
            _downloadList.Remove(key);
            RunBackgroundCallback(key, succeeded: false);
            yield break;
        }
        Log.Message("Download..." + fileUrl + "   " + key);
        string? local = LocalTarget(key);
        string target = local + TemporarySuffix;
        SingleStreamingWebRequest? download = null;
        if (local is not null)
        {
            string webUrl = _currUrls.url + EncodeURL(GetResRootPath(_currentVersion) + fileUrl) + (_currUrls.suffix.Length > 0 ? "?" + _currUrls.suffix : "");
            Log.Message("Download..." + webUrl);
            download = StartStreaming(webUrl, target, 0);
        }
        if (download is null)
        {
            _downloadList.Remove(key);
            RunBackgroundCallback(key, succeeded: false);
            yield break;
        }
        _downloadList[key] = new BackgroundDownload(download, target);
        yield return download;
        bool failed = download.IsError;
        Downloads.Quietly(download.Dispose);
        _downloadList.Remove(key);
        if (failed)
        {
            FileSystem.DeleteFile(target);
            Log.Warning("Download Fail:" + local);
            RunBackgroundCallback(key, succeeded: false);
            yield break;
        }
        if (FileSystem.FileExists(target) && !FileReplacement.TryMove(target, local!))
        {
            FileSystem.DeleteFile(target);
            RunBackgroundCallback(key, succeeded: false);
            yield break;
        }
        Log.Message("Download success:" + local);
        RunBackgroundCallback(key, succeeded: true);
    }

    /// <summary>A callback pair is used once: running either forgets both.</summary>
    void RunBackgroundCallback(string key, bool succeeded)
    {
        var callbacks = succeeded ? _downloadSCallList : _downloadFCallList;
        if (!callbacks.TryGetValue(key, out var callback)) return;
        RemoveSFCallAction(key);
        callback?.Invoke();
    }

    /// <summary>Progress 0 to 1 of the background download of <paramref name="localUrl"/>, or -1 when none runs.</summary>
    public float CheckDownLoadBackProgress(string localUrl)
    {
        if (_downloadList.TryGetValue(localUrl, out var running)) return running?.Request?.Progress ?? 0f;
        Log.Warning(localUrl + ":is not in Download list");
        return -1;
    }

    /// <summary>Sets the success and failure callbacks of the background download of <paramref name="localUrl"/>, replacing earlier ones.</summary>
    public void AddSFCallAction(string localUrl, Action? Scall, Action? FCall)
    {
        RemoveSFCallAction(localUrl);
        _downloadSCallList[localUrl] = Scall;
        _downloadFCallList[localUrl] = FCall;
    }

    public void RemoveSFCallAction(string localUrl)
    {
        _downloadSCallList.Remove(localUrl);
        _downloadFCallList.Remove(localUrl);
    }

    /// <summary>Cancelled background downloads release their streams, delete what they had written and free their keys.</summary>
    void StopBackgroundDownloads()
    {
        foreach (var running in _downloadList.Values)
        {
            if (running?.Request is not { } request) continue;
            Downloads.Quietly(request.Dispose);
            Downloads.Quietly(() => FileSystem.DeleteFile(running.WriteTarget));
        }
        _downloadList.Clear();
    }
}
