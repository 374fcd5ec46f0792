/*
 * Checks a finished content tree from its files alone and gathers the problems as messages, so
 * that one run can report many. Verify uses FindRoots to collect the folders that hold package
 * lists and passes each to VerifyRoot. That method reads the archives first, because the digests
 * ReadArchive gathers are what the lists are later compared with. CheckBundle serves both bundles
 * inside archives and loose ones. ContentBuilder runs this on its staging folder before publishing
 * it.
 */
using System.IO.Compression;
using Pinwheel.Content;

namespace Pinwheel.ContentTool;

/// <summary>
/// Checks content trees: in every folder that holds package lists (a build, a packaged-assets folder, each
/// version folder of a server tree) every listed file exists, loose or inside one of the folder's archives, with
/// its listed digest; every meta file matches its archive's digest and size; every archive and bundle is whole.
/// </summary>
public static class ContentVerifier
{
    /// <summary>
    /// Counted from the folder given to Verify, which has depth 0. In a build's output,
    /// "server/android/test/3" is at depth 4, within the limit.
    /// </summary>
    const int MaxDepth = 6;

    /// <returns>The problems found, each naming its file; empty when all is well.</returns>
    public static IReadOnlyList<string> Verify(string folder, Progress progress)
    {
        folder = Path.GetFullPath(folder);
        if (!Directory.Exists(folder)) return [$"{folder}: no such folder"];
        // The walk is finished first because the progress needs the number of folders.
        var roots = FindRoots(folder, 0).ToList();
        // Finding nothing to check is reported as a problem, so a wrong path does not pass as a
        // good tree.
        if (roots.Count == 0) return [$"{folder}: no package lists (NAME.txt beside NAME.zip or NAME.zip.txt) in it or below it"];
        var problems = new List<string>();
        progress.Start("verifying", roots.Count);
        foreach (var root in roots)
        {
            VerifyRoot(root, Path.GetRelativePath(folder, root).Replace('\\', '/'), problems);
            progress.Step(Path.GetRelativePath(folder, root));
        }
        return problems;
    }

    static IEnumerable<string> FindRoots(string folder, int depth)
    {
        // A folder with lists is still searched further, so nested ones are found too. Folders at
        // MaxDepth are examined, but not those below them.
        if (ListsIn(folder).Any()) yield return folder;
        if (depth == MaxDepth) yield break;
        foreach (var sub in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
            if (!Path.GetFileName(sub).StartsWith('.'))
                foreach (var root in FindRoots(sub, depth + 1)) yield return root;
    }

    /// <summary>
    /// A text file counts as a list when its archive or that archive's meta file lies beside it:
    /// "shop.txt" needs "shop.zip" or "shop.zip.txt". Other text files are ignored.
    /// </summary>
    static IEnumerable<string> ListsIn(string folder) =>
        Directory.GetFiles(folder, "*.txt").Order(StringComparer.Ordinal).Where(list =>
        {
            if (list.EndsWith(".zip.txt", StringComparison.Ordinal)) return false;
            string archive = list[..^".txt".Length] + ".zip";
            return File.Exists(archive) || File.Exists(archive + ".txt");
        });

    static void VerifyRoot(string root, string label, List<string> problems)
    {
        // The label is "." when the root is the verified folder itself; messages then show the
        // bare path instead of "./path".
        string Name(string path) => label == "." ? path : label + "/" + path;
        // Maps a path to its digest across all archives of the folder, since the main app's one
        // list covers three archives. If two archives hold the same path, the later one in ordinal
        // order counts.
        var archived = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var archive in Directory.GetFiles(root, "*.zip").Order(StringComparer.Ordinal))
            ReadArchive(archive, Name(Path.GetFileName(archive)), archived, problems);

        foreach (var meta in Directory.GetFiles(root, "*.zip.txt").Order(StringComparer.Ordinal))
        {
            string archive = meta[..^".txt".Length];
            string metaName = Name(Path.GetFileName(meta));
            try
            {
                var expected = PackageMeta.Parse(File.ReadAllText(meta));
                // The "is var" pattern matches whatever OfFile returns; it just names the value
                // for the comparison and the message.
                if (!File.Exists(archive)) problems.Add($"{metaName}: describes {Path.GetFileName(archive)}, which is missing");
                else if (PackageMeta.OfFile(archive) is var actual && actual != expected)
                    problems.Add($"{metaName}: says {expected.Format()}, the archive is {actual.Format()}");
            }
            catch (ContentFormatException e)
            {
                problems.Add($"{metaName}: {e.Message}");
            }
        }

        foreach (var list in ListsIn(root))
        {
            string listName = Name(Path.GetFileName(list));
            IReadOnlyList<FileListEntry> entries;
            try
            {
                entries = FileList.Parse(File.ReadAllText(list));
            }
            catch (ContentFormatException e)
            {
                problems.Add($"{listName}: {e.Message}");
                // Without parsed entries there is nothing to compare, so checking goes on with the
                // next list.
                continue;
            }
            foreach (var entry in entries)
            {
                string loose = Path.Combine(root, entry.Path);
                // A loose file takes precedence over an archived one. In a packaged-assets folder
                // the files exist just inside the archives, so the digests come from there.
                string? actual = File.Exists(loose) ? ContentDigest.OfFile(loose) : archived.GetValueOrDefault(entry.Path);
                if (actual is null) problems.Add($"{listName}: lists {entry.Path}, which is neither in the folder nor in its archives");
                else if (actual != entry.Digest) problems.Add($"{listName}: {entry.Path} has the digest {actual}, the list says {entry.Digest}");
            }
        }

        // Covers the bundles lying loose; ReadArchive has already checked those inside archives.
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            if (IsBundleName(Path.GetRelativePath(root, file).Replace('\\', '/')))
                CheckBundle(File.ReadAllBytes(file), Name(Path.GetRelativePath(root, file).Replace('\\', '/')), problems);
    }

