using System.Text;
using Pinwheel.Content;

namespace Pinwheel.Tests.Shell.Update;

/// <summary>
/// One version folder of the content server ("android/test/3"), changed the way a new release changes it: new
/// file content with a list, an archive and a meta file that match.
/// </summary>
sealed class ServedVersion(string folder)
{
    public string Folder { get; } = folder;

    public string File(string relative) => Path.Combine(Folder, relative);

    public IReadOnlyList<FileListEntry> List(string package) => FileList.Parse(System.IO.File.ReadAllText(File(package + ".txt")));

    /// <summary>
    /// Gives the first <paramref name="count"/> files of the package's list new content, and rewrites its list
    /// and (but for the main app, which ships as three archives) its archive and meta file to match.
    /// </summary>
    /// <returns>The changed paths.</returns>
    public IReadOnlyList<string> Change(string package, int count, string mark = "v2")
    {
        var entries = List(package).ToList();
        if (count > entries.Count) throw new ArgumentOutOfRangeException(nameof(count), $"{package} lists only {entries.Count} files");
        for (int i = 0; i < count; i++)
        {
            byte[] bytes = [.. System.IO.File.ReadAllBytes(File(entries[i].Path)), .. Encoding.UTF8.GetBytes("\n" + mark)];
            System.IO.File.WriteAllBytes(File(entries[i].Path), bytes);
            entries[i] = entries[i] with { Digest = ContentDigest.OfBytes(bytes) };
        }
        WriteList(package, entries);
        if (package != "mainapp") WriteArchive(package, entries);
        return entries.Take(count).Select(e => e.Path).ToList();
    }

    public void WriteList(string package, IEnumerable<FileListEntry> entries) =>
        System.IO.File.WriteAllText(File(package + ".txt"), FileList.Format(entries));

    /// <summary>The package's archive of the listed files as served now, and its meta file.</summary>
    public void WriteArchive(string package, IEnumerable<FileListEntry> entries)
    {
        var zip = new ReproducibleZip();
        foreach (var entry in entries) zip.Add(entry.Path, System.IO.File.ReadAllBytes(File(entry.Path)));
        WriteArchive(package, zip.ToBytes());
    }

    /// <summary>Serves <paramref name="archive"/> as the package's archive, with a meta file that matches it.</summary>
    public void WriteArchive(string package, byte[] archive)
    {
        System.IO.File.WriteAllBytes(File(package + ".zip"), archive);
        System.IO.File.WriteAllText(File(package + ".zip.txt"), new PackageMeta(ContentDigest.OfBytes(archive), archive.Length).Format());
    }
}
