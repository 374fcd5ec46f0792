/*
 * Checks that a ReproducibleZip depends only on its entries. Sample fills one with the same three
 * entries forwards or backwards; the tests compare the resulting bytes, read them with ZipArchive,
 * and unpack them with the unzip tool. Paths that are not plain relative ones must be refused when
 * they are added.
 */
using System.IO.Compression;

namespace Pinwheel.Content.Tests.Formats;

public sealed class ReproducibleZipTests
{
    static ReproducibleZip Sample(bool reversed)
    {
        // Neither this order nor its reverse is path order, so the sorted result must come from
        // ReproducibleZip itself.
        var entries = new (string, byte[])[] { ("mainapp/b.txt", "b"u8.ToArray()), ("lua/lua.unity3d", new byte[5000]), ("mainapp/a.txt", "a"u8.ToArray()) };
        var zip = new ReproducibleZip();
        foreach (var (path, content) in reversed ? entries.Reverse() : entries) zip.Add(path, content);
        return zip;
    }

    [Fact]
    public void The_same_entries_in_any_order_give_the_same_bytes_in_path_order_with_a_fixed_time()
    {
        byte[] first = Sample(reversed: false).ToBytes();
        Assert.Equal(first, Sample(reversed: true).ToBytes());

        using var archive = new ZipArchive(new MemoryStream(first));
        Assert.Equal(["lua/lua.unity3d", "mainapp/a.txt", "mainapp/b.txt"], archive.Entries.Select(e => e.FullName));
        // A zip entry's time carries no time zone and ZipArchive adds the local offset, so only
        // the clock time is compared.
        Assert.All(archive.Entries, e => Assert.Equal(ReproducibleZip.EntryTime.DateTime, e.LastWriteTime.DateTime));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Unzip_reads_the_archive_into_readable_files()
    {
        using var folder = new TempFolder();
        string zipFile = folder.Write("p.zip", Sample(reversed: false).ToBytes());
        var unzip = System.Diagnostics.Process.Start("unzip", ["-q", zipFile, "-d", folder["out"]])!;
        unzip.WaitForExit();
        Assert.Equal(0, unzip.ExitCode);
        Assert.Equal("b", File.ReadAllText(folder["out/mainapp/b.txt"]));
        // These flags are mode 644: the owner may write, everyone may read.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead,
            File.GetUnixFileMode(folder["out/mainapp/b.txt"]));
    }

    /// <summary>
    /// An absolute path, a parent step, a backslash and an empty segment; Add itself throws, before
    /// any archive is written.
    /// </summary>
    [Theory]
    [InlineData("/abs.txt")]
    [InlineData("a/../b.txt")]
    [InlineData("a\\b.txt")]
    [InlineData("a//b.txt")]
    public void Refuses_paths_that_would_unpack_outside_or_oddly(string path) =>
        Assert.Throws<ArgumentException>(() => new ReproducibleZip().Add(path, []));
}
