using System.Buffers.Binary;

namespace Pinwheel.Rendering;

/// <summary>JPEG reading (baseline and progressive): the frame header is found and checked before decoding.</summary>
public static class JpegCodec
{
    /// <exception cref="InvalidDataException">Not a JPEG, no frame header, a size past <see cref="ImageLimits"/>, or corrupt data.</exception>
    public static DecodedImage Decode(ReadOnlySpan<byte> data)
    {
        if (!ImageCodecs.IsJpeg(data)) throw new InvalidDataException("not a JPEG file (bad signature)");
        var (width, height) = ReadSize(data);
        ImageLimits.Check("JPEG", width, height);
        return ImageCodecs.DecodeChecked(data.ToArray(), "JPEG", width, height);
    }

    /// <summary>The size in the first frame header (SOF0 to SOF15, less the markers that share the range).</summary>
    static (int Width, int Height) ReadSize(ReadOnlySpan<byte> data)
    {
        int pos = 2;
        while (pos + 4 <= data.Length)
        {
            if (data[pos] != 0xFF) throw new InvalidDataException($"corrupt JPEG: no marker at byte {pos}");
            byte marker = data[pos + 1];
            if (marker == 0xFF) { pos++; continue; }
            // Markers without a length: restart markers, TEM and the start of another image.
            if (marker is >= 0xD0 and <= 0xD8 or 0x01) { pos += 2; continue; }
            if (marker is 0xD9 or 0xDA) break;
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 2)..]);
            if (length < 2 || pos + 2 + length > data.Length) break;
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                if (length < 8) throw new InvalidDataException("corrupt JPEG: short frame header");
                int height = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 5)..]);
                int width = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 7)..]);
                return (width, height);
            }
            pos += 2 + length;
        }
        throw new InvalidDataException("truncated JPEG: no frame header before the image data");
    }
}
