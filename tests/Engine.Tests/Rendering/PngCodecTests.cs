/*
 * Checks the PNG decoder against files assembled here byte by byte, so that a mistake shared by
 * the codec's encoder and decoder cannot hide. Png wraps raw scanlines into a complete file, the
 * codec decodes it, and At picks out single pixels for comparison. Colour types, bit depths, row
 * filters and interlacing are covered that way. Only the round trip and the truncation check use
 * the codec's own encoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Pinwheel.Rendering;

namespace Pinwheel.Tests.Rendering;

public class PngCodecTests
{
    // Writes a PNG from already packed scanlines (filter byte first), independently of the codec's encoder.
    static byte[] Png(int width, int height, byte bitDepth, byte colorType, byte[] scanlines, bool interlaced = false,
        byte[]? palette = null, byte[]? transparency = null)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        void Chunk(string type, byte[] body)
        {
            // Four bytes of big-endian body length, then the four-letter type.
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
            System.Text.Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
            file.Write(head);
            file.Write(body);
            var crc = new byte[4];
            // The checksum covers the type and the body but not the length, hence the slice from
            // byte 4.
            BinaryPrimitives.WriteUInt32BigEndian(crc, System.IO.Hashing.Crc32.HashToUInt32([.. head[4..], .. body]));
            file.Write(crc);
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only values PNG
        // defines.
        header[8] = bitDepth; header[9] = colorType; header[12] = (byte)(interlaced ? 1 : 0);
        Chunk("IHDR", header);
        if (palette != null) Chunk("PLTE", palette);
        if (transparency != null) Chunk("tRNS", transparency);
        using var z = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, since that writes its last
        // block and checksum.
        using (var deflate = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(scanlines);
        var data = z.ToArray();
        // Splitting the stream at an arbitrary byte makes the decoder join the IDAT bodies before
        // inflating them.
        Chunk("IDAT", data[..(data.Length / 2)]);
        Chunk("IDAT", data[(data.Length / 2)..]);
        Chunk("IEND", []);
        return file.ToArray();
    }

    static Color32 At(DecodedImage image, int x, int yFromTop)
    {
        // Rows are stored top first, four bytes per pixel.
        int i = (yFromTop * image.Width + x) * 4;
        return new Color32(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
    }

    [Fact]
    public void Grey_palette_and_sixteen_bit_pictures_decode_to_rgba()
    {
        var grey = PngCodec.Decode(Png(2, 1, 8, 0, [0, 10, 200]));
        Assert.Equal(new Color32(200, 200, 200, 255), At(grey, 1, 0));

        // 4-bit palette indices 1, 0 with the second entry half transparent.
        var paletted = PngCodec.Decode(Png(2, 1, 4, 3, [0, 0x10], palette: [255, 0, 0, 0, 0, 255], transparency: [255, 128]));
        // The high half of 0x10 is the left pixel: index 1, blue, with alpha 128 from the
        // transparency table.
        Assert.Equal(new Color32(0, 0, 255, 128), At(paletted, 0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), At(paletted, 1, 0));

        var deep = PngCodec.Decode(Png(1, 1, 16, 2, [0, 0x12, 0x34, 0xAB, 0xCD, 0xFF, 0xFF]));
        // Sixteen-bit samples keep their high byte, so 0x1234 becomes 0x12.
        Assert.Equal(new Color32(0x12, 0xAB, 0xFF, 255), At(deep, 0, 0));

        var oneBit = PngCodec.Decode(Png(3, 1, 1, 0, [0, 0b1010_0000]));
        // Bits are read from the highest down: 1, 0, 1 give 255, 0, 255, and the five padding bits
        // are ignored.
        Assert.Equal([255, 0, 255], Enumerable.Range(0, 3).Select(x => (int)At(oneBit, x, 0).R));
    }

    [Fact]
    public void Every_filter_type_is_undone()
    {
        // Two rows of RGBA; the second row uses each filter in turn against the first.
        byte[] row0 = [10, 20, 30, 40, 50, 60, 70, 80], row1 = [15, 25, 35, 45, 100, 90, 80, 70];
        for (byte filter = 0; filter <= 4; filter++)
        {
            var encoded = new byte[8];
            for (int i = 0; i < 8; i++)
            {
                // Left, above and above-left neighbours lie one whole pixel, four bytes, away;
                // those before the row's start count as 0.
                int a = i >= 4 ? row1[i - 4] : 0, b = row0[i], c = i >= 4 ? row0[i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Ties in the last filter go to left, then above, then above-left; another order
                // would predict different bytes.
                int predictor = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                // The difference wraps modulo 256: with filter 2 the last byte is 70 - 80 = -10,
                // stored as 246.
                encoded[i] = (byte)(row1[i] - predictor);
            }
            var image = PngCodec.Decode(Png(2, 2, 8, 6, [0, .. row0, filter, .. encoded]));
            Assert.Equal(row1, image.Rgba[8..16]);
        }
    }

    [Fact]
    public void An_interlaced_picture_lands_every_pass_in_place()
    {
        const int w = 5, h = 5;
        byte Grey(int x, int y) => (byte)(y * w + x);
        // Start offsets and steps of the seven Adam7 passes. In this picture the second pass holds
        // just the pixel at (4, 0).
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        var lines = new List<byte>();
        for (int p = 0; p < 7; p++)
            for (int y = y0[p]; y < h; y += dy[p])
            {
                var line = new List<byte>();
                for (int x = x0[p]; x < w; x += dx[p]) line.Add(Grey(x, y));
                // A pass without columns has no rows, not even filter bytes; at width 5 each pass
                // has at least one column.
                if (line.Count > 0) { lines.Add(0); lines.AddRange(line); }
            }
        var image = PngCodec.Decode(Png(w, h, 8, 0, lines.ToArray(), interlaced: true));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Assert.Equal(Grey(x, y), At(image, x, y).R);
    }

    [Fact]
    public void Encoding_then_decoding_gives_the_same_pixels()
    {
        // The fixed seed repeats the same bytes on each run, and unequal sides would expose
        // swapped dimensions.
        var random = new Random(3);
        var pixels = new byte[13 * 7 * 4];
        random.NextBytes(pixels);
        var image = PngCodec.Decode(PngCodec.Encode(13, 7, pixels));
        Assert.Equal((13, 7), (image.Width, image.Height));
        Assert.Equal(pixels, image.Rgba);
    }

    [Theory]
    [InlineData("not a png at all")]
    [InlineData("\u0089PNG\r\n\u001a\n")]
    public void Broken_data_is_refused_with_a_reason(string text)
    {
        // Casting each character to a byte turns the second case into exactly the PNG signature
        // with no chunks after it.
        var bytes = text.Select(c => (byte)c).ToArray();
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(bytes));
        // Signature and IHDR take 33 bytes, so the cut falls inside the next chunk's eight-byte
        // head.
        var truncated = PngCodec.Encode(4, 4, new byte[64])[..40];
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(truncated));
    }
}
