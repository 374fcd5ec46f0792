/*
 * Runs WebRequest against a local HTTP server and checks what callers and receive handlers see:
 * state, errors, limits, back-pressure and clean-up. The network works in the background, but its
 * results reach the request only when NetworkFrames runs a frame, so tests decide when progress
 * shows by running frames or holding them back. The usual path is to build a request, configure
 * it, send it and run frames until it is done. The server and its counters are shared through the
 * fixture, so tests compare counters with an earlier reading and tag the requests they want to
 * follow.
 */
namespace Pinwheel.Net.Tests;

public sealed class ServerFixture : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has finished. xunit awaits that before it builds the test
    /// classes, whose field initialisers read this property.
    /// </summary>
    public TestHttpServer Server { get; private set; } = null!;
    public async Task InitializeAsync() => Server = await TestHttpServer.StartAsync();
    public async Task DisposeAsync() => await Server.DisposeAsync();
}

public sealed class WebRequestTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    readonly TestHttpServer _server = fixture.Server;
    readonly NetworkFrames _frames = new();

    public void Dispose() => _frames.Dispose();

    /// <summary>
    /// Runs configure after construction and before Send, so limits are in place when the transfer
    /// starts. The caller owns the returned request and has to dispose it.
    /// </summary>
    WebRequest SendAndFinish(string path, ReceiveHandler handler, Action<WebRequest>? configure = null)
    {
        var request = new WebRequest(_server.Url(path), handler);
        configure?.Invoke(request);
        request.Send();
        _frames.RunUntil(() => request.IsDone);
        return request;
    }

    [Theory]
    [InlineData(true, 65536)]
    [InlineData(false, 65536)]
    [InlineData(true, 100)]    // many small chunks
    [InlineData(false, 100)]
    public void Body_reaches_the_handler_whole_in_order_on_the_main_thread(bool announceLength, int serverChunk)
    {
        const int size = 300_000;
        // The handler takes at most 16384 bytes at a time, so a server chunk of 65536 has to be
        // split, while chunks of 100 bytes arrive far below that size.
        var handler = new RecordingHandler(16384);
        using var request = SendAndFinish($"/bytes/{size}?chunk={serverChunk}&announce={announceLength}", handler);

        Assert.Equal(TestHttpServer.Pattern(size), handler.Body.ToArray());
        // 300000 bytes need at least 19 deliveries of 16384 (18 make only 294912), yet one "data"
        // is expected: the recorder notes a run of data calls once. Without an announced length
        // there is no "length" call.
        Assert.Equal(announceLength ? [$"length {size}", "data", "complete"] : ["data", "complete"], handler.Calls);
        // The list has a single entry, so the handler's calls all came on the main thread.
        Assert.Equal([_frames.MainThreadId], handler.Threads);
        Assert.True(handler.LargestChunk <= 16384);
        Assert.Equal(200, request.StatusCode);
        Assert.False(request.IsHttpError);
        Assert.False(request.IsTransportError);
        Assert.Null(request.Error);
        Assert.Equal(size, request.ReceivedBytes);
        // An unknown length is reported as -1, and Progress then stays at 0 even when the body is
        // complete.
        Assert.Equal(announceLength ? size : -1, request.ContentLength);
        Assert.Equal(announceLength ? 1f : 0f, request.Progress);
    }

    [Fact]
    public void Small_server_writes_waiting_for_a_frame_are_packed_into_few_deliveries()
    {
        var handler = new CountingHandler(65536);
        // 200 separately flushed HTTP chunks of 100 bytes, all arriving before the next frame.
        using var request = new WebRequest(_server.Url("/bytes/20000?chunk=100&announce=false&tag=small"), handler);
        request.Send();
        Assert.True(TestHttpServer.Eventually(() => _server.Completed("small")));
        _frames.RunUntil(() => request.IsDone);
        Assert.Equal(20000, request.ReceivedBytes);
        // The 20000 bytes would fit into one buffer of 65536. At most 20 calls means at least ten
        // server writes per delivery on average.
        Assert.InRange(handler.DataCalls, 1, 20);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void Error_status_sets_the_http_error_flag_and_keeps_the_body(int status, string error)
    {
        // An answer with an error status is still a completed transfer, so only the HTTP flag is
        // set and the body stays readable.
        using var request = SendAndFinish($"/status/{status}", new MemoryReceiveHandler());
        Assert.Equal(status, request.StatusCode);
        Assert.True(request.IsHttpError);
        Assert.False(request.IsTransportError);
        Assert.Equal(error, request.Error);
        Assert.Equal($"status {status}", request.Text);
    }

    [Fact]
    public void Http_error_status_is_visible_as_soon_as_the_head_arrives()
    {
        using var request = WebRequest.Get(_server.Url("/status/404"));
        request.Send();
        // StatusCode is 0 until a frame has delivered the response head, so this waits for the
        // head and not for the end.
        _frames.RunUntil(() => request.StatusCode != 0);
        Assert.True(request.IsHttpError);
    }

    [Fact]
    public void Partial_content_answer_is_a_206_without_error()
    {
        using var request = SendAndFinish("/partial", new MemoryReceiveHandler());
        Assert.Equal(206, request.StatusCode);
        Assert.False(request.IsHttpError);
        Assert.Equal("bytes 0-9/100", request.GetResponseHeader("content-range"));
        // A content range counts both ends, so 0-9 is ten bytes.
        Assert.Equal(TestHttpServer.Pattern(10), request.Data);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Server_that_stops_mid_body_is_a_transport_error_and_no_completion(bool reset)
    {
        var handler = new RecordingHandler(8192);
        using var request = SendAndFinish($"/drop/30000/100000?abort={reset}", handler);
        Assert.True(request.IsTransportError);
        // A reset may overtake the head; a closed connection never does.
        if (!reset || request.StatusCode == 200)
        {
            Assert.Equal(200, request.StatusCode);
            Assert.StartsWith("Connection lost before the body was complete", request.Error);
        }
        Assert.DoesNotContain("complete", handler.Calls);
        var received = handler.Body.ToArray();
        // How much arrives before the loss is not fixed, so only the upper bound is checked, and
        // below that the bytes must be an unbroken start of the pattern.
        Assert.True(received.Length <= 30000);
        Assert.Equal(TestHttpServer.Pattern(received.Length), received);
    }

    [Fact]
    public void Time_out_ends_a_request_that_gets_no_answer()
    {
        // TimeoutSeconds limits the request as a whole. No head ever arrives, so the status stays
        // 0.
        using var request = SendAndFinish("/hang", new MemoryReceiveHandler(), r => r.TimeoutSeconds = 0.3);
        Assert.True(request.IsTransportError);
        Assert.Equal("Request timeout", request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    /// <summary>
    /// A zero switches a limit off: the trickle row receives 1024 bytes with a body limit of 0, and
    /// the last row succeeds without time limits. The two failing body rows differ in whether the
    /// length is announced, so the limit must also hold when it can only be found by counting. A
    /// body of exactly 100000 bytes passes a limit of 100000, so the limit itself is still allowed.
    /// </summary>
    [Theory]
    [InlineData("/hang", 2.0, 0.0, 0L, "Connect time-out: no answer from ")]
    [InlineData("/trickle", 0.0, 2.0, 0L, "Stall time-out: no byte from ")]
    [InlineData("/bytes/100000", 0.0, 0.0, 1000L, "The body of ")]
    [InlineData("/bytes/100000?announce=false&chunk=4096", 0.0, 0.0, 1000L, "The body of ")]
    [InlineData("/bytes/100000", 2.0, 2.0, 100000L, null)]
    [InlineData("/redirect-ftp", 0.0, 0.0, 0L, "Redirect refused: ")]
    [InlineData("/redirect-bytes", 0.0, 0.0, 1000L, null)]
    public void Connect_and_stall_limits_on_engine_time_a_body_limit_and_a_refused_redirect_end_a_request_with_what_happened(
        string path, double connect, double stall, long maxBody, string? error)
    {
        using var request = SendAndFinish(path, new MemoryReceiveHandler(), r =>
        {
            r.ConnectTimeoutSeconds = connect;
            r.StallTimeoutSeconds = stall;
            r.MaxBodyBytes = maxBody;
        });
        Assert.Equal(error is not null, request.IsTransportError);
        if (error is null)
        {
            Assert.Equal(200, request.StatusCode);
            return;
        }
        // The error is passed as the assertion's message too, so a failing row shows the whole
        // text and not just that the start differed.
        Assert.True(request.Error!.StartsWith(error), request.Error);
        // Bytes beyond the limit must not be counted as received, even in the request that fails
        // because of them.
        if (maxBody > 0) Assert.True(request.ReceivedBytes <= maxBody, $"{request.ReceivedBytes} bytes taken");
        // The trickle sends 1024 bytes and then goes quiet, and the stall message has to tell how
        // far the body got.
        if (stall > 0) Assert.EndsWith("after 1024 bytes", request.Error);
    }

    [Fact]
    public void Abort_mid_transfer_stops_deliveries_and_closes_the_connection()
    {
        // The counter belongs to the shared server and may already be above zero from other tests,
        // so only growth from here counts.
        int abortedBefore = _server.AbortedRequests;
        var handler = new RecordingHandler(4096);
        var request = new WebRequest(_server.Url("/trickle"), handler);
        request.Send();
        _frames.RunUntil(() => request.ReceivedBytes > 0);

        request.Abort();
        // Abort takes effect within the call: the request is done and carries its error before
        // another frame runs.
        Assert.True(request.IsDone);
        Assert.True(request.IsTransportError);
        Assert.Equal(WebRequest.AbortedError, request.Error);
        long receivedAtAbort = request.ReceivedBytes;
        int callsAtAbort = handler.Calls.Count;

        Assert.True(TestHttpServer.Eventually(() => _server.AbortedRequests > abortedBefore), "server never saw the connection close");
        // Work that was posted before the abort would run in this frame. The counts must stay as
        // they were at the abort.
        _frames.RunFrame();
        Assert.Equal(receivedAtAbort, request.ReceivedBytes);
        Assert.Equal(callsAtAbort, handler.Calls.Count);
        request.Dispose();
        // The request owns its handler, so disposing the request disposes the handler as well.
        Assert.True(handler.Disposed);
    }

    [Fact]
    public void Dispose_mid_transfer_releases_the_handler_and_the_connection()
    {
        int abortedBefore = _server.AbortedRequests;
        var handler = new RecordingHandler(4096);
        var request = new WebRequest(_server.Url("/trickle"), handler);
        request.Send();
        // Waiting for the status makes sure the connection is open and the body under way when
        // Dispose is called.
        _frames.RunUntil(() => request.StatusCode == 200);
        request.Dispose();
        Assert.True(handler.Disposed);
        Assert.True(TestHttpServer.Eventually(() => _server.AbortedRequests > abortedBefore));
    }

    [Fact]
    public void Reading_pauses_while_the_main_thread_is_behind()
    {
        // The limit is 65536 bytes and a chunk 16384, so the queue may settle anywhere from 65536
        // to 81920 bytes.
        const int limit = 64 * 1024, chunk = 16 * 1024;
        using var request = new WebRequest(_server.Url("/bytes/64000000?chunk=65536&tag=paused"), new RecordingHandler(chunk)) { BufferLimit = limit };
        request.Send();
        // No frame runs: what arrives can only queue, up to the limit (plus the chunk being packed).
        Assert.True(TestHttpServer.Eventually(() => request.QueuedBytes >= limit));
        // Gives a reader that fails to pause the time to run past the limit before the queue is
        // measured.
        Thread.Sleep(200);
        Assert.InRange(request.QueuedBytes, limit, limit + chunk);
        // With reading paused, the server cannot get rid of 64 MB, so its request must still be
        // open.
        Assert.False(_server.Completed("paused"));

        // Running frames empties the queue and lets reading go on. The full count shows that the
        // pause lost nothing.
        _frames.RunUntil(() => request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal(64000000, request.ReceivedBytes);
    }

    [Fact]
    public void Disposing_the_engine_stops_running_transfers()
    {
        int abortedBefore = _server.AbortedRequests;
        var request = new WebRequest(_server.Url("/trickle"), new RecordingHandler(4096));
        request.Send();
        _frames.RunUntil(() => request.StatusCode == 200);
        // Ending the engine aborts the request with the same error as a call to Abort. The class's
        // own Dispose runs afterwards, so NetworkFrames has to bear being disposed twice.
        _frames.Dispose();
        Assert.Equal(WebRequest.AbortedError, request.Error);
        Assert.True(TestHttpServer.Eventually(() => _server.AbortedRequests > abortedBefore));
    }

    [Fact]
    public void A_task_can_wait_for_a_request()
    {
        var owner = new SceneObject("downloader").AddComponent<TaskOwner>();
        string? seen = null;
        owner.StartTask(WaitFor(WebRequest.Get(_server.Url("/status/404")), r => seen = r.Text));
        _frames.RunUntil(() => seen != null);
        Assert.Equal("status 404", seen);
    }

    /// <summary>
    /// Yields the request itself, and the task goes on once that request is done. The using block
    /// disposes the request right after the callback, so results have to be read inside "then".
    /// </summary>
    static System.Collections.IEnumerator WaitFor(WebRequest request, Action<WebRequest> then)
    {
        using (request)
        {
            request.Send();
            yield return request;
            then(request);
        }
    }

    /// <summary>
    /// Needs no code of its own: it only gives the test a component on which to call StartTask.
    /// </summary>
    sealed class TaskOwner : Behaviour;

    [Fact]
    public void Refused_chunk_stops_the_transfer_with_an_error()
    {
        // Returning false from the handler refuses the chunk. The transfer must end there,
        // although most of the 100000 bytes are still to come.
        var handler = new RecordingHandler(1024) { Accept = _ => false };
        using var request = SendAndFinish("/bytes/100000?chunk=1024", handler);
        Assert.True(request.IsTransportError);
        Assert.Contains("refused", request.Error);
        Assert.Equal(1, handler.Calls.Count(c => c == "data"));
    }

    [Fact]
    public void Handler_that_throws_fails_its_request_only_and_is_logged()
    {
        using var log = Log.Capture();
        // The exception is thrown while a frame delivers data. It must not escape from the frame
        // loop, but turn into this request's error and a log entry.
        var handler = new RecordingHandler(1024) { Accept = _ => throw new InvalidOperationException("disk full") };
        using var request = SendAndFinish("/bytes/5000", handler);
        Assert.True(request.IsTransportError);
        Assert.Contains("disk full", request.Error);
        Assert.True(log.Contains("disk full", LogLevel.Exception));
    }

    [Fact]
    public async Task Custom_headers_and_the_empty_accept_encoding_are_sent()
    {
        // Kestrel hides empty headers, so this test reads the request as it goes over the wire.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which can be read from LocalEndpoint only after
        // Start.
        listener.Start();
        // Accepting and reading block, so they run on another thread while this one runs the
        // frames that the request needs.
        var requestText = Task.Run(() => ReadOneRequestAndAnswer(listener));
        using var request = new WebRequest($"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/h", new MemoryReceiveHandler());
        request.SetRequestHeader("Accept-Encoding", "");
        request.SetRequestHeader("X-Pinwheel", "yes");
        request.Send();
        _frames.RunUntil(() => request.IsDone);

        Assert.Equal("ok", request.Text);
        var lines = (await requestText).Split("\r\n");
        // The line ends in a space because the header is sent with an empty value, and a header
        // left out would not match.
        Assert.Contains("Accept-Encoding: ", lines);
        Assert.Contains("X-Pinwheel: yes", lines);
    }

    /// <summary>
    /// Collects bytes until the blank line that ends a request head, since one read may bring only
    /// a part of it, and stops early if the client closes. The answer's Content-Length of 2 matches
    /// "ok", and the text read is returned for the test to inspect.
    /// </summary>
    static string ReadOneRequestAndAnswer(System.Net.Sockets.TcpListener listener)
    {
        using var client = listener.AcceptTcpClient();
        var stream = client.GetStream();
        var received = new List<byte>();
        var buffer = new byte[4096];
        while (!System.Text.Encoding.ASCII.GetString(received.ToArray()).Contains("\r\n\r\n"))
        {
            int count = stream.Read(buffer);
            if (count == 0) break;
            received.AddRange(buffer.AsSpan(0, count));
        }
        stream.Write("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8);
        return System.Text.Encoding.ASCII.GetString(received.ToArray());
    }

    /// <summary>
    /// A line break in the value or the name would start a new header line on the wire, and
    /// Content-Type is refused even with a harmless value. The exception comes from
    /// SetRequestHeader itself, before anything is sent.
    /// </summary>
    [Theory]
    [InlineData("X-Bad", "a\r\nInjected: 1")]
    [InlineData("X-Bad\n", "a")]
    [InlineData("Content-Type", "text/plain")]
    public void Headers_that_cannot_be_sent_are_refused(string name, string value)
    {
        using var request = WebRequest.Get(_server.Url("/headers"));
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/nothing-listens-here", "Cannot connect")]
    [InlineData("ftp://127.0.0.1/file", "Not an http or https URL")]
    [InlineData("not a url", "Not an http or https URL")]
    public void Unreachable_or_invalid_urls_fail_on_a_later_frame(string url, string error)
    {
        using var request = WebRequest.Get(url);
        request.Send();
        // Even a URL that can never work is not reported by Send. The error comes through a frame
        // like any other result, so callers need only one way to handle failure.
        Assert.False(request.IsDone);
        _frames.RunUntil(() => request.IsDone);
        Assert.True(request.IsTransportError);
        Assert.True(request.Error!.StartsWith(error), request.Error);
    }

    [Fact]
    public void State_changes_only_between_frames()
    {
        using var request = new WebRequest(_server.Url("/bytes/2000000?chunk=4096"), new RecordingHandler(65536));
        request.Send();
        var seen = new List<(int Status, long Received, bool Done)>();
        while (!request.IsDone)
        {
            // Taken before waiting, so it can be compared with the state after the network has
            // posted work but before a frame has applied it.
            var before = (request.StatusCode, request.ReceivedBytes, request.IsDone);
            Assert.True(_frames.WaitForPostedWork());
            // The network has moved on, but nothing shows until the frame runs its posted work.
            Assert.Equal(before, (request.StatusCode, request.ReceivedBytes, request.IsDone));
            seen.Add(before);
            _frames.RunFrame();
        }
        Assert.Equal(2000000, request.ReceivedBytes);
        // The first entry dates from before any frame, so it must show no status, no bytes and an
        // unfinished request.
        Assert.Equal((0, 0L, false), seen[0]);
    }

    [Fact]
    public void A_body_still_arriving_shows_its_status_and_bytes_so_far()
    {
        // The server stops after 1 KiB of 1 MiB: on a busy machine a whole body can land before the first frame.
        using var request = new WebRequest(_server.Url("/trickle"), new RecordingHandler(65536));
        request.Send();
        _frames.RunUntil(() => request.ReceivedBytes == 1024);
        Assert.Equal(200, request.StatusCode);
        Assert.False(request.IsDone);
    }

    /// <summary>
    /// Counts each data call and accepts it by returning true. The array given to the base class
    /// sets how much one delivery can hold.
    /// </summary>
    sealed class CountingHandler(int size) : ReceiveHandler(new byte[size])
    {
        public int DataCalls;
        protected override bool OnData(byte[] data, int length)
        {
            DataCalls++;
            return true;
        }
    }
}
