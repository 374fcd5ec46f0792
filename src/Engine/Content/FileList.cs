using System.Text;

namespace Pinwheel.Content;

/// <summary>One line of a package's file list: a path relative to the data folder and the version root, and its digest.</summary>
public readonly record struct FileListEntry(string Path, string Digest);

/// <summary>
/// The package file list: one "path|digest" line per file, lines separated by "\n".
/// Readers ignore lines shorter than 3 characters and trim the digest, so "\r\n" files read the same.
/// </summary>
public static class FileList
{
    public static IReadOnlyList<FileListEntry> Parse(string text)
    {
        var entries = new List<FileListEntry>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length < 3) continue;
            int bar = line.IndexOf('|');
            if (bar < 0)
                throw new ContentFormatException($"line {i + 1} has no \"|\" between path and digest: \"{line.TrimEnd('\r')}\"");
            int nextBar = line.IndexOf('|', bar + 1);
            string digest = (nextBar < 0 ? line[(bar + 1)..] : line[(bar + 1)..nextBar]).Trim();
            entries.Add(new FileListEntry(line[..bar], digest));
        }
        return entries;
    }

    /// <summary>The list text for entries in the order given; every line ends with "\n".</summary>
    public static string Format(IEnumerable<FileListEntry> entries)
    {
        var text = new StringBuilder();
        foreach (var entry in entries)
        {
            if (entry.Path.Length == 0 || entry.Path.IndexOfAny(['|', '\n', '\r']) >= 0)
                throw new ArgumentException($"a listed path must be non-empty and hold no \"|\" or line break: \"{entry.Path}\"");
            if (!ContentDigest.IsWellFormed(entry.Digest))
                throw new ArgumentException($"digest of \"{entry.Path}\" is not 32 lower-case hexadecimal characters: \"{entry.Digest}\"");
            text.Append(entry.Path).Append('|').Append(entry.Digest).Append('\n');
        }
        return text.ToString();
    }
}
