using System.Collections;
using System.Globalization;
using System.Text;
using Pinwheel.IO;
using Pinwheel.Platform;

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
    const string LogPrefix = "AppUpdateAndDownload>> ";
    const string TemporarySuffix = FileReplacement.TemporarySuffix;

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

    RemoteConfig _currRemote = new();
    ConfigUrls _currUrls = new();
    // The material update probes with the last package name; before any operation that is the main app, which every server has.
    string _currentSonApp = MAINAPP;
    int _currentVersion = 1;
    WebRequest? _request;

    public AppUpdateAndDownloader() : base("[AppUpdateAndDownloader]") { }

    public static bool IsInited() => HasInstance;

    static string DataFolder => Folders.DataFolder;
    static InternalSDKManagerScript NativeServices => PluginManager.Instance.internalSDk;

    protected override void OnSingletonCreate()
    {
        _currentVersion = 1;
        _currRemote = RemoteConfig.BuiltIn(DeploymentSettings.Current, NativeServices.isInCN());
        _currUrls = _currRemote.test_urls[0]!;
    }

    /// <summary>
    /// Stops every running operation of the object, including background downloads, without a callback: tasks
    /// end, transfers stop, and what they had half written is deleted.
    /// </summary>
    public void CancelDownload()
    {
        StopAllTasks();
        StopForegroundDownload();
        if (_request is not null)
        {
            Downloads.Quietly(_request.Abort);
            Downloads.Release(ref _request);
        }
        StopBackgroundDownloads();
        if (DownloadSingleFiles.IsInited())
        {
            var batch = DownloadSingleFiles.Instance;
            batch.DisposeAll();
            Destroy(batch.SceneObject);
        }
    }

    // ---- the server layout ----

    /// <summary>"android/" or "ios/", then "test/" or "production/", then the version and "/".</summary>
    internal string GetResRootPath(int version)
    {
        WebURL.Clear();
        WebURL.Append(PlatformInfo.Kind == PlatformKind.Android ? "android/" : "ios/");
        WebURL.Append(AppConst.DebugMode ? "test/" : "production/");
        WebURL.Append(version.ToString(CultureInfo.InvariantCulture)).Append('/');
        return WebURL.ToString();
    }

    /// <summary>The part of a URL after the server's base URL, as the current server wants it.</summary>
    internal string EncodeURL(string url)
    {
        url = url.Replace("//", "/");
        string slash = _currUrls.slash;
        // An empty slash would strip every "/"; the probe reads it as no replacement, and so does this.
        if (slash.Length > 0 && slash != "/") url = url.Replace("/", slash);
        return url;
    }

    /// <summary>The current server's URL of a package's file list, with a time stamp that defeats caches.</summary>
    internal string ListUrl(string package)
    {
        string stamp = DateTime.Now.ToString("yyyymmddhhmmss", CultureInfo.InvariantCulture);
        return _currUrls.url + EncodeURL(GetResRootPath(_currentVersion) + package + ".txt?" + SuffixAnd() + "ran=" + stamp);
    }

    /// <summary>The current server's URL of a listed file; its digest in the query defeats caches.</summary>
    string ListedFileUrl(string path, string digest) =>
        _currUrls.url + EncodeURL(GetResRootPath(_currentVersion) + path + "?" + SuffixAnd() + "ran=" + digest);

    string SuffixAnd() => _currUrls.suffix.Length > 0 ? _currUrls.suffix + "&" : "";

    internal void ToastServer()
    {
        string text = "Download From:" + _currUrls.url;
        if (AppConst.DebugMode) NativeServices.makeToast(text);
        Log.Message(text);
    }

    // ---- the one plain request ----

    /// <summary>Sends the plain request (probe, list or meta file) and waits for its end, or for the time-out when one is given.</summary>
    IEnumerator SendRequest(string url, double timeoutSeconds = 0)
    {
        var request = _request = WebRequest.Get(url);
        request.Send();
        double deadline = Time.RealtimeSinceStartup + timeoutSeconds;
        while (!request.IsDone)
        {
            if (timeoutSeconds > 0 && Time.RealtimeSinceStartup >= deadline)
            {
                request.Abort();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The body of the finished plain request when it arrived whole with status 200; releases the request.</summary>
    bool TakeText(out string text)
    {
        var request = _request!;
        bool ok = !request.IsTransportError && request.StatusCode == 200;
        text = ok ? request.Text : "";
        Downloads.Release(ref _request);
        return ok;
    }

    /// <summary>What a list fetch brought: the URL asked, and the text, or null when the fetch failed.</summary>
    sealed class ListAnswer
    {
        public string Url = "";
        public string? Text;
    }

    /// <summary>Fetches a package's file list from the current server (no time-out).</summary>
    IEnumerator FetchList(string package, ListAnswer answer)
    {
        answer.Url = ListUrl(package);
        Log.Message("Download..." + answer.Url);
        yield return SendRequest(answer.Url);
        if (TakeText(out string text)) answer.Text = text;
    }

    // ---- shared steps ----

    Dictionary<string, string> EventParameters(string package) => new()
    {
        ["food_id"] = package,
        ["download_from"] = _currUrls.url,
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
