using System.Collections;
using Pinwheel.IO;

namespace Pinwheel.Shell;

public sealed partial class AppUpdateAndDownloader
{
    public const string ALLSUBAPP = "AllSubApp";

    // ---- whole-archive download ----

    /// <summary>Downloads a sub app's whole archive and unpacks it; a <paramref name="version"/> of 0 or less means the main app's.</summary>
    public void DownloadSonApp(string sonAppName, int version)
    {
        if (version <= 0) version = AppConst.wrapVersion;
        CancelDownload();
        _servers.Package = sonAppName;
        _servers.Version = version;
        StartTask(DownloadWholeSubApp(sonAppName));
    }

    IEnumerator DownloadWholeSubApp(string name)
    {
        if (!AppConst.UpdateMode)
        {
            yield return null;
            OnFail?.Invoke(name);
            yield break;
        }
        if (string.IsNullOrEmpty(name)) yield break;
        yield return _unpacker.AfterRunning();
        if (PackagePath(name, ".zip") is not { } archive || PackagePath(name, ".txt") is not { } listPath)
        {
            OnFail?.Invoke(name);
            yield break;
        }
        yield return CheckURL();
        var parameters = EventParameters(name);
        SendEvent("download_start", parameters);
        yield return null;
        yield return DownloadZip(name + ".zip", archive, 2, 3);
        if (!FileSystem.FileExists(archive))
        {
            SendEvent("download_fail", parameters);
            OnFail?.Invoke(name);
            yield break;
        }
        yield return UnZip(archive, DataFolder);
        // A failed unpack deletes the archive: then the files are not in place, and the list must not say they are.
        if (!FileSystem.FileExists(archive))
        {
            Log.Error(LogPrefix + "unpacking " + archive + " failed, nothing installed: " + _unpacker.LastError);
            SendEvent("download_fail", parameters);
            OnFail?.Invoke(name);
            yield break;
        }
        var list = new ListAnswer();
        yield return FetchList(name, list);
        if (list.Text is null)
        {
            SendEvent("download_fail", parameters);
            OnFail?.Invoke(name);
            yield break;
        }
        if (!FileReplacement.TryWriteText(listPath, list.Text))
        {
            SendEvent("download_fail", parameters);
            OnFail?.Invoke(name);
            yield break;
        }
        FileSystem.DeleteFile(DataFolder + "/" + name + "lua.zip");
        yield return null;
        FileSystem.DeleteFile(archive);
        yield return null;
        yield return null;
        FileSystem.DeleteFile(DataFolder + "/" + name + "raw.zip");
        yield return null;
        yield return null;
        SendEvent("download_completed", parameters);
        OnProgress?.Invoke(1);
        OnComplete?.Invoke(name);
    }

    // ---- the shared material ----

    /// <summary>Downloads the changed files of the shared material (only those present locally) against the main app's server folder.</summary>
    public void UpdateResMaterial()
    {
        CancelDownload();
        _servers.Version = AppConst.wrapVersion;
        StartTask(UpdateMaterial());
    }

    IEnumerator UpdateMaterial()
    {
        if (!AppConst.UpdateMode)
        {
            yield return null;
            OnComplete?.Invoke(MATERIAL);
            yield break;
        }
        yield return _unpacker.AfterRunning();
        yield return CheckURL();
        var list = new ListAnswer();
        yield return FetchList(MATERIAL, list);
        if (list.Text is null)
        {
            list.LogFailure();
            OnFail?.Invoke(MATERIAL);
            OnComplete?.Invoke(MATERIAL);
            yield break;
        }
        string[] lines = list.Text.Split('\n');
        var paths = new DataFolderPaths(DataFolder);
        var changed = new ChangedFiles();
        var listed = ListedLocalPaths(ReadListedPaths(DataFolder + "/" + MATERIAL + ".txt").Concat(PathsOf(lines)), paths);
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length < 3) continue;
            if (ListedFile(lines[i], paths) is { } file)
            {
                string temporary = ChangedFiles.TemporaryPath(file.Local, listed);
                ChangedFiles.SettleLeftover(file.Local, temporary, file.Digest);
                if (FileSystem.FileExists(file.Local) && Util.md5file(file.Local) != file.Digest)
                    changed.Add(_servers.Url(file.Path, file.Digest), file.Local, temporary, file.Digest);
            }
            OnProgress?.Invoke(i * 0.3f / lines.Length);
        }
        if (changed.Count == 0)
        {
            OnNoUpdate?.Invoke();
            yield break;
        }
        InstallChangedFiles(MATERIAL, DataFolder + "/" + MATERIAL + ".txt", changed, lines, p => OnProgress?.Invoke(p * 0.7f));
    }

    // ---- removal and query ----

    /// <summary>Removes a sub app (its list, folders and archives) from the data folder; the name is taken in lower case.</summary>
    public void DeleteApp(string app)
    {
        app = app.ToLowerInvariant();
        // The name comes from the game logic: it must name something inside the data folder, never the folder itself.
        if (PackagePath(app, "") is null) return;
        FileSystem.DeleteFile(DataFolder + "/" + app + ".txt");
        FileSystem.DeleteFolder(DataFolder + "/" + app, recursive: true);
        FileSystem.DeleteFolder(DataFolder + "/" + app + "raw", recursive: true);
        FileSystem.DeleteFile(DataFolder + "/" + app + "lua.zip");
        FileSystem.DeleteFile(DataFolder + "/" + app + ".zip");
        FileSystem.DeleteFile(DataFolder + "/" + app + "raw.zip");
    }

    /// <summary>Whether the data folder holds the sub app's list and folder, spelled exactly as given.</summary>
    public bool IsAppIsInstalled(string app) =>
        FileSystem.FileExists(DataFolder + "/" + app + ".txt") && FileSystem.FolderExists(DataFolder + "/" + app);
}
