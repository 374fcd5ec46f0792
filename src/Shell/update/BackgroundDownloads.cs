using System.Collections;
using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// Files downloaded in the background, one transfer per local path at a time, each with a success and a failure
/// callback that is used once. A key is taken from the call until its transfer ends.
/// </summary>
sealed class BackgroundDownloads(ContentServers servers)
{
    sealed record Running(SingleStreamingWebRequest Request, string WriteTarget);

    readonly Dictionary<string, Running?> _running = new(StringComparer.Ordinal);
    readonly Dictionary<string, Action?> _onSuccess = new(StringComparer.Ordinal);
    readonly Dictionary<string, Action?> _onFailure = new(StringComparer.Ordinal);

    /// <summary>Takes the key now, not when the transfer starts a frame later: two calls in one frame must not share a target.</summary>
    public bool TryReserve(string localUrl)
    {
        if (_running.ContainsKey(localUrl))
        {
            Log.Error(localUrl + ": is in downloadList");
            return false;
        }
        _running[localUrl] = null;
        return true;
    }

    /// <summary>The transfer of a reserved key; starts a frame after the call.</summary>
    public IEnumerator Run(string fileUrl, string key)
    {
        yield return null;
        if (!PluginManager.netAvailable)
        {
            Finish(key, succeeded: false);
            yield break;
        }
        Log.Message("Download..." + fileUrl + "   " + key);
        string? local = DataFolderPaths.ResolveLocal(key);
        string target = local + FileReplacement.TemporarySuffix;
        SingleStreamingWebRequest? download = null;
        if (local is not null)
        {
            string webUrl = servers.Url(fileUrl);
            Log.Message("Download..." + webUrl);
            download = SingleStreamingWebRequest.TryStart(webUrl, target, 0);
        }
        if (download is null)
        {
            Finish(key, succeeded: false);
            yield break;
        }
        _running[key] = new Running(download, target);
        yield return download;
        bool failed = download.IsError;
        Downloads.Quietly(download.Dispose);
        if (failed) Log.Warning("Download Fail:" + local);
        else failed = FileSystem.FileExists(target) && !FileReplacement.TryMove(target, local!);
        if (failed)
        {
            FileSystem.DeleteFile(target);
            Finish(key, succeeded: false);
            yield break;
        }
        Log.Message("Download success:" + local);
        Finish(key, succeeded: true);
    }

    /// <summary>Frees the key and runs its callback; running either callback forgets both.</summary>
    void Finish(string key, bool succeeded)
    {
        _running.Remove(key);
        var callbacks = succeeded ? _onSuccess : _onFailure;
        if (!callbacks.TryGetValue(key, out var callback)) return;
        RemoveCallbacks(key);
        callback?.Invoke();
    }

    /// <summary>Progress 0 to 1 of the transfer of <paramref name="localUrl"/>, or -1 when none runs.</summary>
    public float Progress(string localUrl)
    {
        if (_running.TryGetValue(localUrl, out var running)) return running?.Request.Progress ?? 0f;
        Log.Warning(localUrl + ":is not in Download list");
        return -1;
    }

    public void SetCallbacks(string localUrl, Action? onSuccess, Action? onFailure)
    {
        RemoveCallbacks(localUrl);
        _onSuccess[localUrl] = onSuccess;
        _onFailure[localUrl] = onFailure;
    }

    public void RemoveCallbacks(string localUrl)
    {
        _onSuccess.Remove(localUrl);
        _onFailure.Remove(localUrl);
    }

    /// <summary>Running transfers release their streams, delete what they had written and free their keys.</summary>
    public void Stop()
    {
        foreach (var running in _running.Values)
        {
            if (running is null) continue;
            Downloads.Quietly(running.Request.Dispose);
            Downloads.Quietly(() => FileSystem.DeleteFile(running.WriteTarget));
        }
        _running.Clear();
    }
}
