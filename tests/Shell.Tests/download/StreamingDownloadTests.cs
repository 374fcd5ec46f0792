/*
 * Checks two kinds of download request, one streaming the body to a file and one keeping it in
 * memory, by running frames until they finish. A test serves a body through the fixture, or
 * scripts an unusual reply with its own small server, and reads the result from the request's
 * error flag, its progress, the written file and the captured log. Faults and log captures are set
 * up before the request is created, so they are in place whenever it starts.
 */
using Pinwheel.ContentServer;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Download;

public class StreamingDownloadTests
{
    [Fact]
    public void A_streamed_file_arrives_whole_with_progress_reported_each_frame()
    {
        using var f = new DownloadFixture();
        // The 17 extra bytes keep the size from being a whole number of buffers, so a short last
        // piece must reach the file too.
        var bytes = f.Serve("pkg/mainapp.zip", 3 * SingleStreamingWebRequest.BufferSize + 17);
        var progress = new List<float>();
        var download = new SingleStreamingWebRequest(f.Url("pkg/mainapp.zip"), f.Local("mainapp.zip_"), 0);
        download.OnProgress = progress.Add;
        f.WaitFor(download);
        Assert.False(download.IsError);
        Assert.Equal(1f, download.Progress);
        // Disposed by hand rather than by a using declaration, so that the request is finished
        // with the file before the test reads the same path.
        download.Dispose();
        Assert.Equal(bytes, File.ReadAllBytes(f.Local("mainapp.zip_")));
        // Equality with its own sorted copy means that progress never falls; equal neighbours are
        // allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void The_announced_length_replaces_the_expected_size()
    {
        using var f = new DownloadFixture();
        f.Serve("a.bin", 1000);
        // The caller guesses 50,000 bytes for a 1000-byte file. Were the guess still the divisor
        // at the end, progress would stop at 1000 / 50,000 = 0.02 instead of 1.
        using var download = new SingleStreamingWebRequest(f.Url("a.bin"), f.Local("a.bin"), 50_000);
        f.RunUntil(() => download.Progress > 0 || download.IsError);
        f.WaitFor(download);
        Assert.False(download.IsError);
        Assert.Equal(1f, download.Progress);
    }

    [Fact]
    public void Without_a_content_length_progress_stays_zero_and_the_transfer_still_succeeds()
    {
        using var f = new DownloadFixture();
        var body = new byte[5000];
        using var server = new OddHttpServer(async c =>
        {
            c.Response.SendChunked = true;
            await c.Response.OutputStream.WriteAsync(body);
        });
        // With a chunked reply and an expected size of 0 there is no length to divide by, so
        // success shows in IsError and not in Progress.
        using var download = new SingleStreamingWebRequest(server.Url("x"), f.Local("x"), 0);
        f.WaitFor(download);
        Assert.False(download.IsError);
        Assert.Equal(0f, download.Progress);
        download.Dispose();
        Assert.Equal(5000, new FileInfo(f.Local("x")).Length);
    }

    [Theory]
    [InlineData(404, "SingleStreamingWebRequest:404")]
    [InlineData(500, "SingleStreamingWebRequest:500")]
    public void An_http_error_is_an_error_with_its_status_in_the_log(int status, string line)
    {
        using var f = new DownloadFixture();
        f.Serve("a.bin", 10);
        f.Server.AddFault(new FaultRule("/a.bin") { Status = status });
        using var log = Log.Capture();
        using var download = new SingleStreamingWebRequest(f.Url("a.bin"), f.Local("a.bin"), 10);
        f.WaitFor(download);
        Assert.True(download.IsError);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == line);
    }

    [Fact]
    public void A_partial_answer_to_a_plain_request_is_an_error()
    {
        using var f = new DownloadFixture();
        using var server = new OddHttpServer(async c =>
        {
            c.Response.StatusCode = 206;
            c.Response.AddHeader("Content-Range", "bytes 0-3/10");
            await c.Response.OutputStream.WriteAsync(new byte[4]);
        });
        using var log = Log.Capture();
        using var download = new SingleStreamingWebRequest(server.Url("x"), f.Local("x"), 10);
        f.WaitFor(download);
        // A status in the 2xx range is not enough: four bytes of ten must not pass for the whole
        // file.
        Assert.True(download.IsError);
        Assert.True(log.Contains("SingleStreamingWebRequest:206", LogLevel.Error));
    }

    [Fact]
    public void A_connection_dropped_mid_body_is_an_error_and_a_slow_server_is_waited_for()
    {
        using var f = new DownloadFixture();
        f.Serve("dropped.bin", 300_000);
        f.Serve("slow.bin", 1000);
        f.Server.AddFault(new FaultRule("/dropped.bin") { DropAfterBytes = 100_000 });
        var hold = new FaultRule("/slow.bin") { Hold = true };
        f.Server.AddFault(hold);
        using var dropped = new SingleStreamingWebRequest(f.Url("dropped.bin"), f.Local("dropped.bin"), 300_000);
        using var slow = new SingleStreamingWebRequest(f.Url("slow.bin"), f.Local("slow.bin"), 1000);
        f.WaitFor(dropped);
        // Once the server holds the request it has surely arrived, so the 60 frames that follow
        // test a silent server and not a request still on its way.
        f.RunUntil(() => hold.HeldCount == 1);
        f.Host.RunFrames(60);
        Assert.True(slow.KeepWaiting);
        hold.Release();
        f.WaitFor(slow);
        Assert.True(dropped.IsError);
        Assert.False(slow.IsError);
    }

    [Fact]
    public void A_simple_download_keeps_the_body_in_memory_and_reports_http_errors()
    {
        using var f = new DownloadFixture();
        var bytes = f.Serve("list.txt", 777);
        using var ok = new SimpleDownload(f.Url("list.txt"));
        using var missing = new SimpleDownload(f.Url("nope.txt"));
        f.WaitFor(ok);
        f.WaitFor(missing);
        Assert.False(ok.isError);
        Assert.Equal(bytes, ok.Data);
        Assert.True(missing.isError);
    }
}
