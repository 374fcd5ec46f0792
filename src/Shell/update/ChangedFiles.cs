using Pinwheel.IO;
using Asset = Pinwheel.Shell.DownloadSingleFiles.Asset;

namespace Pinwheel.Shell;

/// <summary>
/// The changed files of one package pass. They are fetched as one batch under their temporary names (final path +
/// "_"); each counts as fetched only when it has its listed digest, and all are moved over their final names once
/// the whole batch is in. Until then no final file is touched.
/// </summary>
sealed class ChangedFiles
{
    sealed record Entry(Asset Asset, string FinalPath);

    readonly List<Entry> _entries = new();

    public int Count => _entries.Count;

    public void Add(string webUrl, string finalPath, string temporaryPath, string digest) =>
        _entries.Add(new Entry(new Asset(webUrl, temporaryPath, asset => HasListedDigest(asset.LocalFile, digest)), finalPath));

    /// <summary>
    /// The temporary name of a listed file: its path + "_", with one more "_" for as long as that names a listed
    /// file itself, so a package may list both "x" and "x_".
    /// </summary>
    public static string TemporaryPath(string finalPath, IReadOnlySet<string> listedFinalPaths)
    {
        string temporary = finalPath + FileReplacement.TemporarySuffix;
        while (listedFinalPaths.Contains(temporary)) temporary += FileReplacement.TemporarySuffix;
        return temporary;
    }

    /// <summary>
    /// Deals with a temporary file that an earlier, failed or cancelled, batch left beside a listed file. One that
    /// already has the listed digest is a whole download and is moved into place; any other is deleted, since the
    /// batch downloader keeps a file it finds at its target and would have it moved into place as if it were new.
    /// </summary>
    public static void SettleLeftover(string finalPath, string temporary, string digest)
    {
        bool link = DataFolderPaths.IsLink(temporary);
        if (!link && !FileSystem.FileExists(temporary)) return;
        if (!link && Util.md5file(temporary) == digest)
        {
            if (FileReplacement.TryMove(temporary, finalPath)) Log.Message("AppUpdateAndDownload>> installed the earlier download of " + finalPath);
        }
        else FileSystem.DeleteFile(temporary);
    }

    /// <summary>
    /// Hands the files to the batch downloader as one group, the last listed first. The downloader checks each file
    /// against its listed digest before it counts it fetched: a file with other bytes is deleted and fails the group.
    /// </summary>
    public void Download(DownloadSingleFiles batch, Action<float> onProgress, Action onLoaded, Action onFailed) =>
        batch.LoadGroup(Enumerable.Reverse(_entries).Select(e => e.Asset).ToArray(), _ => onLoaded(), _ => onFailed(), (_, p) => onProgress(p));

    static bool HasListedDigest(string temporary, string digest)
    {
        string actual = Util.md5file(temporary);
        if (actual == digest) return true;
        Log.Error($"AppUpdateAndDownload>> {temporary} is not what the list says: its digest is \"{actual}\", the list has \"{digest}\"");
        FileSystem.DeleteFile(temporary);
        return false;
    }

    /// <summary>Moves every fetched file over its final name; each move replaces the old file in one step.</summary>
    /// <returns>False, with the error logged, when a file could not be moved.</returns>
    public bool MoveIntoPlace()
    {
        foreach (var entry in _entries)
            if (FileSystem.FileExists(entry.Asset.LocalFile) && !FileReplacement.TryMove(entry.Asset.LocalFile, entry.FinalPath)) return false;
        return true;
    }
}
