using System.IO.Compression;

namespace Pinwheel.Content;

/// <summary>
/// Writes ZIP archives that come out byte-identical for the same entries: entries in ordinal order of their
/// paths, one fixed timestamp, fixed file attributes, one compression level.
/// </summary>
public sealed class ReproducibleZip
{
    /// <summary>Every entry carries this time, so rebuilding on another day or in another time zone changes nothing.</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // Regular file, rw-r--r--, in the Unix half of the external attributes, so unzip creates readable files.
    const int RegularFileAttributes = unchecked((int)0x81A40000);

    readonly SortedDictionary<string, byte[]> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    public IEnumerable<string> Paths => _entries.Keys;

    /// <summary>Adds an entry; paths use "/" and may not repeat.</summary>
    public void Add(string path, byte[] content)
    {
        if (path.Length == 0 || path.StartsWith('/') || path.Contains('\\') || path.Split('/').Any(p => p is "" or "." or ".."))
            throw new ArgumentException($"not a relative archive path: \"{path}\"");
        if (!_entries.TryAdd(path, content))
            throw new ArgumentException($"the archive already has an entry \"{path}\"");
    }

    public void WriteTo(Stream output)
    {
        using var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        foreach (var (path, content) in _entries)
        {
            var entry = archive.CreateEntry(path, CompressionLevel.Optimal);
            entry.LastWriteTime = EntryTime;
            entry.ExternalAttributes = RegularFileAttributes;
            using var stream = entry.Open();
            stream.Write(content);
        }
    }

    public byte[] ToBytes()
    {
        using var memory = new MemoryStream();
        WriteTo(memory);
        return memory.ToArray();
    }
}
