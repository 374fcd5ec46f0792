using System.Buffers.Binary;
using System.IO.Compression;

namespace Pinwheel.Rendering;

/// <summary>
/// PNG reading (every colour type, bit depth and interlacing; the header, chunk checksums and the inflated length
/// checked here, the pixels decoded by StbImageSharp) and writing (8-bit RGBA, ours: faster than the library's).
/// </summary>
public static class PngCodec
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>Decodes a PNG into RGBA bytes with the top row first.</summary>
    /// <exception cref="InvalidDataException">
    /// The data is not a valid PNG: a bad signature, header or checksum, a chunk cut short, image data that does
    /// not inflate to exactly what the header declares, or a size past <see cref="ImageLimits"/>.
    /// </exception>
    public static DecodedImage Decode(ReadOnlySpan<byte> data)
    {
        if (!IsPng(data)) throw new InvalidDataException("not a PNG file (bad signature)");
        var file = data.ToArray();
        var layout = ReadChunks(file, out var imageData);
        InflatedLengthMustMatch(file, imageData, layout.ImageDataLength);
        return ImageCodecs.DecodeChecked(file, "PNG", layout.Width, layout.Height);
    }

    /// <summary>The header, checked, and where the image data lies; every chunk's checksum is checked on the way.</summary>
    static PngHeader ReadChunks(byte[] file, out List<Range> imageData)
    {
        PngHeader? header = null;
        imageData = [];
        int pos = 8;
        bool sawPalette = false;
        while (pos + 8 <= file.Length)
        {
            uint declared = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            if (declared > int.MaxValue || pos + 12L + declared > file.Length) throw new InvalidDataException("truncated PNG chunk");
            int length = (int)declared;
            var typeAndBody = file.AsSpan(pos + 4, 4 + length);
            string type = System.Text.Encoding.ASCII.GetString(typeAndBody[..4]);
            if (System.IO.Hashing.Crc32.HashToUInt32(typeAndBody) != BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length)))
                throw new InvalidDataException($"PNG chunk {type} is damaged (its checksum does not match)");
            if (header == null && type != "IHDR") throw new InvalidDataException($"PNG chunk {type} before the header");
            switch (type)
            {
                case "IHDR":
                    if (header != null) throw new InvalidDataException("PNG with a second header");
                    header = PngHeader.Read(typeAndBody[4..]);
                    break;
                case "PLTE":
                    if (length == 0 || length % 3 != 0 || length > 256 * 3) throw new InvalidDataException($"bad PNG palette of {length} bytes");
                    sawPalette = true;
                    break;
                case "IDAT": imageData.Add(new Range(pos + 8, pos + 8 + length)); break;
                case "IEND": pos = file.Length; continue;
            }
            pos += 12 + length;
        }
        if (pos < file.Length) throw new InvalidDataException("truncated PNG chunk");
        if (header == null) throw new InvalidDataException("PNG without header");
        if (header.ColorType == 3 && !sawPalette) throw new InvalidDataException("paletted PNG without palette");
        if (imageData.Count == 0) throw new InvalidDataException("PNG without image data");
        return header;
    }

    /// <summary>
    /// Inflates the image data into a small scratch buffer, only counting: data that would inflate past what the
    /// header declares is refused before the decoder allocates for it, and data cut short before it allocates at all.
    /// </summary>
    static void InflatedLengthMustMatch(byte[] file, List<Range> imageData, long expected)
    {
        var scratch = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 16);
        long total = 0;
        try
        {
            using var z = new ZLibStream(new ChunkDataStream(file, imageData), CompressionMode.Decompress);
            int read;
            while (total <= expected && (read = z.Read(scratch, 0, scratch.Length)) > 0) total += read;
        }
        // zlib reports some damage as a ZLibException, an IOException.
        catch (Exception e) when (e is InvalidDataException or IOException) { throw new InvalidDataException("corrupt PNG image data", e); }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(scratch); }
        if (total > expected) throw new InvalidDataException($"PNG image data inflates past the {expected} bytes its header declares");
        if (total < expected) throw new InvalidDataException($"truncated PNG image data ({total} of {expected} bytes)");
    }

    sealed record PngHeader(int Width, int Height, int BitDepth, int ColorType, bool Interlaced)
    {
        static int Channels(int colorType) => colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };

        static bool ValidDepth(int colorType, int bitDepth) => colorType switch
        {
            0 => bitDepth is 1 or 2 or 4 or 8 or 16,
            3 => bitDepth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => bitDepth is 8 or 16,
            _ => false,
        };

        public static PngHeader Read(ReadOnlySpan<byte> body)
        {
            if (body.Length != 13) throw new InvalidDataException($"bad PNG header length {body.Length}");
            uint width = BinaryPrimitives.ReadUInt32BigEndian(body), height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
            if (width > int.MaxValue || height > int.MaxValue) throw new InvalidDataException($"unsupported PNG size {width}x{height}");
            int bitDepth = body[8], colorType = body[9];
            if (Channels(colorType) == 0) throw new InvalidDataException($"bad PNG colour type {colorType}");
            if (!ValidDepth(colorType, bitDepth)) throw new InvalidDataException($"bad PNG bit depth {bitDepth} for colour type {colorType}");
            if (body[10] != 0) throw new InvalidDataException($"bad PNG compression method {body[10]}");
            if (body[11] != 0) throw new InvalidDataException($"bad PNG filter method {body[11]}");
            if (body[12] > 1) throw new InvalidDataException($"bad PNG interlace method {body[12]}");
            ImageLimits.Check("PNG", width, height);
            return new PngHeader((int)width, (int)height, bitDepth, colorType, body[12] == 1);
        }

        /// <summary>The inflated length: a filter byte and the packed samples for every row of every pass.</summary>
        public long ImageDataLength
        {
            get
            {
                if (!Interlaced) return RowsLength(Width, Height);
                ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1];
                ReadOnlySpan<int> dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
                long total = 0;
                for (int p = 0; p < 7; p++)
                {
                    long w = (Width - x0[p] + dx[p] - 1L) / dx[p], h = (Height - y0[p] + dy[p] - 1L) / dy[p];
                    if (w > 0 && h > 0) total += RowsLength(w, h);
                }
                return total;
            }
        }

        long RowsLength(long w, long h) => h * (1 + (w * BitDepth * Channels(ColorType) + 7) / 8);
    }

    /// <summary>The bodies of the image data chunks, read as one stream.</summary>
    sealed class ChunkDataStream(byte[] file, List<Range> parts) : Stream
    {
        int _part, _offset;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_part < parts.Count)
            {
                var (start, length) = parts[_part].GetOffsetAndLength(file.Length);
                int n = Math.Min(buffer.Length, length - _offset);
                if (n > 0)
                {
                    file.AsSpan(start + _offset, n).CopyTo(buffer);
                    _offset += n;
                    return n;
                }
                if (buffer.Length == 0) return 0;
                _part++;
                _offset = 0;
            }
            return 0;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Encodes RGBA bytes (top row first) as an 8-bit RGBA PNG.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaTopDown)
    {
        if (rgbaTopDown.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; header[9] = 6; header[10] = 0; header[11] = 0; header[12] = 0;
        WriteChunk(output, "IHDR", header);

        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = width * 4;
            var line = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                // Filter "up" compresses flat and gradient pictures well at little cost.
                var row = rgbaTopDown.Slice(y * stride, stride);
                line[0] = 2;
                if (y == 0) row.CopyTo(line.AsSpan(1));
                else
                {
                    var prior = rgbaTopDown.Slice((y - 1) * stride, stride);
                    for (int i = 0; i < stride; i++) line[i + 1] = (byte)(row[i] - prior[i]);
                }
                z.Write(line);
            }
        }
        WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        output.Write(head);
        output.Write(body);
        var crc32 = new System.IO.Hashing.Crc32();
        crc32.Append(head[4..]);
        crc32.Append(body);
        uint crc = crc32.GetCurrentHashAsUInt32();
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }
}

/// <summary>A decoded picture: RGBA bytes with the top row first.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba)
{
    /// <summary>
    /// Turns the rows upside down in the picture's own array (as textures keep them: bottom row first) and returns
    /// it, so that a large picture is never held twice. The picture is not to be read top-down afterwards.
    /// </summary>
    public byte[] RowsBottomUp()
    {
        int stride = Width * 4;
        var row = System.Buffers.ArrayPool<byte>.Shared.Rent(stride);
        try
        {
            for (int top = 0, bottom = Height - 1; top < bottom; top++, bottom--)
            {
                var upper = Rgba.AsSpan(top * stride, stride);
                var lower = Rgba.AsSpan(bottom * stride, stride);
                upper.CopyTo(row);
                lower.CopyTo(upper);
                row.AsSpan(0, stride).CopyTo(lower);
            }
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(row); }
        return Rgba;
    }
}
