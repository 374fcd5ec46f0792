using System.Net.Sockets;

namespace Pinwheel.Net;

/// <summary>
/// One HTTP exchange on the shared client, read on the thread pool and handed to the main thread in order. The
/// network side queues the response head, body chunks and the end; one posted drain per batch delivers them to
/// the <see cref="ITransferSink"/> between frames. Reading pauses while more than the buffering limit waits for
/// the main thread, so a slow frame rate bounds memory instead of growing it.
/// </summary>
sealed class Transfer
{
    enum EventKind { Head, Data, End }

    readonly record struct TransferEvent(EventKind Kind, Chunk? Chunk = null, ResponseHead? Head = null, string? Error = null);

    sealed class Chunk(int capacity)
    {
        public readonly byte[] Bytes = new byte[capacity];
        public int Count;
    }

    readonly ITransferSink _sink;
    readonly Action<Action> _post;
    readonly Action _drain;
    readonly int _chunkCapacity;
    readonly long _bufferLimit;
    readonly CancellationTokenSource _cancel = new();
    readonly object _lock = new();

    // Guarded by _lock.
    Queue<TransferEvent> _incoming = new();
    readonly Stack<Chunk> _spareChunks = new();
    Chunk? _openTail;
    long _queuedBytes;
    bool _drainPosted;
    TaskCompletionSource? _drainWaiter;

    // Main thread only.
    Queue<TransferEvent> _delivering = new();
    volatile bool _stopped;

    public Transfer(ITransferSink sink, Action<Action> post, int chunkCapacity, long bufferLimit)
    {
        _sink = sink;
        _post = post;
        _chunkCapacity = chunkCapacity;
        _bufferLimit = Math.Max(bufferLimit, chunkCapacity);
        _drain = Drain;
    }

    /// <summary>Bytes read and waiting for the main thread (live, from the network side).</summary>
    internal long QueuedBytes
    {
        get
        {
            lock (_lock) return _queuedBytes;
        }
    }

    /// <summary>Redirects followed before the exchange fails.</summary>
    internal const int MaxRedirects = 32;

    /// <param name="request">Builds the request for an address: the first, then each redirect's target.</param>
    /// <param name="timeout">For the whole exchange; zero for none.</param>
    public void Start(Uri address, Func<Uri, HttpRequestMessage> request, TimeSpan timeout) => _ = Task.Run(() => RunAsync(address, request, timeout));

    /// <summary>A failure known before any network work; delivered like any other end.</summary>
    public void Fail(string error) => Enqueue(new TransferEvent(EventKind.End, Error: error));

    /// <summary>Main thread: stops reading, closes the connection and drops whatever is still queued.</summary>
    public void Stop()
    {
        _stopped = true;
        _cancel.Cancel();
    }

