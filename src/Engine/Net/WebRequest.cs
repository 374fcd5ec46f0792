namespace Pinwheel.Net;

/// <summary>
/// One HTTP GET on the shared client. The body streams into the <see cref="ReceiveHandler"/> as it arrives; it is
/// never held whole unless the handler keeps it (<see cref="MemoryReceiveHandler"/>, the default of
/// <see cref="Get"/>). Every state change (status, error, done) and every handler call happens on the main thread
/// between frames, in stream order, so a task that polls once per frame sees one consistent picture.
/// Disposing releases the request: a transfer still running stops and its connection is closed.
/// A task can wait for it: <c>yield return request</c> resumes once it is done.
/// </summary>
public sealed class WebRequest : WaitCondition, IDisposable, ITransferSink
{
    /// <summary>The error text of a request stopped by <see cref="Abort"/> or <see cref="Dispose"/>.</summary>
    public const string AbortedError = "Request aborted";

    /// <summary>
    /// Default limit of received bytes that may wait for the main thread before reading pauses. At 60 frames a
    /// second it lets one stream run near 1 GB/s; memory in use follows what arrives per frame, not this limit.
    /// </summary>
    public const int DefaultBufferLimit = 16 * 1024 * 1024;

    readonly List<KeyValuePair<string, string>> _headers = [];
    Dictionary<string, string>? _responseHeaders;
    Transfer? _transfer;
    WebRequestSystem? _system;
    bool _disposed;
    double _lastArrival;

