/*
 * Builds PNG files in memory, checks that the engine's decoder and raylib's give identical RGBA
 * bytes for them, then times both and prints medians with their ratio. Photo and Flat lay out raw
 * rows that Png and Chunk wrap into a file, while Icon goes through the engine's own encoder. For
 * each kind of picture the check comes before the timing, and a mismatch ends the run with exit
 * code 1.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Pinwheel.Rendering;
using RL = Raylib_cs.Raylib;

namespace Pinwheel.Bench.Rendering;

/// <summary>
/// PNG decoding to RGBA: the engine's decoder beside raylib's native one, in alternating rounds on the same files.
/// Three kinds of picture: a 1024² photo (RGB), 200 icons of 128² (RGBA) and a flat 2048² paletted picture.
/// Raylib's result is converted to RGBA inside its clock, as ours arrives. No window is needed.
/// </summary>
public sealed class PictureDecodeBenchmark : IBenchmark
{
    public string Name => "png";
    public string Description => "PNG decoding (a 1024² photo, 200 icons of 128², a flat 2048² palette picture) beside raylib's decoder [runs]";

    public int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0]) : 9;
        // Keeps raylib's informational messages about loaded images out of the output and out of
        // its timed work.
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // One seeded generator feeds the photo first and then the icons, so reordering the kinds
        // would change the pictures.
        var random = new Random(5);
        var kinds = new (string Name, byte[][] Files)[]
        {
            ("photo 1024² RGB", [Photo(1024, 1024, random)]),
            ("200 icons 128² RGBA", Enumerable.Range(0, 200).Select(i => Icon(128, random)).ToArray()),
            ("flat 2048² palette", [Flat(2048, 2048)]),
        };
        Console.WriteLine($"median of {runs} alternating rounds; ms per round (all files of the kind)");
        foreach (var (name, files) in kinds)
        {
            foreach (var file in files)
                if (!PngCodec.Decode(file).Rgba.AsSpan().SequenceEqual(DecodeWithRaylib(file)))
                {
                    Console.Error.WriteLine($"png: {name}: the two decoders give different pixels");
                    return 1;
                }
            var ours = new List<double>();
            var peer = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                // The files were built beforehand and the decoded pixels are dropped, so the clock
                // covers decoding alone.
                ours.Add(Time(() => { foreach (var f in files) PngCodec.Decode(f); }));
                peer.Add(Time(() => { foreach (var f in files) DecodeWithRaylib(f); }));
            }
            double o = Median(ours), p = Median(peer);
            // Times are held in seconds, hence the factor of 1000. A ratio below 1 means the
            // engine was faster: 8 ms against 10 ms prints 0.80.
            Console.WriteLine($"{name,-22} engine {o * 1000,8:F2}   raylib {p * 1000,8:F2}   engine/raylib {o / p,5:F2}   ({files.Sum(f => f.Length) / 1024} KiB of files)");
        }
        return 0;
    }

    static unsafe byte[] DecodeWithRaylib(byte[] file)
    {
        Raylib_cs.Image image;
        // Both buffers are pinned for the native call, and the type is a C string, so it carries
        // its own terminating zero.
        fixed (byte* p = file)
        fixed (byte* type = ".png\0"u8)
            image = RL.LoadImageFromMemory((sbyte*)type, p, file.Length);
        try
        {
            // Must come before the copy: only after the conversion does each pixel take 4 bytes,
            // the size the span below assumes. An RGB photo decodes to 3.
            RL.ImageFormat(&image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            // Copies the pixels into managed memory before the finally block frees raylib's.
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally { RL.UnloadImage(image); }
    }

    // Smooth colour with noise, as a photo's rows are; filtered "sub", as encoders pick for photos.
    static byte[] Photo(int width, int height, Random random)
    {
        // Each row is one filter byte followed by 3 bytes per pixel: 3073 bytes at a width of
        // 1024.
        var rows = new byte[height * (1 + width * 3)];
        for (int y = 0, o = 0; y < height; y++)
        {
            // Filter type 0: the row's bytes are stored as they are.
            rows[o++] = 0;
            for (int x = 0; x < width; x++)
            {
                // The noise adds 0 to 11 and the cast keeps the low eight bits: at x = 1023 the
                // base is 254, so noise of 11 makes 265, stored as 9.
                rows[o++] = (byte)(x * 255 / width + random.Next(12));
                rows[o++] = (byte)(y * 255 / height + random.Next(12));
                rows[o++] = (byte)((x + y) * 127 / width + random.Next(12));
            }
        }
        return Png(width, height, 2, rows, null);
    }

    // A round badge on transparency, by our own encoder (the form icons ship in).
    static byte[] Icon(int size, Random random)
    {
        var rgba = new byte[size * size * 4];
        byte r = (byte)random.Next(256), g = (byte)random.Next(256), b = (byte)random.Next(256);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int dx = x - size / 2, dy = y - size / 2, o = (y * size + x) * 4;
                // Pixels outside the circle keep the array's zeros and so stay fully transparent.
                // For size 128 the limit is 4096, a radius of 64.
                if (dx * dx + dy * dy > size * size / 4) continue;
                rgba[o] = (byte)(r + x); rgba[o + 1] = (byte)(g + y); rgba[o + 2] = b; rgba[o + 3] = 255;
            }
        return PngCodec.Encode(size, size, rgba);
    }

    // Large areas of a few palette colours, as a colouring page's line art is.
    static byte[] Flat(int width, int height)
    {
        var rows = new byte[height * (1 + width)];
        for (int y = 0, o = 0; y < height; y++)
        {
            rows[o++] = 0;
            // Squares of 256 pixels cycle through the four palette entries along both axes: (300,
            // 600) gives 1 + 2 = 3. An index must stay below the number of palette entries.
            for (int x = 0; x < width; x++) rows[o++] = (byte)((x / 256 + y / 256) % 4);
        }
        byte[] palette = [255, 255, 255, 0, 0, 0, 250, 200, 40, 60, 140, 230];
        return Png(width, height, 3, rows, palette);
    }

    /// <summary>
    /// Wraps rows that already carry their filter bytes into a PNG of 8 bits per sample. Colour
    /// type 2 is RGB and 3 is palette indices, which needs the palette.
    /// </summary>
    static byte[] Png(int width, int height, byte colorType, byte[] rows, byte[]? palette)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // The last three header bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        header[8] = 8; header[9] = colorType;
        Chunk(file, "IHDR", header);
        if (palette != null) Chunk(file, "PLTE", palette);
        using var z = new MemoryStream();
        // The compressor is disposed at the end of this statement, which writes out its last data
        // and checksum; reading z earlier would give a truncated stream.
        using (var deflate = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(rows);
        Chunk(file, "IDAT", z.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Writes the body's length, the type, the body and a checksum, with numbers big-endian as PNG
    /// requires. The type must be four ASCII characters.
    /// </summary>
    static void Chunk(Stream file, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        file.Write(head);
        file.Write(body);
        var crc = new byte[4];
        // The checksum covers the type and the body but not the length, hence the slice from byte
        // 4.
        BinaryPrimitives.WriteUInt32BigEndian(crc, System.IO.Hashing.Crc32.HashToUInt32([.. head[4..], .. body]));
        file.Write(crc);
    }

    static double Time(Action work)
    {
        var watch = Stopwatch.StartNew();
        work();
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Sorts a copy and takes the middle element, or the upper of the two middle ones for an even
    /// count: index 4 of 9, index 2 of 4. The list must not be empty.
    /// </summary>
    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
