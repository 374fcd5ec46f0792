/*
 * Works out a WAV file's channels, sample rate and length in sample frames from its chunk headers,
 * without decoding any samples. Read walks the chunks in file order, hands the fmt chunk to
 * ReadFormat for checking, and returns as soon as it reaches the data chunk, so fmt must come
 * first. Input it cannot accept ends in an AudioFormatException; no state is kept between calls.
 */
using static Pinwheel.Audio.ByteReading;

namespace Pinwheel.Audio;

/// <summary>Reads the RIFF/WAVE chunks that say what a WAV file holds.</summary>
static class WavHeader
{
    const ushort Pcm = 1, IeeeFloat = 3, ALaw = 6, MuLaw = 7, Extensible = 0xFFFE;

    public static AudioDataInfo Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new AudioFormatException("not a WAV file (no RIFF/WAVE header)");

        (ushort Encoding, int Channels, int Rate, int BlockAlign, int Bits)? fmt = null;
        // Chunks start after the 12 bytes of RIFF, a size field that is not read, and WAVE.
        long pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice((int)pos, 4);
            // Held as a long, so a size near the 32-bit limit cannot overflow the position sums
            // below.
            long size = U32LE(data, pos + 4, "a chunk header");
            long body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                fmt = ReadFormat(data, body, size);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (fmt is not { } f) throw new AudioFormatException("the data chunk comes before the fmt chunk");
                // Writers that stream leave the size open (0 or all ones); a cut file has less than it says.
                long available = data.Length - body;
                long bytes = size == 0 || size == uint.MaxValue || size > available ? available : size;
                // ReadFormat has made BlockAlign at least 1, so this cannot divide by zero. A
                // partial last frame is dropped: 1,003 bytes of 16-bit stereo (4 per frame) give
                // 250 frames.
                return new AudioDataInfo(f.Channels, f.Rate, bytes / f.BlockAlign);
            }
            // Chunks are padded to an even length that the size leaves out: a 5-byte body moves on
            // by 6.
            pos = body + size + (size & 1);
        }
        throw new AudioFormatException(fmt is null ? "no fmt chunk" : "no data chunk");
    }

    static (ushort, int, int, int, int) ReadFormat(ReadOnlySpan<byte> data, long body, long size)
    {
        if (size < 16) throw new AudioFormatException($"the fmt chunk is {size} bytes, needs at least 16");
        ushort encoding = U16LE(data, body, "the fmt chunk");
        int channels = U16LE(data, body + 2, "the fmt chunk");
        long rate = U32LE(data, body + 4, "the fmt chunk");
        int blockAlign = U16LE(data, body + 12, "the fmt chunk");
        int bits = U16LE(data, body + 14, "the fmt chunk");
        if (encoding == Extensible)
        {
            if (size < 40) throw new AudioFormatException("the extensible fmt chunk is too short for its sub-format");
            // The sub-format's first two bytes hold the actual encoding, which replaces the
            // extensible marker for the checks below.
            encoding = U16LE(data, body + 24, "the fmt chunk's sub-format");
        }
        bool bitsFit = encoding switch
        {
            Pcm => bits is 8 or 16 or 24 or 32,
            IeeeFloat => bits is 32 or 64,
            ALaw or MuLaw => bits == 8,
            _ => throw new AudioFormatException($"WAV encoding 0x{encoding:X4} is not supported (use PCM, float, A-law or µ-law)"),
        };
        if (!bitsFit) throw new AudioFormatException($"{bits} bits per sample do not fit WAV encoding 0x{encoding:X4}");
        if (channels is < 1 or > 8) throw new AudioFormatException($"{channels} channels (1 to 8 are supported)");
        if (rate is < 1000 or > 384_000) throw new AudioFormatException($"sample rate {rate} Hz (1,000 to 384,000 are supported)");
        // For 24-bit stereo this demands 2 * 24 / 8 = 6 bytes. Read relies on it when it turns
        // bytes into frames.
        if (blockAlign != channels * bits / 8) throw new AudioFormatException($"block size {blockAlign} does not match {channels} channels of {bits} bits");
        return (encoding, channels, (int)rate, blockAlign, bits);
    }
}
