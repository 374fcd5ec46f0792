using System.Text;

namespace Pinwheel.Net;

/// <summary>Keeps the whole body in memory: for small files (lists, configuration, meta files), not for archives.</summary>
public sealed class MemoryReceiveHandler : ReceiveHandler
{
    const int ChunkSize = 64 * 1024;
    // An announced length only sizes the first allocation; a lying server cannot make us reserve more than this.
    const int LargestPresize = 64 * 1024 * 1024;

    byte[] _body = [];
    int _length;
    byte[]? _data;

    public MemoryReceiveHandler() : base(new byte[ChunkSize]) { }

    /// <summary>The body received so far.</summary>
    public byte[] Data => _data ??= _body.AsSpan(0, _length).ToArray();

    /// <summary>The body as UTF-8 text, without a byte-order mark.</summary>
    public string Text
    {
        get
        {
            var bytes = _body.AsSpan(0, _length);
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
            return Encoding.UTF8.GetString(bytes);
        }
    }

    protected override void OnContentLength(long length)
    {
        if (length > _body.Length) Array.Resize(ref _body, (int)Math.Min(length, LargestPresize));
    }

    protected override bool OnData(byte[] data, int length)
    {
        if (_length + length > _body.Length)
            Array.Resize(ref _body, (int)Math.Min(Array.MaxLength, Math.Max(_length + length, Math.Max(ChunkSize, _body.Length * 2L))));
        data.AsSpan(0, length).CopyTo(_body.AsSpan(_length));
        _length += length;
        _data = null;
        return true;
    }

    public override void Dispose()
    {
        _body = [];
        _length = 0;
        _data = null;
        base.Dispose();
    }
}
