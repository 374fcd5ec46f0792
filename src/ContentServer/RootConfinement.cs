namespace Pinwheel.ContentServer;

/// <summary>
/// Which request paths name a file that really lies inside the content root: a path that reaches a file through a
/// link (to a file or a folder) whose target is outside the root is not served, and neither is a file path with a
/// trailing "/" (a file is not a folder).
/// </summary>
sealed class RootConfinement(string root)
{
    readonly string _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    public bool Allows(string requestPath)
    {
        string relative = Uri.UnescapeDataString(requestPath).TrimStart('/');
        if (relative.Length == 0) return true;
        string full = Path.GetFullPath(Path.Combine(_root, relative));
        if (!Inside(full)) return false;
        if (requestPath.EndsWith('/') && File.Exists(Path.TrimEndingDirectorySeparator(full))) return false;
        string current = _root;
        foreach (string segment in relative.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, segment);
            var entry = new FileInfo(current);
            if (!entry.Exists && !Directory.Exists(current)) return true;
            if (entry.LinkTarget is null && new DirectoryInfo(current).LinkTarget is null) continue;
            if (!Inside(ResolvedTarget(current))) return false;
        }
        return true;
    }

    static string ResolvedTarget(string link)
    {
        var target = File.ResolveLinkTarget(link, returnFinalTarget: true) ?? Directory.ResolveLinkTarget(link, returnFinalTarget: true);
        return target is null ? link : Path.GetFullPath(target.FullName);
    }

    bool Inside(string full) =>
        full == _root || full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
