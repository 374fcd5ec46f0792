/*
 * Checks UrlReader against files on disk, entries inside zip packages and a live local HTTP
 * server. Tests pass URLs to ReadToEnd, which starts the read and runs frames until it is done,
 * and then compare the error, text or bytes with what was expected. The server is shared by the
 * tests of the class, while frames and temporary folder are new for each test, since xunit builds
 * a new instance every time.
 */
using System.IO.Compression;
using Pinwheel.Tests;

namespace Pinwheel.Net.Tests;

public sealed class UrlReaderTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    readonly TestHttpServer _server = fixture.Server;
    readonly NetworkFrames _frames = new();
    readonly TempFolder _temp = new();

    public void Dispose()
    {
        _frames.Dispose();
        _temp.Dispose();
    }

    UrlReader ReadToEnd(string url)
    {
        var reader = UrlReader.Read(url);
        // No read may finish inside Read itself, not even for a missing file or a bad URL: the
        // outcome shows only once frames have run.
        Assert.False(reader.IsDone);
        _frames.RunUntil(() => reader.IsDone);
        return reader;
    }

    [Fact]
    public void Reads_plain_paths_file_urls_and_jar_urls()
    {
        string assets = _temp.File("install/assets");
        Directory.CreateDirectory(assets);
        // The file begins with a byte order mark that the expected text lacks, so the reader has
        // to strip it.
        File.WriteAllText(Path.Combine(assets, "config.json"), "\uFEFF{\"wrapVersion\":3}");
        string package = _temp.File("app.apk");
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
            using (var entry = new StreamWriter(zip.CreateEntry("assets/mainapp.txt").Open()))
                entry.Write("a.lua|0123");

        string config = Path.Combine(assets, "config.json").Replace('\\', '/');
        // The third case names a plain folder where a package would stand, and the part after "!/"
        // is then looked up inside that folder.
        var cases = new[]
        {
            (config, "{\"wrapVersion\":3}"),
            ("file://" + config, "{\"wrapVersion\":3}"),
            ("jar:file://" + _temp.File("install").Replace('\\', '/') + "!/assets/config.json", "{\"wrapVersion\":3}"),
            ("jar:file://" + package.Replace('\\', '/') + "!/assets/mainapp.txt", "a.lua|0123"),
        };
        foreach (var (url, text) in cases)
        {
            using var reader = ReadToEnd(url);
            Assert.Null(reader.Error);
            Assert.Equal(text, reader.Text);
        }
    }

    [Fact]
    public void Missing_files_are_errors_with_a_clear_text()
    {
        string package = _temp.File("app.apk");
        // Opening and closing the archive leaves a valid zip without entries, so the third case
        // fails on the entry and not on the package.
        using (ZipFile.Open(package, ZipArchiveMode.Create)) { }
        var cases = new[]
        {
            (_temp.File("missing.txt"), "file not found"),
            ("file://" + _temp.File("no/such/folder/x.txt"), "file not found"),
            ("jar:file://" + package + "!/assets/x.txt", "no entry 'assets/x.txt'"),
            ("jar:file://" + _temp.File("config.json") + "!/x", "file not found"),
            ("jar:file://" + package, "names its entry"),
        };
        foreach (var (url, mention) in cases)
        {
            using var reader = ReadToEnd(url);
            Assert.StartsWith($"Cannot read '{url}'", reader.Error);
            Assert.Contains(mention, reader.Error);
            Assert.Empty(reader.Bytes);
        }
    }

    [Theory]
    [InlineData("/bytes/1000", null)]
    [InlineData("/status/404", "HTTP/1.1 404 Not Found")]
    public void Reads_http_urls(string path, string? error)
    {
        using var reader = ReadToEnd(_server.Url(path));
        Assert.Equal(error, reader.Error);
        // WebRequest keeps the body of an error answer, but here a 404 must leave Bytes empty.
        if (error == null) Assert.Equal(TestHttpServer.Pattern(1000), reader.Bytes);
        else Assert.Empty(reader.Bytes);
    }
}
