using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pinwheel.Platform;

namespace Pinwheel.Shell;

/// <summary>
/// The content servers: which one is in force, the layout of its tree (platform, "test/" or "production/", version),
/// and the URLs of files in it. Every server URL is built by <see cref="Url(ConfigUrls, int, string, string?)"/>.
/// </summary>
sealed class ContentServers
{
    const int ProbeAttempts = 3;
    const double ProbeTimeoutSeconds = 5;
    const double ProbePauseSeconds = 1;
    const string RemoteConfigErrorBanner = "============RemoteConfig Error==============";

    readonly StringBuilder _scratch;
    RemoteConfig _remote = new();
    ConfigUrls _current = new();

    /// <param name="scratch">The buffer the root path is built in (the updater's <c>WebURL</c>, which game logic reads).</param>
    public ContentServers(StringBuilder scratch) => _scratch = scratch;

    /// <summary>The version folder of the running operation.</summary>
    public int Version { get; set; } = 1;

    /// <summary>The package of the running operation; the probe asks for its meta file. Before any operation it is the main app, which every server has.</summary>
    public string Package { get; set; } = AppUpdateAndDownloader.MAINAPP;

    public string CurrentUrl => _current.url;

    /// <summary>Starts from the built-in lists, the first test server in force.</summary>
    public void Reset(DeploymentSettings deployment, bool inChina)
    {
        Version = 1;
        Package = AppUpdateAndDownloader.MAINAPP;
        _remote = RemoteConfig.BuiltIn(deployment, inChina);
        _current = _remote.test_urls[0]!;
    }

    /// <summary>"android/" or "ios/", then "test/" or "production/", then the version and "/".</summary>
    public string RootPath(int version)
    {
        _scratch.Clear();
        _scratch.Append(PlatformInfo.Kind == PlatformKind.Android ? "android/" : "ios/");
        _scratch.Append(AppConst.DebugMode ? "test/" : "production/");
        _scratch.Append(version.ToString(CultureInfo.InvariantCulture)).Append('/');
        return _scratch.ToString();
    }

    /// <summary>A file of the running operation's version on the server in force.</summary>
    public string Url(string path, string? cacheBuster = null) => Url(_current, Version, path, cacheBuster);

    /// <summary>A package's file list on the server in force, with a time stamp that defeats caches.</summary>
    public string ListUrl(string package) =>
        Url(package + ".txt", WallClock.Now.ToString("yyyymmddhhmmss", CultureInfo.InvariantCulture));

    /// <summary>
    /// The URL of <paramref name="path"/> under a version's root on <paramref name="server"/>: the path with "/"
    /// replaced by the server's slash text (doubled slashes folded first), then the server's query and a cache
    /// buster when given.
    /// </summary>
    public string Url(ConfigUrls server, int version, string path, string? cacheBuster)
    {
        string encoded = (RootPath(version) + path).Replace("//", "/");
        // An empty slash would strip every "/"; it means no replacement.
        if (server.slash.Length > 0 && server.slash != "/") encoded = encoded.Replace("/", server.slash);
        var url = new StringBuilder(server.url).Append(encoded);
        if (server.suffix.Length > 0 || cacheBuster is not null) url.Append('?');
        if (server.suffix.Length > 0) url.Append(server.suffix);
        if (server.suffix.Length > 0 && cacheBuster is not null) url.Append('&');
        if (cacheBuster is not null) url.Append("ran=").Append(cacheBuster);
        return url.ToString();
    }

    /// <summary>
    /// Puts in force the first server of the list that has the package's meta file, trying each up to three times.
    /// When none answers, <paramref name="onNone"/> is called.
    /// </summary>
    public IEnumerator Select(PlainRequest request, InternalSDKManagerScript native, Action onNone)
    {
        int version = Package == AppUpdateAndDownloader.MAINAPP ? AppConst.wrapVersion : Version;
        if (!AppConst.config.testLocalUrl && !native.isInCN()) ApplyRemoteConfig(native.getMainAppUrls() ?? "");
        var servers = (AppConst.DebugMode ? _remote.test_urls : _remote.urls).ToArray();
        foreach (var server in servers)
        {
            if (server is null || string.IsNullOrEmpty(server.url)) continue;
            string url = Url(server, version, Package + ".zip.txt", null);
            for (int attempt = 0; attempt < ProbeAttempts; attempt++)
            {
                Log.Message("CheckURL:" + url);
                yield return request.Send(url, ProbeTimeoutSeconds);
                if (request.TakeStatus() == 200)
                {
                    _current = server;
                    Toast(native);
                    yield break;
                }
                yield return new WaitRealSeconds(ProbePauseSeconds);
            }
        }
        onNone();
    }

    void Toast(InternalSDKManagerScript native)
    {
        string text = "Download From:" + _current.url;
        if (AppConst.DebugMode) native.makeToast(text);
        Log.Message(text);
    }

    /// <summary>The native SDK's server lists replace the ones in force; a text that does not parse leaves them.</summary>
    void ApplyRemoteConfig(string text)
    {
        if (text.Length == 0) return;
        try
        {
            if (RemoteConfig.Parse(text) is { } remote) _remote = remote;
        }
        catch (JsonException ex)
        {
            Log.Error(RemoteConfigErrorBanner);
            Log.Error(text);
            Log.Error(ex.Message);
            Log.Error(RemoteConfigErrorBanner);
        }
    }
}
