/*
 * Pins down two text formats: the file list, with a path and a digest on each line, and the
 * package meta file, with a digest and a size. Both are checked by parsing, by writing and by
 * reading back what was written, and malformed input must raise a specific exception type. Digests
 * are also held against known MD5 values and the md5sum tool.
 */
namespace Pinwheel.Content.Tests.Formats;

public sealed class FileListAndMetaTests
{
    [Fact]
    public void Parses_lists_as_the_updater_reads_them()
    {
        // The carriage return, the empty line, the two-character line, the spaces around the
        // digest and the third field must all leave no trace, while the space inside the path must
        // survive.
        string text = "lua/lua_comm.unity3d|0123456789abcdef0123456789abcdef\r\n" +
                      "\n" +
                      "ab\n" +
                      "mainapp/a b.png| fedcba9876543210fedcba9876543210 |extra\n";
        Assert.Equal(
            [
                new FileListEntry("lua/lua_comm.unity3d", "0123456789abcdef0123456789abcdef"),
                new FileListEntry("mainapp/a b.png", "fedcba9876543210fedcba9876543210"),
            ],
            FileList.Parse(text));
    }

    [Fact]
    public void A_line_without_a_bar_is_an_error_naming_the_line()
    {
        var e = Assert.Throws<ContentFormatException>(() =>
            FileList.Parse("a|0123456789abcdef0123456789abcdef\nmainapp/b.png 0123\n"));
        Assert.Contains("line 2", e.Message);
        Assert.Contains("mainapp/b.png 0123", e.Message);
    }

    [Fact]
    public void Writes_one_line_per_entry_and_reads_back_the_same()
    {
        var entries = new[]
        {
            new FileListEntry("material/一/x.png", ContentDigest.OfBytes("x"u8)),
            new FileListEntry("lua/lua.unity3d", ContentDigest.OfBytes([])),
        };
        string text = FileList.Format(entries);
        // Entries keep the order given, unsorted, and the last line ends in a newline too. The
        // digests are the MD5 of "x" and of no bytes at all.
        Assert.Equal("material/一/x.png|9dd4e461268c8034f5c8564e155c67a6\nlua/lua.unity3d|d41d8cd98f00b204e9800998ecf8427e\n", text);
        Assert.Equal(entries, FileList.Parse(text));
    }

    /// <summary>
    /// A bar or newline in the path would read back as another field or line. The other rows are an
    /// empty path, an upper-case digest and a short one.
    /// </summary>
    [Theory]
    [InlineData("a|b", "0123456789abcdef0123456789abcdef")]
    [InlineData("a\nb", "0123456789abcdef0123456789abcdef")]
    [InlineData("", "0123456789abcdef0123456789abcdef")]
    [InlineData("a", "0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("a", "0123")]
    public void Refuses_to_write_an_entry_the_list_cannot_carry(string path, string digest) =>
        Assert.Throws<ArgumentException>(() => FileList.Format([new FileListEntry(path, digest)]));

    [Fact]
    public void Digests_equal_md5sum_and_meta_files_round_trip()
    {
        using var folder = new TempFolder();
        var bytes = new byte[300_001];
        // A fixed seed gives the same bytes on each run.
        new Random(11).NextBytes(bytes);
        string file = folder.Write("mainapp.zip", bytes);

        var meta = PackageMeta.OfFile(file);
        Assert.Equal(ProcessRun.Md5Sum(file), meta.Digest);
        Assert.Equal(ContentDigest.OfBytes(bytes), meta.Digest);
        Assert.Equal(meta.Digest + "|300001", meta.Format());
        Assert.Equal(meta, PackageMeta.Parse(meta.Format() + "\n"));
    }

    /// <summary>
    /// In order: no size, a field too many, a negative size, and a size in exponent form.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcdef|12|3")]
    [InlineData("0123456789abcdef0123456789abcdef|-12")]
    [InlineData("0123456789abcdef0123456789abcdef|1e3")]
    public void Malformed_meta_files_are_errors(string text) =>
        Assert.Throws<ContentFormatException>(() => PackageMeta.Parse(text));
}
