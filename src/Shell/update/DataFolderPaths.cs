using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// Turns paths that come from outside (file lists, package names, archive targets) into full paths inside the data
/// folder, refusing any that would land elsewhere: rooted paths, drives, ".." steps above the folder, and paths
/// that pass through a symbolic link. Folders found free of links are remembered for the life of the object, so
/// one object serves one pass over a list.
/// </summary>
sealed class DataFolderPaths
{
    readonly string _root;
    readonly Dictionary<string, bool> _folderIsLink = new(StringComparer.Ordinal);

    public DataFolderPaths(string dataFolder) => _root = dataFolder.Replace('\\', '/').TrimEnd('/');

    /// <param name="reason">Why the path was refused; "" when it was not.</param>
    public bool TryResolve(string relativePath, out string fullPath, out string reason)
    {
        if (!SafePath.TryCombine(_root, relativePath, out fullPath))
        {
            reason = "it would land outside the data folder";
            return false;
        }
        if (fullPath.Length <= _root.Length)
        {
            reason = "it names the data folder itself";
            return false;
        }
        if (PassesThroughLink(fullPath))
        {
            reason = "it passes through a symbolic link";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// The full path of a caller's local path: taken as it is when it holds the data folder's path, else relative to
    /// the data folder. Null (logged) when it would land outside the data folder.
    /// </summary>
    public static string? ResolveLocal(string localUrl)
    {
        string data = Folders.DataFolder;
        string? relative = localUrl.StartsWith(data + "/", StringComparison.Ordinal) ? localUrl[(data.Length + 1)..]
            : localUrl.Contains(data, StringComparison.Ordinal) ? null
            : localUrl;
        if (relative is not null && new DataFolderPaths(data).TryResolve(relative, out string full, out _)) return full;
        Log.Error(AppUpdateAndDownloader.LogPrefix + "refused local path \"" + localUrl + "\": it would land outside the data folder");
        return null;
    }

    /// <summary>Whether the entry at <paramref name="path"/> is a symbolic link (false when there is none).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (IOException)
        {
            return false;
        }
    }

    bool PassesThroughLink(string fullPath)
    {
        string[] segments = fullPath[(_root.Length + 1)..].Split('/');
        string current = _root;
        for (int i = 0; i < segments.Length; i++)
        {
            current += "/" + segments[i];
            if (i == segments.Length - 1) return IsLink(current);
            if (!_folderIsLink.TryGetValue(current, out bool link)) _folderIsLink[current] = link = IsLink(current);
            if (link) return true;
        }
        return false;
    }
}
