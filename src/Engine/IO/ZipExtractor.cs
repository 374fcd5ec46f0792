using System.IO.Compression;

namespace Pinwheel.IO;

/// <summary>What an extraction did.</summary>
public sealed record ZipExtractResult(bool Succeeded, int Extracted, IReadOnlyList<string> Refused, string? Error);

/// <summary>
/// Unpacks a ZIP archive into a folder, replacing existing files. Archives come from the network, so an
/// entry that would land outside the folder (rooted, a drive, "..") or that is a link is refused with a log
/// line naming it, and the rest goes on. Each file is written under a temporary name and moved over its final
/// name once whole, so a final file is always either its old or its new content.
/// </summary>
public static class ZipExtractor
{
    const int UnixFileTypeMask = 0xF000;
    const int UnixSymbolicLink = 0xA000;

    public static ZipExtractResult Extract(string archivePath, string targetFolder)
    {
        var refused = new List<string>();
        int extracted = 0;
        try
        {
            Directory.CreateDirectory(targetFolder);
            using var archive = ZipFile.OpenRead(archivePath);
            foreach (var entry in archive.Entries)
            {
                if (IsLink(entry))
                {
                    Refuse(refused, entry.FullName, "it is a link");
                    continue;
                }
                if (!SafePath.TryCombine(targetFolder, entry.FullName, out var destination) || SameFolder(destination, targetFolder))
                {
                    Refuse(refused, entry.FullName, "it would land outside the target folder");
                    continue;
                }
                if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
                {
                    Directory.CreateDirectory(destination);
                    continue;
                }
                WriteEntry(entry, destination);
                extracted++;
            }
            return new ZipExtractResult(true, extracted, refused, null);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("UNZIP", $"extracting '{archivePath}' failed: {e.Message}");
            return new ZipExtractResult(false, extracted, refused, e.Message);
        }
    }

    static void WriteEntry(ZipArchiveEntry entry, string destination)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
        var temporary = Path.Combine(Path.GetDirectoryName(destination)!, $".{Path.GetFileName(destination)}.{Guid.NewGuid():N}.unzip");
        try
        {
            using (var input = entry.Open())
            using (var output = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920))
            {
                input.CopyTo(output);
            }
            File.Move(temporary, destination, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    static bool IsLink(ZipArchiveEntry entry) => ((entry.ExternalAttributes >> 16) & UnixFileTypeMask) == UnixSymbolicLink;

    static bool SameFolder(string a, string b) =>
        Path.GetFullPath(a).TrimEnd('/', '\\') == Path.GetFullPath(b).Replace('\\', '/').TrimEnd('/');

    static void Refuse(List<string> refused, string name, string why)
    {
        refused.Add(name);
        Log.Warning("UNZIP", $"refused archive entry '{name}': {why}");
    }
}
