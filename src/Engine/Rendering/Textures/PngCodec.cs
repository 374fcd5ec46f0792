using System.Buffers.Binary;
using System.IO.Compression;

namespace Pinwheel.Rendering;

/// <summary>PNG reading (every colour type, bit depth and interlacing) and writing (8-bit RGBA), managed.</summary>
public static class PngCodec
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>Decodes a PNG into RGBA bytes with the top row first.</summary>
    /// <exception cref="InvalidDataException">The data is not a valid PNG.</exception>
    public static DecodedImage Decode(ReadOnlySpan<byte> data)
    {
        if (!IsPng(data)) throw new InvalidDataException("not a PNG file (bad signature)");
        int pos = 8, width = 0, height = 0, bitDepth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, transparency = null;
        using var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        while (pos + 8 <= data.Length && !sawEnd)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (length < 0 || pos + 12 + length > data.Length) throw new InvalidDataException("truncated PNG chunk");
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, length);
            switch (System.Text.Encoding.ASCII.GetString(type))
            {
                case "IHDR":
                    if (length < 13) throw new InvalidDataException("short PNG header");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8]; colorType = body[9]; interlace = body[12];
                    sawHeader = true;
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": transparency = body.ToArray(); break;
                case "IDAT": idat.Write(body); break;
                case "IEND": sawEnd = true; break;
            }
            pos += 12 + length;
        }
        if (!sawHeader) throw new InvalidDataException("PNG without header");
        if (width <= 0 || height <= 0 || (long)width * height > 1 << 28)
            throw new InvalidDataException($"unsupported PNG size {width}x{height}");
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"bad PNG colour type {colorType}") };
        if (colorType == 3 && palette == null) throw new InvalidDataException("paletted PNG without palette");

        byte[] raw;
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        using (var output = new MemoryStream())
        {
            try { z.CopyTo(output); }
            // zlib reports some damage as a ZLibException, an IOException.
            catch (Exception e) when (e is InvalidDataException or IOException) { throw new InvalidDataException("corrupt PNG image data", e); }
            raw = output.ToArray();
        }

        var rgba = new byte[width * height * 4];
        var format = new PixelLayout(width, bitDepth, channels, colorType, palette, transparency);
        int offset = 0;
        if (interlace == 0)
            offset = DecodePass(raw, offset, format, width, height, rgba, width, 0, 0, 1, 1);
        else
        {
            ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1];
            ReadOnlySpan<int> dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
            for (int p = 0; p < 7; p++)
            {
                int pw = (width - x0[p] + dx[p] - 1) / dx[p], ph = (height - y0[p] + dy[p] - 1) / dy[p];
                if (pw > 0 && ph > 0)
                    offset = DecodePass(raw, offset, format with { Width = pw }, pw, ph, rgba, width, x0[p], y0[p], dx[p], dy[p]);
            }
        }
        return new DecodedImage(width, height, rgba);
    }

    readonly record struct PixelLayout(int Width, int BitDepth, int Channels, int ColorType, byte[]? Palette, byte[]? Transparency)
    {
        public int BitsPerPixel => BitDepth * Channels;
        public int Stride => (Width * BitsPerPixel + 7) / 8;
        public int FilterUnit => Math.Max(1, BitsPerPixel / 8);
    }

    static int DecodePass(byte[] raw, int offset, PixelLayout f, int w, int h, byte[] rgba, int imageWidth, int x0, int y0, int dx, int dy)
    {
        int stride = f.Stride;
        var previous = new byte[stride];
        var current = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            if (offset + 1 + stride > raw.Length) throw new InvalidDataException("truncated PNG image data");
            byte filter = raw[offset];
            Array.Copy(raw, offset + 1, current, 0, stride);
            offset += 1 + stride;
            Unfilter(filter, current, previous, f.FilterUnit);
            for (int x = 0; x < w; x++)
                WritePixel(current, x, f, rgba, ((y0 + y * dy) * imageWidth + x0 + x * dx) * 4);
            (previous, current) = (current, previous);
        }
        return offset;
    }

    static void Unfilter(byte filter, byte[] line, byte[] prior, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp]; break;
            case 2: for (int i = 0; i < line.Length; i++) line[i] += prior[i]; break;
            case 3:
                for (int i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prior[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException($"bad PNG filter type {filter}");
        }
    }

    static int Sample(byte[] line, int index, int bitDepth)
    {
        switch (bitDepth)
        {
            case 8: return line[index];
            case 16: return line[index * 2]; // the high byte
            default:
                int bit = index * bitDepth;
                int shift = 8 - bitDepth - (bit % 8);
                return (line[bit / 8] >> shift) & ((1 << bitDepth) - 1);
        }
    }

    static int Sample16(byte[] line, int index) => line[index * 2] << 8 | line[index * 2 + 1];

    static void WritePixel(byte[] line, int x, PixelLayout f, byte[] rgba, int o)
    {
        int n = f.Channels;
        int Scale(int v) => f.BitDepth switch { 1 => v * 255, 2 => v * 85, 4 => v * 17, _ => v };
        switch (f.ColorType)
        {
            case 0:
            {
                int raw = f.BitDepth == 16 ? Sample16(line, x) : Sample(line, x, f.BitDepth);
                byte g = (byte)Scale(Sample(line, x, f.BitDepth));
                rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                rgba[o + 3] = f.Transparency is { Length: >= 2 } t && raw == ToKey(t, 0, f.BitDepth) ? (byte)0 : (byte)255;
                break;
            }
            case 2:
            {
                for (int c = 0; c < 3; c++) rgba[o + c] = (byte)Sample(line, x * 3 + c, f.BitDepth);
                bool keyed = f.Transparency is { Length: >= 6 } t &&
                    Enumerable.Range(0, 3).All(c => (f.BitDepth == 16 ? Sample16(line, x * 3 + c) : line[x * 3 + c]) == ToKey(t, c * 2, f.BitDepth));
                rgba[o + 3] = keyed ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                int i = Sample(line, x, f.BitDepth);
                var p = f.Palette!;
                if (i * 3 + 2 >= p.Length) throw new InvalidDataException("PNG palette index out of range");
                rgba[o] = p[i * 3]; rgba[o + 1] = p[i * 3 + 1]; rgba[o + 2] = p[i * 3 + 2];
                rgba[o + 3] = f.Transparency != null && i < f.Transparency.Length ? f.Transparency[i] : (byte)255;
                break;
            }
            case 4:
                rgba[o] = rgba[o + 1] = rgba[o + 2] = (byte)Sample(line, x * 2, f.BitDepth);
                rgba[o + 3] = (byte)Sample(line, x * 2 + 1, f.BitDepth);
                break;
            default:
                for (int c = 0; c < n; c++) rgba[o + c] = (byte)Sample(line, x * n + c, f.BitDepth);
                break;
        }
    }

    static int ToKey(byte[] t, int at, int bitDepth) => bitDepth == 16 ? t[at] << 8 | t[at + 1] : t[at + 1];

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
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), body) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }

    static readonly uint[] CrcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}

/// <summary>A decoded picture: RGBA bytes with the top row first.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);
