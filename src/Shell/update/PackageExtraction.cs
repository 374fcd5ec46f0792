using System.IO.Compression;
using Pinwheel.Content;
using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// Unpacks a downloaded package archive all or nothing. Every entry is written into a staging folder inside the data
/// folder and checked against its recorded size and CRC-32; only when all of them are in, they are moved over their
/// final names, each in one step. Any failing entry, a cancel, or an archive over the size limits leaves the data
/// folder as it was (the staging folder is deleted).
///
/// Entries that are links, or that would land outside the data folder, are refused with a log line and the rest goes
/// on, as before. An entry whose final path passes through a link already in the data folder fails the package:
/// extraction never writes through one.
/// </summary>
internal static class PackageExtraction
{
    /// <summary>The hidden folder, inside the data folder, that holds the staging folders of running extractions.</summary>
    public const string StagingFolderName = ".unpacking";
    const int UnixFileTypeMask = 0xF000;
    const int UnixSymbolicLink = 0xA000;
    const int BufferSize = 81920;
    /// <summary>Beside a staging folder, once every entry is in it and checked: from then on the unpack is finished, even by the next start.</summary>
    const string ReadyMarkSuffix = ".ready";

    sealed record StagedFile(string Staged, string Final);

    /// <summary>
    /// Deals with the staging folders that a run ended mid-unpack (a crash, a kill) left in the data folder. One whose
    /// entries were all in and checked (it has its ready mark) is finished: its remaining files are moved over their
    /// final names, as that run was doing. Any other is deleted; nothing of it was installed.
    /// </summary>
    /// <returns>What was done, for the caller's one log line; "" when nothing was left.</returns>
    public static string RecoverLeftovers(string dataFolder)
    {
        string folder = dataFolder + "/" + StagingFolderName;
        bool link = DataFolderPaths.IsLink(folder);
        if (!link && !FileSystem.FolderExists(folder)) return "";
        int finished = 0;
        try
        {
            // A link is removed itself; what it points at is not ours.
            if (link) File.Delete(folder);
            else
            {
                foreach (string staging in Directory.GetDirectories(folder))
                    if (File.Exists(staging + ReadyMarkSuffix) && FinishMoves(staging, dataFolder)) finished++;
                FileSystem.DeleteFolder(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(AppUpdateAndDownloader.LogPrefix + "cannot remove the unfinished unpacking in " + folder + ": " + e.Message);
            return "";
        }
        return finished > 0
            ? $"finished the unpacking of {finished} checked archive{(finished == 1 ? "" : "s")} and removed the rest of {folder}"
            : "removed the unfinished unpacking left in " + folder;
    }

    /// <summary>Moves what is left in a checked staging folder over the final names; false when one could not be moved.</summary>
    static bool FinishMoves(string staging, string dataFolder)
    {
        var paths = new DataFolderPaths(dataFolder);
        bool all = true;
        foreach (string file in Directory.EnumerateFiles(staging, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(staging, file).Replace('\\', '/');
            if (!paths.TryResolve(relative, out string final, out string reason) || FileSystem.FolderExists(final))
            {
                Log.Warning(AppUpdateAndDownloader.LogPrefix + "cannot finish installing " + relative + ": " + (reason.Length > 0 ? reason : "a folder stands there"));
                all = false;
                continue;
            }
            FileSystem.CreateParentFolder(final);
            File.Move(file, final, overwrite: true);
        }
        return all;
    }

    /// <returns>Null when every entry is in place, else what went wrong (the caller logs it: this runs on a worker).</returns>
    /// <exception cref="OperationCanceledException">Cancelled; nothing was moved into place.</exception>
    public static string? Extract(string archivePath, string dataFolder, DeploymentSettings limits, CancellationToken cancel)
    {
        string staging = dataFolder + "/" + StagingFolderName + "/" + Guid.NewGuid().ToString("N");
        try
        {
            // The staging folder is this class's own: a link found in its place is removed, never written through.
            if (DataFolderPaths.IsLink(dataFolder + "/" + StagingFolderName))
            {
                File.Delete(dataFolder + "/" + StagingFolderName);
                Log.Warning("UNZIP", $"removed a link that stood where the staging folder {StagingFolderName} goes");
            }
            var staged = Stage(archivePath, dataFolder, staging, limits, cancel);
            CheckDestinations(staged);
            cancel.ThrowIfCancellationRequested();
            FileSystem.WriteAllBytes(staging + ReadyMarkSuffix, [], flushToDisk: true);
            foreach (var file in staged)
            {
                FileSystem.CreateParentFolder(file.Final);
                File.Move(file.Staged, file.Final, overwrite: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
        finally
        {
            // The mark goes first: a staging folder without it is only ever deleted.
            Downloads.Quietly(() => FileSystem.DeleteFile(staging + ReadyMarkSuffix));
            Downloads.Quietly(() => FileSystem.DeleteFolder(staging, recursive: true));
            string parent = Path.GetDirectoryName(staging)!;
            if (FileSystem.FolderExists(parent) && !Directory.EnumerateFileSystemEntries(parent).Any()) Downloads.Quietly(() => FileSystem.DeleteFolder(parent, recursive: false));
        }
    }

    static List<StagedFile> Stage(string archivePath, string dataFolder, string staging, DeploymentSettings limits, CancellationToken cancel)
    {
        using var archive = ZipFile.OpenRead(archivePath);
        CheckSizes(archive, new FileInfo(archivePath).Length, limits);
        var paths = new DataFolderPaths(dataFolder);
        var staged = new List<StagedFile>();
        long unpacked = 0;
        foreach (var entry in archive.Entries)
        {
            cancel.ThrowIfCancellationRequested();
            if (IsLink(entry))
            {
                Refuse(entry.FullName, "it is a link");
                continue;
            }
            if (!SafePath.TryCombine(dataFolder, entry.FullName, out string final) || final.TrimEnd('/').Length <= dataFolder.TrimEnd('/').Length)
            {
                Refuse(entry.FullName, "it would land outside the data folder");
                continue;
            }
            string relative = final[(dataFolder.TrimEnd('/').Length + 1)..].TrimEnd('/');
            if (!paths.TryResolve(relative, out _, out string reason))
                throw new IOException($"the entry {entry.FullName} cannot be installed: {reason}");
            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\')) continue;
            string target = staging + "/" + relative;
            unpacked += Write(entry, target, limits.MaxUnpackedBytes - unpacked, cancel);
            staged.Add(new StagedFile(target, final));
        }
        return staged;
    }

    /// <summary>Refuses a zip bomb from what its directory declares, before anything is written.</summary>
    static void CheckSizes(ZipArchive archive, long packed, DeploymentSettings limits)
    {
        long declared = 0;
        foreach (var entry in archive.Entries) declared += entry.Length;
        if (declared > limits.MaxUnpackedBytes)
            throw new InvalidDataException($"it would unpack to {declared} bytes, more than the limit of {limits.MaxUnpackedBytes}");
        if (declared >= limits.RatioCheckedFromBytes && declared > limits.MaxUnpackRatio * Math.Max(packed, 1))
            throw new InvalidDataException($"it would unpack {packed} bytes to {declared}, more than {limits.MaxUnpackRatio} times as many");
    }

    /// <summary>Writes one entry, holding it to its recorded size, the bytes left under the limit, and its CRC-32.</summary>
    static long Write(ZipArchiveEntry entry, string target, long allowed, CancellationToken cancel)
    {
        var buffer = new byte[BufferSize];
        long written = 0;
        var crc = new System.IO.Hashing.Crc32();
        using (var input = entry.Open())
        using (var output = FileSystem.Create(target))
        {
            int read;
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                cancel.ThrowIfCancellationRequested();
                written += read;
                if (written > entry.Length || written > allowed)
                    throw new InvalidDataException($"the entry {entry.FullName} holds more than the {entry.Length} bytes it declares");
                crc.Append(buffer.AsSpan(0, read));
                output.Write(buffer, 0, read);
            }
            // On the disk before any rename, so a crash after the moves never leaves a final name on missing bytes.
            output.Flush(flushToDisk: true);
        }
        if (written != entry.Length)
            throw new InvalidDataException($"the entry {entry.FullName} holds {written} bytes, it declares {entry.Length}");
        uint actual = crc.GetCurrentHashAsUInt32();
        if (actual != entry.Crc32)
            throw new InvalidDataException($"the entry {entry.FullName} is damaged: its checksum is {actual:x8}, the archive records {entry.Crc32:x8}");
        return written;
    }

    /// <summary>Makes sure every move can be done before the first one: no folder stands where a file goes, no file where a folder goes.</summary>
    static void CheckDestinations(List<StagedFile> staged)
    {
        foreach (var file in staged)
        {
            if (FileSystem.FolderExists(file.Final)) throw new IOException($"a folder stands at {file.Final}, where the archive has a file");
            for (string? parent = Path.GetDirectoryName(file.Final); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
            {
                if (FileSystem.FolderExists(parent)) break;
                if (FileSystem.FileExists(parent)) throw new IOException($"a file stands at {parent}, where the archive has a folder");
            }
        }
    }

    static bool IsLink(ZipArchiveEntry entry) => ((entry.ExternalAttributes >> 16) & UnixFileTypeMask) == UnixSymbolicLink;

    static void Refuse(string name, string why) => Log.Warning("UNZIP", $"refused archive entry '{name}': {why}");
}
