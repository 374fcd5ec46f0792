/*
 * Checks how MultiWebrequest splits a file into ranged requests, joins the blocks and reports
 * failure. Layout is tested alone as plain arithmetic; the other tests run a whole download,
 * polled as a wait condition while the host steps frames. DownloadFixture's server gives proper
 * answers and a 503, while OddHttpServer gives answers that break the range contract. Failures are
 * read from IsError and from log lines starting with "MultiWebRequest:".
 */
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Download;

public class MultiWebrequestTests
{
    /// <summary>
    /// In these rows a block's share is size / blocks rounded up, and blocks left with no bytes are
    /// dropped: 5 bytes in 4 blocks gives a share of 2 and blocks of 2, 2 and 1. Ranges before the
    /// last end at share * block count - 1, here 2 * 3 - 1 = 5, which may lie past the file's end;
    /// the last ends at size - 1. An empty file still gets one block.
    /// </summary>
    public static TheoryData<int, int, int[], int[], long[]> Layouts => new()
    {
        // size, blocks asked, starts, byte counts, range ends (-1: no range)
        { 1000, 3, [0, 334, 668], [334, 334, 332], [1001, 1001, 999] },
        { 1000, 1, [0], [1000], [999] },
        { 5, 4, [0, 2, 4], [2, 2, 1], [5, 5, 4] },
        { 4, 4, [0, 1, 2, 3], [1, 1, 1, 1], [3, 3, 3, 3] },
        { 2, 8, [0, 1], [1, 1], [1, 1] },
        { 0, 4, [0], [0], [-1] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Blocks_cover_the_file_and_every_block_delivers_at_least_a_byte(int size, int blocks, int[] starts, int[] counts, long[] ends)
    {
        var layout = MultiWebrequest.Layout(size, blocks);
        Assert.Equal(starts, layout.Select(b => b.Start));
        Assert.Equal(counts, layout.Select(b => b.Count));
        Assert.Equal(ends, layout.Select(b => b.RangeEnd));
        Assert.Equal(size, layout.Sum(b => b.Count));
    }

    [Theory]
    [InlineData(1000, 3)]
    [InlineData(1_000_003, 4)]
    [InlineData(5, 4)]
    [InlineData(0, 4)]
    public void Parallel_ranges_rebuild_the_file_byte_for_byte(int size, int blocks)
    {
        using var f = new DownloadFixture();
        var bytes = f.Serve("big.bin", size);
        using (var download = new MultiWebrequest(f.Url("big.bin"), f.Local("big.bin"), size, blocks))
        {
            f.WaitFor(download);
            Assert.False(download.IsError);
            Assert.Equal(1f, download.Progress);
        }
        // Read after the inner using has disposed the download.
        Assert.Equal(bytes, File.ReadAllBytes(f.Local("big.bin")));
        var ranges = f.Server.RequestLogOnceAnswered(TimeSpan.FromSeconds(20)).Select(r => r.Range).ToList();
        // Requests may arrive in any order, so the ranges are sorted first. They overlap: the
        // first block asks for 0-1001 though its share is 334 bytes.
        if (size == 1000) Assert.Equal(["bytes=0-1001", "bytes=334-1001", "bytes=668-999"], ranges.Order());
        if (size == 0) Assert.Equal([null], ranges);
    }

    /// <summary>
    /// The server sends all 1000 bytes with the default status 200 to each ranged request, which
    /// must count as an error and not as block data.
    /// </summary>
    [Fact]
    public void A_server_that_ignores_the_range_fails_the_download_with_a_clear_line()
    {
        using var f = new DownloadFixture();
        var body = new byte[1000];
        using var server = new OddHttpServer(async c =>
        {
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body);
        });
        using var log = Log.Capture();
        using var download = new MultiWebrequest(server.Url("big.bin"), f.Local("big.bin"), 1000, 3);
        f.WaitFor(download);
        Assert.True(download.IsError);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("MultiWebRequest:") && e.Text.Contains("ignored the range"));
    }

    /// <summary>
    /// 204 brings no body at all; 206 brings 10 bytes where a block needs 334 or 332. A success
    /// status alone must not pass.
    /// </summary>
    [Theory]
    [InlineData(204)]
    [InlineData(206)]
    public void A_ranged_answer_without_the_block_s_bytes_fails_the_download(int status)
    {
        using var f = new DownloadFixture();
        using var server = new OddHttpServer(async c =>
        {
            c.Response.StatusCode = status;
            if (status == 204) return;
            // The right range, announced and sent only in part: the body ends well before the block's share.
            string start = c.Request.Headers["Range"]!["bytes=".Length..].Split('-')[0];
            // The header matches the body sent, so for start 334 it reads "bytes 334-343/1000";
            // the shortfall against the block is the one thing wrong.
            c.Response.Headers["Content-Range"] = $"bytes {start}-{int.Parse(start) + 9}/1000";
            c.Response.ContentLength64 = 10;
            await c.Response.OutputStream.WriteAsync(new byte[10]);
        });
        using var log = Log.Capture();
        using var download = new MultiWebrequest(server.Url("big.bin"), f.Local("big.bin"), 1000, 3);
        f.WaitFor(download);
        Assert.True(download.IsError);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("MultiWebRequest:" + status));
    }

    [Fact]
    public void A_block_that_fails_fails_the_download_with_its_status()
    {
        using var f = new DownloadFixture();
        f.Serve("big.bin", 1000);
        // With Times = 1 a single 503 among the three block requests is enough to fail the whole
        // download.
        f.Server.AddFault(new Pinwheel.ContentServer.FaultRule("/big.bin") { Status = 503, Times = 1 });
        using var log = Log.Capture();
        using var download = new MultiWebrequest(f.Url("big.bin"), f.Local("big.bin"), 1000, 3);
        f.WaitFor(download);
        Assert.True(download.IsError, string.Join("\n", log.Texts()) + string.Join("\n", f.Server.RequestLog));
        Assert.Contains(log.Entries, e => e.Text.StartsWith("MultiWebRequest:") && e.Text.Contains("503"));
    }
}
