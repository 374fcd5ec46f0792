namespace Pinwheel.IO;

/// <summary>
/// Joins a relative path taken from outside input (a downloaded file list, an archive entry) to a base folder, and
/// refuses any that would land outside it: rooted paths, drive letters, and ".." steps that climb above the base.
/// Both "/" and "\" count as separators, since archives made on Windows use either.
/// </summary>
public static class SafePath
{
    /// <summary>The full path of <paramref name="relativePath"/> inside <paramref name="baseFolder"/>, with "/" separators.</summary>
    /// <exception cref="UnsafePathException">The path is rooted or leaves the base folder.</exception>
    public static string Combine(string baseFolder, string relativePath)
    {
        if (TryCombine(baseFolder, relativePath, out string? full, out string? reason)) return full;
        throw new UnsafePathException($"refused path '{relativePath}' under '{baseFolder}': {reason}");
    }

    public static bool TryCombine(string baseFolder, string relativePath, out string fullPath) =>
        TryCombine(baseFolder, relativePath, out fullPath, out _);

    static bool TryCombine(string baseFolder, string relativePath, out string fullPath, out string? reason)
    {
        fullPath = "";
        reason = Refusal(relativePath);
        if (reason != null) return false;

        string root = Path.GetFullPath(baseFolder).Replace('\\', '/').TrimEnd('/');
        var kept = new List<string>();
        foreach (string segment in relativePath.Split('/', '\\'))
        {
            if (segment is "" or ".") continue;
            if (segment == "..")
            {
                if (kept.Count == 0)
                {
                    reason = "it climbs above the base folder";
                    return false;
                }
                kept.RemoveAt(kept.Count - 1);
                continue;
            }
            kept.Add(segment);
        }
        fullPath = kept.Count == 0 ? root : root + "/" + string.Join('/', kept);
        return true;
    }

    static string? Refusal(string relativePath)
    {
        if (relativePath.Contains('\0')) return "it contains a NUL character";
        if (relativePath.StartsWith('/') || relativePath.StartsWith('\\')) return "it is rooted";
        if (relativePath.Length >= 2 && relativePath[1] == ':' && char.IsAsciiLetter(relativePath[0])) return "it names a drive";
        if (Path.IsPathRooted(relativePath)) return "it is rooted";
        return null;
    }
}

public sealed class UnsafePathException(string message) : IOException(message);