    public WebRequest(string url, ReceiveHandler handler)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(handler);
        handler.Attach();
        Url = url;
        Handler = handler;
    }

    /// <summary>A GET whose body is kept in memory (<see cref="Text"/>, <see cref="Data"/>).</summary>
    public static WebRequest Get(string url) => new(url, new MemoryReceiveHandler());

    public string Url { get; }

    public ReceiveHandler Handler { get; }

    /// <summary>Limit for the whole exchange, in seconds; 0 (the default) for none.</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>Limit, on the engine's real-time clock, for the response head to arrive after sending; 0 (the default) for none.</summary>
    public double ConnectTimeoutSeconds { get; set; }

    /// <summary>
    /// Limit, on the engine's real-time clock, for a pause between two arrivals of body bytes; 0 (the default) for
    /// none. Slow transfers that keep sending go on; only silent ones end.
    /// </summary>
    public double StallTimeoutSeconds { get; set; }

    /// <summary>Most body bytes the request takes; a longer announced or received body fails it at once. 0 (the default) for no limit.</summary>
    public long MaxBodyBytes { get; set; }

    /// <summary>Received bytes that may wait for the main thread before reading pauses.</summary>
    public int BufferLimit { get; set; } = DefaultBufferLimit;

    public bool IsSent { get; private set; }

    /// <summary>The body has arrived whole, or the transfer failed or was aborted.</summary>
    public bool IsDone { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>The HTTP status, 0 until the response head has arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The server answered with status 400 or above (known as soon as the head arrives).</summary>
    public bool IsHttpError => StatusCode >= 400;

    /// <summary>No complete answer: no connection, a connection lost mid-body, a time-out, or an abort.</summary>
    public bool IsTransportError { get; private set; }

    /// <summary>What went wrong: the transport error, or the status line of an HTTP error; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>The announced body length, -1 while unknown or when the response has none.</summary>
    public long ContentLength => Handler.ContentLength;

    public long ReceivedBytes => Handler.ReceivedBytes;

    public float Progress => Handler.Progress;

    internal long QueuedBytes => _transfer?.QueuedBytes ?? 0;

    /// <summary>The body kept by the default in-memory handler.</summary>
    public byte[] Data => MemoryHandler.Data;

    /// <summary>The body kept by the default in-memory handler, as UTF-8 text.</summary>
    public string Text => MemoryHandler.Text;

    MemoryReceiveHandler MemoryHandler => Handler as MemoryReceiveHandler
        ?? throw new InvalidOperationException($"the body of {Url} went to a {Handler.GetType().Name}, not into memory");

    /// <summary>Sets a request header; an empty value is sent as an empty header (as "Accept-Encoding" must be).</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (IsSent) throw new InvalidOperationException($"headers of {Url} cannot change after sending");
        if (name.AsSpan().IndexOfAny('\r', '\n', ':') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException($"header '{name}' has a line break or a colon where none may be");
        using var probe = new HttpRequestMessage();
        if (!probe.Headers.TryAddWithoutValidation(name, value))
            throw new ArgumentException($"'{name}' is a body header and cannot be sent with a GET", nameof(name));
        _headers.RemoveAll(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    /// <summary>A response header by name (case-insensitive), once the head has arrived.</summary>
    public string? GetResponseHeader(string name) => _responseHeaders?.GetValueOrDefault(name);

    /// <summary>Starts the transfer. Call on the main thread of a running engine.</summary>
    public void Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsSent) throw new InvalidOperationException($"the request for {Url} was already sent");
        var engine = Engine.Current ?? throw new InvalidOperationException($"cannot send {Url}: no engine runs on this thread");
        engine.CheckMainThread($"send {Url}");
        IsSent = true;
        _system = WebRequestSystem.Of(engine);
        _system.Started(this);
        _lastArrival = engine.Time.RealtimeSinceStartup;
        _transfer = new Transfer(this, engine.Post, Handler.Buffer.Length, BufferLimit);
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _transfer.Fail($"Not an http or https URL: '{Url}'");
            return;
        }
        var headers = _headers.ToArray();
        _transfer.Start(uri, address =>
        {
            var message = new HttpRequestMessage(HttpMethod.Get, address);
            foreach (var (name, value) in headers) message.Headers.TryAddWithoutValidation(name, value);
            return message;
        }, TimeSpan.FromSeconds(TimeoutSeconds));
    }

    /// <summary>Stops a running transfer at once; the request is then done with <see cref="AbortedError"/>.</summary>
    public void Abort()
    {
        if (IsSent && !IsDone) Stop(AbortedError);
    }

    /// <summary>Releases the request and its handler, stopping a running transfer.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Abort();
        _disposed = true;
        Handler.Dispose();
    }

    /// <summary>Ends the request when its head or its next bytes are overdue at real time <paramref name="now"/>.</summary>
    internal void CheckOverdue(double now)
    {
        if (IsDone) return;
        bool waitingForHead = StatusCode == 0;
        double limit = waitingForHead ? ConnectTimeoutSeconds : StallTimeoutSeconds;
        if (limit <= 0 || now - _lastArrival < limit) return;
        Stop(waitingForHead
            ? $"Connect time-out: no answer from {Url} within {limit:0.###} s"
            : $"Stall time-out: no byte from {Url} for {limit:0.###} s after {ReceivedBytes} bytes");
    }

    void Arrived()
    {
        if (_system is { } system) _lastArrival = system.Engine.Time.RealtimeSinceStartup;
    }

    void ITransferSink.OnHead(ResponseHead head) => Guarded(() =>
    {
        Arrived();
        StatusCode = head.StatusCode;
        _responseHeaders = head.Headers;
        if (IsHttpError) Error = head.StatusLine;
        if (MaxBodyBytes > 0 && head.ContentLength > MaxBodyBytes)
        {
            Stop($"The body of {Url} is announced as {head.ContentLength} bytes, more than the {MaxBodyBytes} expected");
            return;
        }
        if (head.ContentLength >= 0) Handler.DeliverContentLength(head.ContentLength);
    });

    void ITransferSink.OnData(byte[] bytes, int count) => Guarded(() =>
    {
        Arrived();
        if (MaxBodyBytes > 0 && ReceivedBytes + count > MaxBodyBytes)
        {
            Stop($"The body of {Url} is longer than the {MaxBodyBytes} bytes expected: {ReceivedBytes + count} bytes so far");
            return;
        }
        bytes.AsSpan(0, count).CopyTo(Handler.Buffer);
        if (!Handler.DeliverData(count)) Stop($"The receive handler refused a chunk of {count} bytes");
    });

    void ITransferSink.OnEnd(string? error) => Guarded(() =>
    {
        if (error != null)
        {
            Finish(error);
            return;
        }
        IsDone = true;
        _system?.Ended(this);
        Handler.DeliverComplete();
    });

    // A handler that throws ends its own request, not the frame.
    void Guarded(Action delivery)
    {
        try
        {
            delivery();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"receive handler of {Url}");
            Stop($"The receive handler failed: {e.GetType().Name}: {e.Message}");
        }
    }

    void Stop(string transportError)
    {
        _transfer!.Stop();
        Finish(transportError);
    }

    void Finish(string transportError)
    {
        IsDone = true;
        _system?.Ended(this);
        IsTransportError = true;
        Error = transportError;
    }
}
