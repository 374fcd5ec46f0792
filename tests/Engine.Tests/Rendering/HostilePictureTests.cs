/*
 * Builds small PNG files byte by byte, most of them broken in one chosen way, and checks that
 * decoding refuses them with a precise message and without large allocations. Chunk, Header and
 * Deflate make the pieces, File joins them behind the signature, and Picture covers the common
 * header, data and end layout. The helpers check nothing, so a header may declare a size its data
 * does not have. Hostile feeds these files to the theory, and two further tests cover a valid PNG
 * and a JPEG, whole and altered.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Pinwheel.Rendering;

namespace Pinwheel.Tests.Rendering;

/// <summary>Damaged and hostile pictures, made here: each costs a clear error and little memory, never a crash or gigabytes.</summary>
public class HostilePictureTests
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// A PNG chunk is a big-endian body length, a four-letter type, the body and a CRC-32: 4 + 4 +
    /// 4 = 12 bytes around the body. The checksum covers type and body but not the length.
    /// Inverting it guarantees a mismatch while the rest stays well formed.
    /// </summary>
    static byte[] Chunk(string type, byte[] body, bool damaged = false)
    {
        var chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, chunk, 4);
        body.CopyTo(chunk, 8);
        uint crc = System.IO.Hashing.Crc32.HashToUInt32(chunk.AsSpan(4, 4 + body.Length));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), damaged ? ~crc : crc);
        return chunk;
    }

    static byte[] Header(uint width, uint height, byte bitDepth = 8, byte colorType = 6, byte interlace = 0)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), height);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value PNG defines
        // for each.
        header[8] = bitDepth; header[9] = colorType; header[12] = interlace;
        return header;
    }

    static byte[] Deflate(byte[] raw)
    {
        using var z = new MemoryStream();
        // The inner using must close the stream before ToArray, because closing writes the last
        // block and the zlib trailer; leaveOpen keeps the memory stream usable.
        using (var deflate = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(raw);
        return z.ToArray();
    }

    /// <summary>
    /// Keeps the chunks in the order given, which is how misplaced and repeated headers are made.
    /// </summary>
    static byte[] File(params byte[][] chunks) => [.. Signature, .. chunks.SelectMany(c => c)];

    // A 2 × 2 RGBA picture's inflated rows, each a filter byte and 8 sample bytes.
    static readonly byte[] Rows = new byte[2 * 9];

    /// <summary>
    /// The data is the same 18 bytes of rows whatever the header says, so a large declared size is
    /// a false one.
    /// </summary>
    static byte[] Picture(byte[] header, bool damagedData = false) =>
        File(Chunk("IHDR", header), Chunk("IDAT", Deflate(Rows), damagedData), Chunk("IEND", []));

    /// <summary>
    /// Each row is a label, a file and a part of the expected message. A row of pixels takes a
    /// filter byte plus its samples: 1 × 1 RGBA needs 1 + 4 = 5 bytes, and 4096 × 4096 needs 4096 ×
    /// (1 + 16384) = 67112960. The limit of 67108864 pixels is 2^26, which 16000 × 16000 =
    /// 256000000 exceeds. The cut at 30 falls inside the header chunk's checksum, as signature and
    /// chunk take 8 + 25 = 33 bytes.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile => new()
    {
        { "bit depth 0", Picture(Header(2, 2, 0, 0)), "bad PNG bit depth 0 for colour type 0" },
        { "16-bit palette", Picture(Header(2, 2, 16, 3)), "bad PNG bit depth 16 for colour type 3" },
        { "2-bit colour", Picture(Header(2, 2, 2, 2)), "bad PNG bit depth 2 for colour type 2" },
        { "colour type 5", Picture(Header(2, 2, 8, 5)), "bad PNG colour type 5" },
        { "interlace method 7", Picture(Header(2, 2, interlace: 7)), "bad PNG interlace method 7" },
        { "checksum of the data", Picture(Header(2, 2), damagedData: true), "PNG chunk IDAT is damaged (its checksum does not match)" },
        { "checksum of the header", File(Chunk("IHDR", Header(2, 2), damaged: true), Chunk("IEND", [])), "PNG chunk IHDR is damaged" },
        { "data before the header", File(Chunk("IDAT", Deflate(Rows)), Chunk("IHDR", Header(2, 2))), "PNG chunk IDAT before the header" },
        { "a second header", File(Chunk("IHDR", Header(2, 2)), Chunk("IHDR", Header(2, 2)), Chunk("IDAT", Deflate(Rows))), "PNG with a second header" },
        { "no image data", File(Chunk("IHDR", Header(2, 2)), Chunk("IEND", [])), "PNG without image data" },
        { "palette without entries", File(Chunk("IHDR", Header(2, 2, 8, 3)), Chunk("PLTE", [1, 2]), Chunk("IDAT", Deflate(new byte[6]))), "bad PNG palette of 2 bytes" },
        { "a chunk longer than the file", File(Chunk("IHDR", Header(2, 2)))[..30], "truncated PNG chunk" },
        { "width past 2^31", Picture(Header(0x8000_0000, 1)), "unsupported PNG size 2147483648x1" },
        { "16000 × 16000 in 69 bytes", Picture(Header(16000, 16000)), "PNG size 16000x16000 passes the limit of 67108864 pixels" },
        { "2^26 × 4 at 16 bits", Picture(Header(1 << 26, 4, 16, 6)), "PNG size 67108864x4 passes the limit" },
        { "1 × 1 inflating to 64 MiB", File(Chunk("IHDR", Header(1, 1)), Chunk("IDAT", Deflate(new byte[64 << 20])), Chunk("IEND", [])),
            "PNG image data inflates past the 5 bytes its header declares" },
        { "4096 × 4096 with 18 bytes of data", Picture(Header(4096, 4096)), "truncated PNG image data (18 of 67112960 bytes)" },
        { "rows cut short", File(Chunk("IHDR", Header(2, 2)), Chunk("IDAT", Deflate(Rows[..10])), Chunk("IEND", [])), "truncated PNG image data (10 of 18 bytes)" },
        { "not deflate", File(Chunk("IHDR", Header(2, 2)), Chunk("IDAT", [0x78, 0x9C, 0xFF, 0xFF, 0xFF, 0xFF]), Chunk("IEND", [])), "corrupt PNG image data" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_png_is_refused_naming_the_fault_with_little_memory(string what, byte[] png, string message)
    {
        // This thread's allocations only: the test runner runs other tests beside this one.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png));
        // Read before the assertions so that their own strings are not counted. The 4096 × 4096
        // case is within the pixel limit, so its bound holds only if the decoder does not reserve
        // the declared size before it has the data.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(message, e.Message);
        // The file's own copy and a scratch buffer, whatever the header declares.
        Assert.True(allocated < 2 * png.Length + (1 << 20), $"{what}: {allocated} bytes allocated");
        // The texture loader reports the same file by returning null, where the codec throws.
        Assert.Null(Texture2D.FromImage(png));
    }

    [Fact]
    public void A_png_that_passes_every_check_decodes()
    {
        // The second row uses filter 2, which adds the byte above: 1 + 1 = 2 up to 8 + 1 = 9. The
        // text chunk between header and data has to be passed over.
        byte[] rows = [0, 1, 2, 3, 4, 5, 6, 7, 8, 2, 1, 1, 1, 1, 1, 1, 1, 1];
        var image = PngCodec.Decode(File(Chunk("IHDR", Header(2, 2)), Chunk("tEXt", "a\0b"u8.ToArray()), Chunk("IDAT", Deflate(rows)), Chunk("IEND", [])));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 2, 3, 4, 5, 6, 7, 8, 9], image.Rgba);
    }

    [Fact]
    public void A_jpeg_decodes_without_a_window_and_a_hostile_one_is_refused()
    {
        var jpeg = TestPictures.Jpeg(24, 16);
        var image = ImageCodecs.Decode(jpeg);
        Assert.Equal((24, 16), (image.Width, image.Height));
        // Looks at the first pixel: index 2 is blue and index 0 red. The thresholds leave room for
        // JPEG's lossy colours.
        Assert.True(image.Rgba[2] > 200 && image.Rgba[0] < 60, "the left half is blue");

        // The frame header's height and width (big-endian, five and seven bytes after its marker) set to 60000.
        var huge = (byte[])jpeg.Clone();
        // Finds the second byte of the first baseline (C0) or progressive (C2) frame marker. Two
        // length bytes and one precision byte follow it, so the height is at frame + 4 and the
        // width at frame + 6.
        int frame = Enumerable.Range(2, huge.Length - 2).First(i => huge[i - 1] == 0xFF && huge[i] is 0xC0 or 0xC2);
        BinaryPrimitives.WriteUInt16BigEndian(huge.AsSpan(frame + 4), 60000);
        BinaryPrimitives.WriteUInt16BigEndian(huge.AsSpan(frame + 6), 60000);
        // At four bytes a pixel, 60000 × 60000 would take 14.4 GB, so staying under 1 MiB shows
        // the size is refused before any pixel buffer is made.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => ImageCodecs.Decode(huge));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Contains("JPEG size 60000x60000 passes the limit", e.Message);

        // Cut inside the headers; a JPEG cut inside its scan decodes the rows it has, as JPEG readers do.
        foreach (int cut in new[] { 3, 40 })
            Assert.Throws<InvalidDataException>(() => ImageCodecs.Decode(jpeg[..cut]));
    }
}
