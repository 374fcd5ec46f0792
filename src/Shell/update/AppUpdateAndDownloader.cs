using System.Collections;
using System.Text;
using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// Brings content packages up to date: the main app ("mainapp"), the sub apps and the shared "material". It picks
/// a reachable content server, unpacks the shipped content on first start, downloads single files and package
/// archives, installs, updates and deletes sub apps, and updates any package file by file against the server's list.
/// One foreground operation runs at a time: each one that starts cancels the last, silently.
///
/// Whatever fails or is cancelled, a final file in the data folder holds either its old or its new content: downloads
/// are written under a temporary name (final path + "_"), checked against the listed digest, and moved over the
/// final name in one step; a stored list is replaced only after its files are in place.
/// </summary>
public sealed partial class AppUpdateAndDownloader : SingletonBehaviour<AppUpdateAndDownloader>
{
    public const string MAINAPP = "mainapp";
    internal const string MATERIAL = "material";
    internal const string LogPrefix = "AppUpdateAndDownload>> ";

    /// <summary>Progress of the running operation, 0 to 1.</summary>
    public Action<float>? OnProgress;
    /// <summary>The named package (or "AllSubApp") is finished.</summary>
    public Action<string>? OnComplete;
    /// <summary>The update of the named package failed.</summary>
    public Action<string>? OnFail;
    /// <summary>The package is already up to date.</summary>
    public Action? OnNoUpdate;

    /// <summary>Scratch buffer for building URLs, reused by every operation.</summary>
    public readonly StringBuilder WebURL = new();

    /// <summary>Kept for the game logic, which sets it; downloads run one stream each whatever its value.</summary>
    public bool _allowMultiThreadDownload;

    readonly ContentServers _servers;
    readonly PlainRequest _request;
    readonly PackageDownload _foreground;
    readonly BackgroundDownloads _background;
    readonly PackageUnpacker _unpacker = new();

    public AppUpdateAndDownloader() : base("[AppUpdateAndDownloader]")
    {
        _servers = new ContentServers(WebURL);
        _request = new PlainRequest(() => Time.RealtimeSinceStartup);
        _foreground = new PackageDownload(_servers, _request);
        _background = new BackgroundDownloads(_servers);
    }

    public static bool IsInited() => HasInstance;

    static string DataFolder => Folders.DataFolder;
    static InternalSDKManagerScript NativeServices => PluginManager.Instance.internalSDk;

    protected override void OnSingletonCreate()
    {
        _servers.Reset(DeploymentSettings.Current, NativeServices.isInCN());
        InterruptedRun.Recover(DataFolder);
    }

    /// <summary>
    /// Stops every running operation of the object, including background downloads, without a callback: tasks
    /// end, transfers stop, and what they had half written is deleted.
    /// </summary>
    public void CancelDownload()
    {
        StopAllTasks();
        _unpacker.Stop();
        _foreground.Stop();
        _request.Stop();
        _background.Stop();
        if (DownloadSingleFiles.IsInited())
        {
            var batch = DownloadSingleFiles.Instance;
            batch.DisposeAll();
            Destroy(batch.SceneObject);
        }
    }

    /// <summary>
    /// Puts in force the first server that has the current package. When none answers, the object is cancelled (which
    /// ends the operation waiting here) and <see cref="OnFail"/> names the package.
    /// </summary>
    internal IEnumerator CheckURL() => _servers.Select(_request, NativeServices, () =>
    {
        string package = _servers.Package;
        CancelDownload();
        OnFail?.Invoke(package);
    });

    // ---- shipped content ----

    /// <summary>Unpacks the shipped main-app content when this installation's content version is new; ends with <c>OnComplete("mainapp")</c>.</summary>
    public void InitGame() => StartTask(AfterRunningUnpack(ShippedContent.ExtractMainApp(() => OnComplete?.Invoke(MAINAPP))));

    /// <summary>Copies the shipped sub apps and the shared material into the data folder, skipping what is there; ends with <c>OnComplete("AllSubApp")</c>.</summary>
    public void InitSubApp() => StartTask(AfterRunningUnpack(ShippedContent.CopySubApps(p => OnProgress?.Invoke(p), () => OnComplete?.Invoke(ALLSUBAPP))));

