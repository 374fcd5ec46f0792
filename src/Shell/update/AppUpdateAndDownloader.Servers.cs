using System.Collections;
using System.Text.Json;

namespace Pinwheel.Shell;

public sealed partial class AppUpdateAndDownloader
{
    const int ProbeAttempts = 3;
    const double ProbeTimeoutSeconds = 5;
    const double ProbePauseSeconds = 1;
    const string RemoteConfigErrorBanner = "============RemoteConfig Error==============";

    /// <summary>
    /// Picks the first server of the list in force that has the current package's meta file, trying each up to three
    /// times. When none answers, the object is cancelled (which ends the operation waiting here) and
    /// <see cref="OnFail"/> names the package.
    /// </summary>
    internal IEnumerator CheckURL()
    {
        int version = _currentSonApp == MAINAPP ? AppConst.wrapVersion : _currentVersion;
        string root = GetResRootPath(version);
        if (!AppConst.config.testLocalUrl && !NativeServices.isInCN()) ApplyRemoteConfig(NativeServices.getMainAppUrls() ?? "");
        var servers = (AppConst.DebugMode ? _currRemote.test_urls : _currRemote.urls).ToArray();
        foreach (var server in servers)
        {
            if (server is null || string.IsNullOrEmpty(server.url)) continue;
            string encodedRoot = server.slash.Length > 0 ? root.Replace("//", "/").Replace("/", server.slash) : root;
            string url = server.url + encodedRoot + _currentSonApp + ".zip.txt" + (server.suffix.Length > 0 ? "?" + server.suffix : "");
            for (int attempt = 0; attempt < ProbeAttempts; attempt++)
            {
                Log.Message("CheckURL:" + url);
                yield return SendRequest(url, ProbeTimeoutSeconds);
                bool answered = _request!.StatusCode == 200;
                Downloads.Release(ref _request);
                if (answered)
                {
                    _currUrls = server;
                    ToastServer();
                    yield break;
                }
                yield return new WaitRealSeconds(ProbePauseSeconds);
            }
        }
        string package = _currentSonApp;
        CancelDownload();
        OnFail?.Invoke(package);
    }

    /// <summary>The native SDK's server lists replace the ones in force; a text that does not parse leaves them.</summary>
    void ApplyRemoteConfig(string text)
    {
        if (text.Length == 0) return;
        try
        {
            if (RemoteConfig.Parse(text) is { } remote) _currRemote = remote;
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
