using System.Collections;
using System.Text;
using Pinwheel.IO;

namespace Pinwheel.Shell;

public sealed partial class AppUpdateAndDownloader
{
    /// <summary>A sub app with more changed files than this is downloaded as a whole archive instead.</summary>
    const int MostFilesUpdatedOneByOne = 30;
    /// <summary>Main-thread time the list check may take in one frame before it goes on in the next.</summary>
    const int FrameBudgetMilliseconds = 8;

    /// <summary>One line of a server list: the listed path, its digest, and where it lives in the data folder.</summary>
    readonly record struct ListedPath(string Path, string Digest, string Local);

    /// <summary>Brings package <paramref name="app"/> up to date file by file; a <paramref name="version"/> of 0 or less means the main app's.</summary>
    public void UpdateGame(string app, int version)
    {
        if (version <= 0) version = AppConst.wrapVersion;
        CancelDownload();
        _servers.Package = app;
        _servers.Version = version;
        StartTask(OnUpdateResource(app));
    }

    IEnumerator OnUpdateResource(string app)
    {
        if (!AppConst.UpdateMode)
        {
            yield return Wait.EndOfFrame;
            OnComplete?.Invoke(app);
            yield break;
        }
        if (PackagePath(app, ".txt") is not { } listPath)
        {
            OnFail?.Invoke(app);
            yield break;
        }
        yield return _unpacker.AfterRunning();
        yield return CheckURL();
        var oldPaths = ReadListedPaths(listPath);
        var list = new ListAnswer();
        yield return FetchList(app, list);
        if (list.Text is null)
        {
            list.LogFailure();
            OnFail?.Invoke(app);
            OnComplete?.Invoke(app);
            yield break;
        }
        string[] lines = list.Text.Split('\n');
        var paths = new DataFolderPaths(DataFolder);
        var changed = new ChangedFiles();
        var listedLocals = ListedLocalPaths(oldPaths.Concat(PathsOf(lines)), paths);
        var listed = new List<(ListedPath File, string Temporary)>();
        var installed = new List<int>();
        // Thousands of lines each touch the disk: the work is spread over frames so none of them stalls.
        var frameBudget = System.Diagnostics.Stopwatch.StartNew();
        foreach (string line in lines)
        {
            if (ListedFile(line, paths) is not { } file) continue;
            string temporary = ChangedFiles.TemporaryPath(file.Local, listedLocals);
            ChangedFiles.SettleLeftover(file.Local, temporary, file.Digest);
            if (FileSystem.FileExists(file.Local) && oldPaths.Contains(file.Path)) installed.Add(listed.Count);
            listed.Add((file, temporary));
            if (frameBudget.ElapsedMilliseconds >= FrameBudgetMilliseconds)
            {
                yield return null;
                frameBudget.Restart();
            }
        }
        // The installed copies are hashed on all cores while frames go on.
        var digests = Util.md5files(installed.ConvertAll(i => listed[i].File.Local));
        yield return digests;
        var upToDate = new bool[listed.Count];
        for (int k = 0; k < installed.Count; k++) upToDate[installed[k]] = digests.Digests[k] == listed[installed[k]].File.Digest;
        for (int i = 0; i < listed.Count; i++)
        {
            var (file, temporary) = listed[i];
            if (!upToDate[i]) changed.Add(_servers.Url(file.Path, file.Digest), file.Local, temporary, file.Digest);
        }
        if (app != MAINAPP && changed.Count > MostFilesUpdatedOneByOne)
        {
            DownloadSonApp(app, _servers.Version);
            yield break;
        }
        if (changed.Count == 0)
        {
            SettleWholePackage(app, listPath, lines);
            OnNoUpdate?.Invoke();
            yield break;
        }
        InstallChangedFiles(app, listPath, changed, lines, p => OnProgress?.Invoke(p));
    }

