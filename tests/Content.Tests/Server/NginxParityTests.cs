/*
 * Serves one temporary tree from nginx and from StaticContentServer side by side, sends both the
 * same requests, and compares status, length, content range and body. Fetch reduces a response to
 * those four values. The usings are disposed in reverse order, so both servers stop before the
 * tree they serve goes away.
 */
using System.Net;
using System.Net.Http.Headers;
using Pinwheel.ContentServer;

namespace Pinwheel.Content.Tests.Server;

/// <summary>The same tree behind nginx answers the same bytes, so any static web server can host content.</summary>
public sealed class NginxParityTests
{
    [Fact]
    public async Task Nginx_and_the_content_server_answer_the_same_bytes_lengths_and_ranges()
    {
        using var tree = new TempFolder();
        var archive = new byte[70_000];
        new Random(3).NextBytes(archive);
        tree.Write("ios/production/5/paint1.zip", archive);
        // The meta text is computed from the archive on disk, so the archive has to be written
        // first.
        tree.Write("ios/production/5/paint1.zip.txt", PackageMeta.OfFile(tree["ios/production/5/paint1.zip"]).Format());
        tree.Write("ios/production/5/paint1/pics/一.png", archive[..1234]);

        using var nginx = NginxServer.Start(tree.Path);
        await using var server = await StaticContentServer.StartAsync(new ContentServerOptions { Root = tree.Path });
        // Without automatic decompression, bodies and lengths are seen as they were sent.
        using var http = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None });

        // The escaped name is the UTF-8 form of 一.png. Of the 70000 bytes, the three ranges ask
        // for 4000 from the middle (100 to 4099, both included), the last 10, and the 1000 from
        // offset 69000 to the end.
        var cases = new (string Path, RangeHeaderValue? Range)[]
        {
            ("ios/production/5/paint1.zip", null),
            ("ios/production/5/paint1.zip.txt?ran=20261223", null),
            ("ios/production/5/paint1/pics/%E4%B8%80.png", null),
            ("ios/production/5/paint1.zip", new RangeHeaderValue(100, 4099)),
            ("ios/production/5/paint1.zip", new RangeHeaderValue(null, 10)),
            ("ios/production/5/paint1.zip", new RangeHeaderValue(69_000, null)),
            ("ios/production/5/absent.zip", null),
        };
        foreach (var (path, range) in cases)
        {
            var ours = await Fetch(http, new Uri(server.BaseUrl, path), range);
            var theirs = await Fetch(http, new Uri(nginx.BaseUrl, path), range);
            Assert.True(ours.Status == theirs.Status, $"{path} {range}: status {ours.Status} here, {theirs.Status} from nginx");
            // Error pages are each server's own, so for a missing file only the status has to
            // agree.
            if (ours.Status == HttpStatusCode.NotFound) continue;
            Assert.Equal(theirs.Length, ours.Length);
            Assert.Equal(theirs.ContentRange, ours.ContentRange);
            Assert.Equal(theirs.Body, ours.Body);
        }
    }

    static async Task<(HttpStatusCode Status, long? Length, string? ContentRange, byte[] Body)> Fetch(
        HttpClient http, Uri url, RangeHeaderValue? range)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        // A null range leaves the request without a Range header.
        request.Headers.Range = range;
        using var response = await http.SendAsync(request);
        return (response.StatusCode, response.Content.Headers.ContentLength,
            response.Content.Headers.ContentRange?.ToString(), await response.Content.ReadAsByteArrayAsync());
    }
}
