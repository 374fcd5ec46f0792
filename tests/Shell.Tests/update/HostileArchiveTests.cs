/*
 * Serves made-up archives for the sub app paint2 and checks what DownloadSonApp leaves on disk.
 * Each case in the table plants something in the data folder, builds an archive and names a piece
 * of the expected error; Snapshot is compared before and after the failed download. The remaining
 * tests cover the .unpacking staging folder and a long entry name that must still install.
 * Archives come from Zip, whose first entry replaces an installed file, so that a half-done
 * install would change the snapshot.
 */
using System.IO.Compression;
using System.Text;
using Pinwheel.Content;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Update;

/// <summary>
/// Damaged and hostile package archives, made here and served in place of a sub app's archive: each fails the
/// download with an error that says why, and leaves the installed files and the stored list byte for byte as they
/// were, with nothing written outside the data folder; the next good download then installs.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class HostileArchiveTests
{
    const string Page = "lua/lua_paint2.unity3d";

    /// <summary>
    /// Plant runs on the installed rig before the snapshots are taken, Archive runs after them, and
    /// Error need only be contained in a line logged at error level.
    /// </summary>
    sealed record Hostile(Action<UpdaterRig> Plant, Func<UpdaterRig, byte[]> Archive, string Error);

    /// <summary>
    /// The archives get a matching meta file, so its digest and length cannot be what fails them.
    /// The 300-character name is over the 255 bytes that common file systems allow for one name,
    /// and the 1 GiB of zeros compresses to about a thousandth of its size.
    /// </summary>
    static readonly Dictionary<string, Hostile> Cases = new()
    {
        ["a flipped entry byte (the meta file matches the damaged archive)"] = new(_ => { }, _ => Flipped(), "is damaged: its checksum"),
        ["a 1 GiB entry in a 1 MB archive"] = new(_ => { }, _ => Zip(("paint2/zeros.bin", null, 1L << 30)), "times as many"),
        ["a 300-byte entry name"] = new(_ => { }, _ => Zip(("paint2/" + new string('n', 300), Encoding.UTF8.GetBytes("x"), 0)), "nothing installed"),
        ["a file where a folder stands"] = new(_ => { }, _ => Zip(("paint2/pages", Encoding.UTF8.GetBytes("x"), 0)), "a folder stands at"),
        ["a folder where a file stands"] = new(_ => { }, _ => Zip(("paint2raw/sound.txt/inner.txt", Encoding.UTF8.GetBytes("x"), 0)), "a file stands at"),
        ["a link to a file planted in the data folder"] = new(rig => File.CreateSymbolicLink(rig.DataFile("paint2/planted.txt"), Outside(rig) + "/target.txt"),
            _ => Zip(("paint2/planted.txt", Encoding.UTF8.GetBytes("through the link"), 0)), "symbolic link"),
        ["a link to a folder planted in the data folder"] = new(rig => Directory.CreateSymbolicLink(rig.DataFile("paint2/linked"), Outside(rig)),
            _ => Zip(("paint2/linked/target.txt", Encoding.UTF8.GetBytes("through the link"), 0)), "symbolic link"),
    };

    /// <summary>
    /// Only the names go to the test runner; the test looks up the delegates in Cases by name.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_hostile_archive_fails_and_changes_nothing(string name)
    {
        var hostile = Cases[name];
        using var rig = Installed();
        Directory.CreateDirectory(Outside(rig));
        File.WriteAllText(Outside(rig) + "/target.txt", "outside");
        hostile.Plant(rig);
        // Taken after planting, so a planted link belongs to the expected state and must itself
        // survive the failed download.
        var before = Snapshot(rig.Data);
        var outside = Snapshot(Outside(rig));
        // WriteArchive overwrites paint2.zip, so the good bytes have to be read first.
        var good = File.ReadAllBytes(rig.Version.File("paint2.zip"));
        rig.Version.WriteArchive("paint2", hostile.Archive(rig));

        rig.Updater.DownloadSonApp("paint2", 0);
        rig.RunUntilCall("fail paint2");

        Assert.DoesNotContain("complete paint2", rig.Calls);
        Assert.True(rig.Log.Contains(hostile.Error, LogLevel.Error), name + ": " + string.Join("\n", rig.Log.Texts(LogLevel.Error)));
        Assert.Equal(before, Snapshot(rig.Data));
        Assert.Equal(outside, Snapshot(Outside(rig)));

        rig.Calls.Clear();
        // What the case planted is still in the data folder here; the good archive must install
        // beside it.
        rig.Version.WriteArchive("paint2", good);
        rig.Updater.DownloadSonApp("paint2", 0);
        rig.RunUntilCall("complete paint2");
    }

    [Fact]
    public void A_link_planted_where_the_staging_folder_goes_is_removed_not_written_through()
    {
        using var rig = Installed();
        Directory.CreateDirectory(Outside(rig));
        Directory.CreateSymbolicLink(rig.DataFile(".unpacking"), Outside(rig));
        rig.Version.WriteArchive("paint2", Zip(("paint2/pages/new.txt", Encoding.UTF8.GetBytes("new"), 0)));
        rig.Updater.DownloadSonApp("paint2", 0);
        rig.RunUntilCall("complete paint2");
        // Enumerating a missing folder throws, so this also shows that removing the link left its
        // target folder standing.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Outside(rig)));
        Assert.Equal("new", File.ReadAllText(rig.DataFile("paint2/pages/new.txt")));
        Assert.False(Directory.Exists(rig.DataFile(".unpacking")));
    }

    [Fact]
    public void An_entry_name_near_the_file_system_limit_is_installed()
    {
        using var rig = Installed();
        // The last part of the path is 250 bytes long, just under the usual limit of 255 for one
        // name.
        string path = "paint2/" + new string('n', 250);
        rig.Version.WriteArchive("paint2", Zip((path, Encoding.UTF8.GetBytes("long"), 0)));
        rig.Updater.DownloadSonApp("paint2", 0);
        rig.RunUntilCall("complete paint2");
        Assert.Equal("changed page", File.ReadAllText(rig.DataFile(Page)));
        Assert.Equal("long", File.ReadAllText(rig.DataFile(path)));
    }

    [Fact]
    public void Staging_left_by_an_unpack_that_a_crash_ended_is_removed_at_start_with_one_line()
    {
        using var rig = Installed();
        Directory.CreateDirectory(rig.DataFile(".unpacking/0123/paint2/pages"));
        File.WriteAllText(rig.DataFile(".unpacking/0123/paint2/pages/page00.txt"), "half unpacked");
        // The staging files are left out because they are meant to disappear; everything else must
        // stay the same.
        var before = Snapshot(rig.Data).Where(f => !f.Key.StartsWith(".unpacking")).ToDictionary();
        // With the old updater destroyed, reading Instance below brings up a new one, and its
        // start does the cleaning that is checked.
        EngineObject.DestroyImmediate(rig.Updater.SceneObject);

        Assert.NotNull(AppUpdateAndDownloader.Instance);
        Assert.False(Directory.Exists(rig.DataFile(".unpacking")));
        Assert.Equal(before, Snapshot(rig.Data));
        Assert.Single(rig.Log.Texts(), t => t.Contains("removed the unfinished unpacking"));
    }

    static UpdaterRig Installed() => UpdaterRig.Installed();

    /// <summary>
    /// Gives only the path. Callers must create the folder before they take a snapshot of it, since
    /// enumerating a missing folder throws.
    /// </summary>
    static string Outside(UpdaterRig rig) => rig.Root + "/outside";

    /// <summary>Every file under the folder (links as their target's text) with its bytes.</summary>
    internal static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Where(f => File.Exists(f) || new FileInfo(f).LinkTarget is not null)
            .Where(f => Path.GetFileName(f) is not ("preferences.json" or "native-sdk-events.jsonl"))
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => new FileInfo(f).LinkTarget is { } target ? "link to " + target : ContentDigest.OfFile(f));

    /// <summary>An archive whose first entry is a changed installed file (so a partial install shows), then the given entries; a null body is that many zero bytes.</summary>
    static byte[] Zip(params (string Name, byte[]? Body, long Zeros)[] entries)
    {
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            (string Name, byte[]? Body, long Zeros) changed = (Page, Encoding.UTF8.GetBytes("changed page"), 0);
            // DistinctBy keeps the first of equal names, so an entry named like Page would be
            // dropped in favour of the changed page.
            foreach (var (name, body, zeros) in entries.Prepend(changed).DistinctBy(e => e.Name))
            {
                // Given bodies are stored uncompressed so that their bytes can be found in the
                // archive, which Flipped relies on; runs of zeros are compressed to make a small
                // archive with a huge entry.
                using var stream = zip.CreateEntry(name, body is null ? CompressionLevel.Optimal : CompressionLevel.NoCompression).Open();
                if (body is not null) stream.Write(body);
                var block = new byte[1 << 20];
                // Writes in blocks of 1 MiB, so 1L << 30 zeros take 1024 writes and never sit in
                // memory together; a count of 0 writes nothing.
                for (long left = zeros; left > 0; left -= block.Length) stream.Write(block, 0, (int)Math.Min(left, block.Length));
            }
        }
        // The zip's directory is written when the ZipArchive is disposed, so the bytes may be
        // taken only after the using block.
        return output.ToArray();
    }

    /// <summary>
    /// Finds the stored body by its first 64 bytes and changes one byte 50,000 further on, well
    /// inside the 100,000. The entry's checksum was computed before that, so it no longer fits,
    /// although the meta file written later matches the damaged archive. The fixed seed makes the
    /// same archive on each run.
    /// </summary>
    static byte[] Flipped()
    {
        var body = new byte[100_000];
        new Random(3).NextBytes(body);
        byte[] archive = Zip(("paint2/noise.bin", body, 0));
        int at = archive.AsSpan().IndexOf(body.AsSpan(0, 64));
        archive[at + 50_000] ^= 0x5A;
        return archive;
    }
}
