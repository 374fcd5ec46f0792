using System.Buffers.Binary;

namespace Pinwheel.Audio;

/// <summary>
/// Reads an Ogg Vorbis file's identification header (channels, rate) and the granule position of its last
/// page, which is the stream's length in sample frames. Pages count only when their checksum matches: a damaged
/// last page gives way to the last sound one. An end position the bytes cannot hold (a Vorbis packet of at least
/// one byte gives at most 4,096 frames) is refused rather than believed.
/// </summary>
static class OggVorbisHeader
{
    const int PageHeaderSize = 27;
    const long MaxFramesPerByte = 4096;

    public static AudioDataInfo Read(ReadOnlySpan<byte> data)
    {
        if (!data.StartsWith("OggS"u8)) throw new AudioFormatException("not an OGG file (no OggS page)");
        var first = ReadPage(data, 0) ?? throw new AudioFormatException("the first OGG page is damaged or cut off");
        var packet = data.Slice(first.BodyStart, first.BodyLength);
        if (packet.StartsWith("OpusHead"u8)) throw new AudioFormatException("OGG Opus is not supported (encode as OGG Vorbis)");
        if (packet.Length < 30 || packet[0] != 1 || !packet.Slice(1, 6).SequenceEqual("vorbis"u8))
            throw new AudioFormatException("the OGG file does not hold a Vorbis stream");
        if (BinaryPrimitives.ReadUInt32LittleEndian(packet.Slice(7, 4)) != 0) throw new AudioFormatException("unknown Vorbis version");
        int channels = packet[11];
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(packet.Slice(12, 4));
        if (channels is < 1 or > 8) throw new AudioFormatException($"{channels} Vorbis channels (1 to 8 are supported)");
        if (rate is < 1000 or > 384_000) throw new AudioFormatException($"Vorbis sample rate {rate} Hz (1,000 to 384,000 are supported)");

        long frames = LastGranule(data, first.Serial);
        if (frames <= 0) throw new AudioFormatException("the OGG file has no complete audio page (cut off?)");
        if (frames / MaxFramesPerByte > data.Length)
            throw new AudioFormatException($"the OGG file's end position {frames} is more than its {data.Length} bytes can hold");
        return new AudioDataInfo(channels, (int)rate, frames);
    }

    /// <summary>The granule position of the last complete page of the stream, searching from the end.</summary>
    static long LastGranule(ReadOnlySpan<byte> data, uint serial)
    {
        int end = data.Length;
        while (end > 0)
        {
            int at = data[..end].LastIndexOf("OggS"u8);
            if (at < 0) break;
            if (ReadPage(data, at) is { } page && page.Serial == serial && page.Granule >= 0) return page.Granule;
            end = at;
        }
        return -1;
    }

    readonly record struct Page(long Granule, uint Serial, int BodyStart, int BodyLength);

    /// <summary>The page at <paramref name="at"/>, or null when it is not one or does not fit in the data.</summary>
    static Page? ReadPage(ReadOnlySpan<byte> data, int at)
    {
        if (at + PageHeaderSize > data.Length || data[at + 4] != 0) return null;
        long granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(at + 6, 8));
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 14, 4));
        int segments = data[at + 26];
        int bodyStart = at + PageHeaderSize + segments;
        if (bodyStart > data.Length) return null;
        int bodyLength = 0;
        foreach (byte lacing in data.Slice(at + PageHeaderSize, segments)) bodyLength += lacing;
        if (bodyStart + bodyLength > data.Length) return null;
        if (PageChecksum(data.Slice(at, bodyStart + bodyLength - at)) != BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 22, 4))) return null;
        return new Page(granule, serial, bodyStart, bodyLength);
    }

    // Ogg's CRC-32: polynomial 0x04C11DB7, not reflected, no final inversion, over the page with its checksum field as zero.
    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(i =>
    {
        uint c = (uint)i << 24;
        for (int k = 0; k < 8; k++) c = (c & 0x8000_0000) != 0 ? c << 1 ^ 0x04C1_1DB7 : c << 1;
        return c;
    }).ToArray();

    static uint PageChecksum(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
            crc = crc << 8 ^ CrcTable[(crc >> 24) ^ (i is >= 22 and < 26 ? 0 : page[i])];
        return crc;
    }
}