    /// <summary>Copies one shipped file into the data folder, replacing what is there.</summary>
    internal IEnumerator CopyFile(string srcFile, string desFile) => ShippedContent.CopyFile(srcFile, desFile);

    /// <summary>Unpacks an archive on a worker thread; a failed unpack deletes the archive, which is how the caller learns of it.</summary>
    internal IEnumerator UnZip(string localfile, string dataPath) => _unpacker.Unpack(localfile, dataPath);

    /// <summary>An unpack on a worker thread that is still writing files (a cancel ends it before it returns).</summary>
    internal bool IsUnpacking => _unpacker.IsRunning;

    IEnumerator AfterRunningUnpack(IEnumerator operation)
    {
        yield return _unpacker.AfterRunning();
        yield return operation;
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
        _servers.Package = app;
        StartTask(_foreground.Run(fileUrl, localUrl, onProgress, onComplete, onFail, isZip, autoMoveFile: true));
    }

    /// <summary>Downloads one archive of a package operation, mapping its progress into the step's window of <see cref="OnProgress"/>.</summary>
    internal IEnumerator DownloadZip(string fileUrl, string localUrl, int step, int total)
    {
        var (start, width) = ProgressWindow(step, total);
        yield return _foreground.Run(fileUrl, localUrl, p => OnProgress?.Invoke(start + width * p), null, () => OnFail?.Invoke(_servers.Package), isZip: true, autoMoveFile: false);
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

    // ---- background downloads ----

    /// <summary>Downloads one file in the background from the current server; one transfer per local path at a time.</summary>
    public void DownloadAFileBack(string fileUrl, string localUrl)
    {
        if (!_background.TryReserve(localUrl)) return;
        _servers.Version = AppConst.wrapVersion;
        StartTask(_background.Run(fileUrl, localUrl));
    }

    /// <summary>Progress 0 to 1 of the background download of <paramref name="localUrl"/>, or -1 when none runs.</summary>
    public float CheckDownLoadBackProgress(string localUrl) => _background.Progress(localUrl);

    /// <summary>Sets the success and failure callbacks of the background download of <paramref name="localUrl"/>, replacing earlier ones.</summary>
    public void AddSFCallAction(string localUrl, Action? Scall, Action? FCall) => _background.SetCallbacks(localUrl, Scall, FCall);

    public void RemoveSFCallAction(string localUrl) => _background.RemoveCallbacks(localUrl);

    // ---- shared steps ----

    /// <summary>What a list fetch brought: the URL asked, and the text, or null and the cause when the fetch failed.</summary>
    sealed class ListAnswer
    {
        public string Url = "";
        public string? Text;
        public string Failure = "";

        /// <summary>The failure's lines: the fixed "更新失败:URL" line as it always reads, then its cause on a line of its own.</summary>
        public void LogFailure()
        {
            Log.Error(LogPrefix + "更新失败:" + Url);
            Log.Error(LogPrefix + "the list could not be fetched: " + Failure);
        }
    }

    /// <summary>Fetches a package's file list from the current server (no time-out).</summary>
    IEnumerator FetchList(string package, ListAnswer answer)
    {
        answer.Url = _servers.ListUrl(package);
        Log.Message("Download..." + answer.Url);
        yield return _request.Send(answer.Url);
        if (_request.TakeText(out string text, out answer.Failure)) answer.Text = text;
    }

    Dictionary<string, string> EventParameters(string package) => new()
    {
        ["food_id"] = package,
        ["download_from"] = _servers.CurrentUrl,
    };

    static void SendEvent(string eventName, Dictionary<string, string> parameters) =>
        PluginManager.Instance.analyticsPlugin.SendEvent(eventName, parameters);

    /// <summary>
    /// A package's path in the data folder (its list, archive or folder), or null with an error log line when the
    /// name would reach outside the data folder.
    /// </summary>
    static string? PackagePath(string package, string ending)
    {
        if (new DataFolderPaths(DataFolder).TryResolve(package + ending, out string path, out string reason)) return path;
        Log.Error(LogPrefix + "refused package name \"" + package + "\": " + reason);
        return null;
    }
}
