/*
 * Counts response body bytes on their way to the connection and can cut the body at a set length.
 * The overridden writes all lead to the WriteAsync that takes memory, so the limit and the count
 * are kept in one place. StaticContentServer installs it as the response body and reads Written
 * and Dropped for its log once the request ends.
 */
namespace Pinwheel.ContentServer;

/// <summary>
/// Sits between the file sender and the connection: counts the body bytes and, for a drop fault, passes only
/// the first bytes and then aborts the connection.
/// </summary>
sealed class ResponseBodyTap : Stream
{
    readonly Stream _inner;
    /// <summary>
    /// Null means no limit; 0 drops the connection at the first non-empty write.
    /// </summary>
    readonly long? _dropAfter;
    readonly Func<Task> _drop;

    public ResponseBodyTap(Stream inner, long? dropAfter, Func<Task> drop)
    {
        _inner = inner;
        _dropAfter = dropAfter;
        _drop = drop;
    }

    public long Written { get; private set; }
    public bool Dropped { get; private set; }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (Dropped) throw new IOException("the connection was dropped on purpose");
        // With a limit of 100 and 80 written, a 50-byte buffer passes 20 and then drops. A body of
        // exactly 100 bytes passes whole, because only a byte beyond the limit triggers the drop.
        int pass = _dropAfter is { } limit ? (int)Math.Min(buffer.Length, Math.Max(0, limit - Written)) : buffer.Length;
        if (pass > 0)
        {
            await _inner.WriteAsync(buffer[..pass], cancellationToken);
            Written += pass;
        }
        if (pass < buffer.Length)
        {
            // Pushes the partial body out before the connection is closed, so the client can
            // receive it.
            await _inner.FlushAsync(cancellationToken);
            // Set before the drop is awaited, so that meanwhile further writes fail and flushes do
            // nothing.
            Dropped = true;
            await _drop();
            // Stops the sender; ServeRequest catches the IOException and still logs the request.
            throw new IOException("the connection was dropped on purpose");
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) =>
        WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) =>
        Dropped ? Task.CompletedTask : _inner.FlushAsync(cancellationToken);

    public override void Flush() => FlushAsync(CancellationToken.None).GetAwaiter().GetResult();

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => Written; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