    async Task RunAsync(Uri address, Func<Uri, HttpRequestMessage> request, TimeSpan timeout)
    {
        using var deadline = timeout > TimeSpan.Zero ? new CancellationTokenSource(timeout) : new CancellationTokenSource();
        using var either = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token, deadline.Token);
        var token = either.Token;
        string? error = null;
        bool inBody = false;
        try
        {
            using (var response = await SendFollowingRedirectsAsync(address, request, token).ConfigureAwait(false))
            {
                Enqueue(new TransferEvent(EventKind.Head, Head: ResponseHead.From(response)));
                inBody = true;
                await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                var chunk = TakeSpareChunk();
                while (true)
                {
                    int count = await body.ReadAsync(chunk.Bytes, token).ConfigureAwait(false);
                    if (count == 0) break;
                    chunk.Count = count;
                    (chunk, var backlog) = EnqueueData(chunk);
                    if (backlog != null) await backlog.WaitAsync(token).ConfigureAwait(false);
                }
            }
        }
        catch (RedirectRefusedException e)
        {
            if (_stopped) return;
            error = e.Message;
        }
        catch (Exception e)
        {
            if (_stopped) return;
            error = deadline.IsCancellationRequested ? "Request timeout" : Describe(e, inBody);
        }
        if (!_stopped) Enqueue(new TransferEvent(EventKind.End, Error: error));
    }

    /// <summary>
    /// Follows redirects itself, so that one leading off http and https, or from https down to http, ends the exchange
    /// with a message that names it instead of a connection attempt to wherever it points.
    /// </summary>
    static async Task<HttpResponseMessage> SendFollowingRedirectsAsync(Uri address, Func<Uri, HttpRequestMessage> request, CancellationToken token)
    {
        for (int redirects = 0; ; redirects++)
        {
            HttpResponseMessage response;
            using (var message = request(address))
                response = await SharedHttpClient.Instance.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location) return response;
            response.Dispose();
            var target = location.IsAbsoluteUri ? location : new Uri(address, location);
            if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
                throw new RedirectRefusedException($"Redirect refused: {address} answered {status} towards \"{target}\", which is not an http or https address");
            if (address.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
                throw new RedirectRefusedException($"Redirect refused: {address} answered {status} towards \"{target}\", from https down to http");
            if (redirects >= MaxRedirects)
                throw new RedirectRefusedException($"Redirect refused: more than {MaxRedirects} redirects from {address}");
            address = target;
        }
    }

    sealed class RedirectRefusedException(string message) : Exception(message);

    static string Describe(Exception e, bool inBody) => e switch
    {
        _ when inBody => $"Connection lost before the body was complete: {Innermost(e)}",
        HttpRequestException { InnerException: SocketException socket } =>
            $"Cannot connect to destination host ({socket.SocketErrorCode}): {e.Message}",
        _ => $"Request failed: {Innermost(e)}",
    };

    static string Innermost(Exception e)
    {
        while (e.InnerException != null) e = e.InnerException;
        return e.Message;
    }

    Chunk TakeSpareChunk()
    {
        lock (_lock) return _spareChunks.Count > 0 ? _spareChunks.Pop() : new Chunk(_chunkCapacity);
    }

    /// <returns>The chunk to read into next, and a task to wait on when the main thread is behind.</returns>
    (Chunk Next, Task? Backlog) EnqueueData(Chunk filled)
    {
        bool post;
        Chunk next;
        Task? backlog = null;
        lock (_lock)
        {
            // Small reads are packed into the last queued chunk, so a trickling server costs few deliveries.
            if (_openTail != null && filled.Count <= _chunkCapacity - _openTail.Count)
            {
                filled.Bytes.AsSpan(0, filled.Count).CopyTo(_openTail.Bytes.AsSpan(_openTail.Count));
                _openTail.Count += filled.Count;
                next = filled;
            }
            else
            {
                _incoming.Enqueue(new TransferEvent(EventKind.Data, Chunk: filled));
                _openTail = filled;
                next = _spareChunks.Count > 0 ? _spareChunks.Pop() : new Chunk(_chunkCapacity);
            }
            _queuedBytes += filled.Count;
            if (_queuedBytes >= _bufferLimit)
                backlog = (_drainWaiter ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
            post = !_drainPosted;
            _drainPosted = true;
        }
        if (post) PostDrain();
        return (next, backlog);
    }

    void Enqueue(TransferEvent transferEvent)
    {
        bool post;
        lock (_lock)
        {
            _incoming.Enqueue(transferEvent);
            _openTail = null;
            post = !_drainPosted;
            _drainPosted = true;
        }
        if (post) PostDrain();
    }

    void PostDrain()
    {
        try
        {
            _post(_drain);
        }
        catch (ObjectDisposedException)
        {
            // The engine is gone; nobody will take deliveries.
            _stopped = true;
            _cancel.Cancel();
        }
    }

    // Main thread, between frames.
    void Drain()
    {
        TaskCompletionSource? waiter;
        lock (_lock)
        {
            (_incoming, _delivering) = (_delivering, _incoming);
            _openTail = null;
            _queuedBytes = 0;
            _drainPosted = false;
            waiter = _drainWaiter;
            _drainWaiter = null;
        }
        waiter?.TrySetResult();
        while (_delivering.TryDequeue(out var item))
        {
            if (!_stopped) Deliver(item);
            if (item.Chunk != null)
                lock (_lock) _spareChunks.Push(item.Chunk);
        }
    }

    void Deliver(TransferEvent item)
    {
        switch (item.Kind)
        {
            case EventKind.Head: _sink.OnHead(item.Head!); break;
            case EventKind.Data: _sink.OnData(item.Chunk!.Bytes, item.Chunk.Count); break;
            case EventKind.End: _sink.OnEnd(item.Error); break;
        }
    }
}

/// <summary>The main-thread side of a <see cref="Transfer"/>.</summary>
interface ITransferSink
{
    void OnHead(ResponseHead head);
    void OnData(byte[] bytes, int count);
    /// <param name="error">null when the whole body arrived.</param>
    void OnEnd(string? error);
}