    /// <summary>
    /// Every listed file is in place with its listed digest. A run that ended between moving the files and storing
    /// their list (or between unpacking an archive and storing its list, or before deleting the archive) left an old
    /// list or the archive behind: the server's list is stored now and the archives go, so the stored list names
    /// what is there.
    /// </summary>
    void SettleWholePackage(string app, string listPath, string[] serverLines)
    {
        string list = StoredListText(serverLines);
        string stored;
        try
        {
            stored = FileSystem.FileExists(listPath) ? FileSystem.ReadAllText(listPath) : "";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stored = "";
        }
        if (stored != list && FileReplacement.TryWriteText(listPath, list))
            Log.Message(LogPrefix + "stored the list of " + app + ": its files were in place, the stored list was older");
        foreach (string archive in new[] { app + ".zip", app + "lua.zip", app + "raw.zip" })
            if (PackagePath(archive, "") is { } path && FileSystem.FileExists(path) && !DataFolderPaths.IsLink(path))
            {
                FileSystem.DeleteFile(path);
                Log.Message(LogPrefix + "removed the archive " + archive + " left by an install that had finished");
            }
    }

    /// <summary>A server list as it is stored: each of its lines followed by a line break.</summary>
    static string StoredListText(string[] serverLines)
    {
        var list = new StringBuilder();
        foreach (string line in serverLines) list.Append(line).Append('\n');
        return list.ToString();
    }

    /// <summary>
    /// Reads one line of a server list. Short lines are ignored; a line without "|", or whose path would land
    /// outside the data folder, is refused with a log line naming it, and the rest of the list goes on.
    /// </summary>
    static ListedPath? ListedFile(string line, DataFolderPaths paths)
    {
        if (line.Length < 3) return null;
        string[] fields = line.Split('|');
        if (fields.Length < 2)
        {
            Log.Error(LogPrefix + "refused list line \"" + line.TrimEnd('\r') + "\": it has no \"|\"");
            return null;
        }
        string path = fields[0];
        if (!paths.TryResolve(path.TrimEnd(), out string local, out string reason))
        {
            Log.Error(LogPrefix + "refused listed path \"" + path + "\": " + reason);
            return null;
        }
        return new ListedPath(path, fields[1].Trim(), local);
    }

    /// <summary>The listed paths of a list's lines (as written, before any check).</summary>
    static IEnumerable<string> PathsOf(IEnumerable<string> lines)
    {
        foreach (string line in lines)
        {
            int bar = line.IndexOf('|');
            if (line.Length >= 3 && bar >= 0) yield return line[..bar];
        }
    }

    /// <summary>Where the listed paths are in the data folder: none of these is ever taken for a temporary file.</summary>
    static HashSet<string> ListedLocalPaths(IEnumerable<string> listedPaths, DataFolderPaths paths)
    {
        var locals = new HashSet<string>(StringComparer.Ordinal);
        foreach (string path in listedPaths)
            if (paths.TryResolve(path.TrimEnd(), out string local, out _)) locals.Add(local);
        return locals;
    }

    /// <summary>The paths a stored list names (nothing when there is none or it cannot be read).</summary>
    static HashSet<string> ReadListedPaths(string listPath)
    {
        var listed = new HashSet<string>(StringComparer.Ordinal);
        if (!FileSystem.FileExists(listPath)) return listed;
        string text;
        try
        {
            text = FileSystem.ReadAllText(listPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogPrefix + "cannot read " + listPath + ", every listed file counts as changed: " + ex.Message);
            return listed;
        }
        listed.UnionWith(PathsOf(text.Split('\n')));
        return listed;
    }

    /// <summary>
    /// Fetches the changed files of a package as one batch. When all are in, they are moved into place and the
    /// server's lines become the stored list; on the first failure the batch is dropped and nothing final changes.
    /// </summary>
    void InstallChangedFiles(string package, string listPath, ChangedFiles changed, string[] serverLines, Action<float> onProgress)
    {
        var parameters = EventParameters(package);
        SendEvent("update_start", parameters);
        changed.Download(DownloadSingleFiles.Instance, onProgress,
            onLoaded: () =>
            {
                if (!changed.MoveIntoPlace() || !FileReplacement.TryWriteText(listPath, StoredListText(serverLines)))
                {
                    Failed();
                    return;
                }
                SendEvent("update_completed", parameters);
                OnComplete?.Invoke(package);
            },
            onFailed: () =>
            {
                DownloadSingleFiles.Instance.DisposeAll();
                Failed();
            });

        void Failed()
        {
            SendEvent("update_fail", parameters);
            OnFail?.Invoke(package);
            OnComplete?.Invoke(package);
        }
    }
}