    // Bundles end in ".unity3d"; a folder's manifest bundle is named after its folder ("mainapp/mainapp").
    static bool IsBundleName(string path)
    {
        var parts = path.Split('/');
        // "lua/ui.unity3d" matches by its ending and "mainapp/mainapp" by its repeated last part;
        // a lone "mainapp" has no folder part and does not match.
        return path.EndsWith(".unity3d", StringComparison.Ordinal) || parts.Length >= 2 && parts[^1] == parts[^2];
    }

    static void ReadArchive(string archive, string label, Dictionary<string, string> digests, List<string> problems)
    {
        try
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var entry in zip.Entries)
            {
                // Names ending in a slash are folder entries, which have no content to check.
                if (entry.FullName.EndsWith('/')) continue;
                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                byte[] bytes = copy.ToArray();
                if (System.IO.Hashing.Crc32.HashToUInt32(bytes) != entry.Crc32)
                {
                    problems.Add($"{label}: the entry {entry.FullName} is damaged (checksum)");
                    // The damaged entry gets no digest, so a list that names it also reports it as
                    // missing unless a loose copy exists.
                    continue;
                }
                digests[entry.FullName] = ContentDigest.OfBytes(bytes);
                if (IsBundleName(entry.FullName)) CheckBundle(bytes, $"{label}!{entry.FullName}", problems);
            }
        }
        catch (InvalidDataException e)
        {
            // Digests gathered before the failure stay in the map, and the other archives are
            // still read.
            problems.Add($"{label}: not a readable ZIP archive ({e.Message})");
        }
    }

    static void CheckBundle(byte[] bytes, string label, List<string> problems)
    {
        try
        {
            // Opening the bundle tests its format, with a new library for each check so that no
            // loaded state carries over.
            var bundle = AssetBundle.Open(bytes, new ContentLibrary(), label);
            bundle.Unload(false);
            // A bundle is itself a ZIP archive; this second pass reads each entry to its end and
            // compares the checksums.
            using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
            foreach (var entry in zip.Entries)
            {
                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                if (System.IO.Hashing.Crc32.HashToUInt32(copy.ToArray()) != entry.Crc32) problems.Add($"{label}: the entry {entry.FullName} is damaged (checksum)");
            }
        }
        catch (Exception e) when (e is ContentFormatException or InvalidDataException)
        {
            // Some messages already start with the label that was passed to Open, so it is added
            // just where it is absent.
            problems.Add(e.Message.StartsWith(label, StringComparison.Ordinal) ? e.Message : $"{label}: {e.Message}");
        }
    }
}
