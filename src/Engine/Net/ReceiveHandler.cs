namespace Pinwheel.Net;

/// <summary>
/// Receives a web request's body as it arrives. Every call comes on the main thread between frames, in the order
/// of the stream: the announced length (if the response has one), then each chunk copied into <see cref="Buffer"/>
/// (never more than its size at once), then the completion notice once the whole body is in. A handler serves one
/// request and is disposed with it.
/// </summary>
public abstract class ReceiveHandler : IDisposable
{
    bool _attached;

    /// <param name="buffer">Where chunks are delivered; its length is the largest chunk this handler gets.</param>
    protected ReceiveHandler(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length == 0) throw new ArgumentException("a receive buffer needs room for at least one byte", nameof(buffer));
        Buffer = buffer;
    }

    public byte[] Buffer { get; }

    /// <summary>The length the response announced, or -1 when it announced none.</summary>
    public long ContentLength { get; private set; } = -1;

    /// <summary>Bytes handed to <see cref="OnData"/> so far.</summary>
    public long ReceivedBytes { get; private set; }

    /// <summary>Share of the body received, 0 to 1; 0 while the length is unknown. Handlers may count otherwise.</summary>
    public virtual float Progress => ContentLength > 0 ? Math.Min(1f, (float)((double)ReceivedBytes / ContentLength)) : 0f;

    /// <summary>The response announced its body length.</summary>
    protected virtual void OnContentLength(long length) { }

    /// <summary>A chunk arrived in <paramref name="data"/> (this handler's buffer), <paramref name="length"/> bytes long.</summary>
    /// <returns>false to refuse it: the transfer then stops with an error.</returns>
    protected abstract bool OnData(byte[] data, int length);

    /// <summary>The whole body has arrived. Not called when the transfer fails or is aborted.</summary>
    protected virtual void OnComplete() { }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    internal void Attach()
    {
        if (_attached) throw new InvalidOperationException($"{GetType().Name} already serves a request; a handler serves one request only");
        _attached = true;
    }

    internal void DeliverContentLength(long length)
    {
        ContentLength = length;
        OnContentLength(length);
    }

    internal bool DeliverData(int length)
    {
        ReceivedBytes += length;
        return OnData(Buffer, length);
    }

    internal void DeliverComplete() => OnComplete();
}
