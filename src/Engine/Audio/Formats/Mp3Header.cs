using static Pinwheel.Audio.ByteReading;

namespace Pinwheel.Audio;

/// <summary>
/// Finds an MP3 file's first frame (after any ID3v2 tags) and its length: the frame count of a Xing, Info
/// or VBRI tag when there is one, else the frames counted by walking their headers. A tagged count the bytes
/// cannot hold (no MPEG audio frame is shorter than 24 bytes) is not believed: the frames are counted instead.
/// </summary>
static class Mp3Header
{
    const int SyncSearchLimit = 64 * 1024;
    const int MinFrameLength = 24;

    public static AudioDataInfo Read(ReadOnlySpan<byte> data)
    {
        int start = SkipId3v2(data);
        int first = FindFirstFrame(data, start);
        if (first < 0) throw new AudioFormatException("not an MP3 file (no MPEG audio frame found)");
        Mp3Frame.TryParse(data[first..], out var frame);

        long? tagged = TaggedFrameCount(data, first, frame);
        // Counted again, the tag's own frame (silent) is left out.
        long frames = tagged is not { } count ? CountFrames(data, first)
            : count <= (data.Length - first) / MinFrameLength + 1 ? count : CountFrames(data, first) - 1;
        if (frames <= 0) throw new AudioFormatException("the MP3 file has no complete audio frame");
        return new AudioDataInfo(frame.Channels, frame.SampleRate, frames * frame.SamplesPerFrame);
    }

    static int SkipId3v2(ReadOnlySpan<byte> data)
    {
        int pos = 0;
        while (data.Length - pos >= 10 && data.Slice(pos, 3).SequenceEqual("ID3"u8))
        {
            var h = data.Slice(pos, 10);
            if ((h[6] | h[7] | h[8] | h[9]) >= 0x80) throw new AudioFormatException("damaged ID3v2 tag size");
            int size = h[6] << 21 | h[7] << 14 | h[8] << 7 | h[9];
            bool footer = (h[5] & 0x10) != 0;
            pos += 10 + size + (footer ? 10 : 0);
        }
        return Math.Min(pos, data.Length);
    }

    /// <summary>The first frame header that the next frame confirms (or that ends the file), so stray sync bits are skipped.</summary>
    static int FindFirstFrame(ReadOnlySpan<byte> data, int from)
    {
        int limit = (int)Math.Min(data.Length - 4L, (long)from + SyncSearchLimit);
        for (int i = from; i <= limit; i++)
        {
            if (!Mp3Frame.TryParse(data[i..], out var frame)) continue;
            long next = (long)i + frame.Length;
            if (next > data.Length) continue;
            if (next == data.Length || data[(int)next..].StartsWith("TAG"u8)) return i;
            if (Mp3Frame.TryParse(data[(int)next..], out var following) && following.SampleRate == frame.SampleRate && following.Layer == frame.Layer) return i;
        }
        return -1;
    }

    /// <summary>The audio frames a Xing/Info or VBRI tag in the first frame counts, or null without one.</summary>
    static long? TaggedFrameCount(ReadOnlySpan<byte> data, int first, Mp3Frame frame)
    {
        int xing = first + 4 + frame.SideInfoLength;
        if (xing + 12 <= data.Length)
        {
            var id = data.Slice(xing, 4);
            if (id.SequenceEqual("Xing"u8) || id.SequenceEqual("Info"u8))
            {
                uint flags = U32BE(data, xing + 4, "the Xing tag");
                return (flags & 1) != 0 ? U32BE(data, xing + 8, "the Xing tag") : CountFrames(data, first) - 1;
            }
        }
        int vbri = first + 4 + 32;
        if (vbri + 18 <= data.Length && data.Slice(vbri, 4).SequenceEqual("VBRI"u8))
            return U32BE(data, vbri + 14, "the VBRI tag");
        return null;
    }

    static long CountFrames(ReadOnlySpan<byte> data, int first)
    {
        long count = 0;
        long pos = first;
        while (pos + 4 <= data.Length && Mp3Frame.TryParse(data[(int)pos..], out var frame) && pos + frame.Length <= data.Length)
        {
            count++;
            pos += frame.Length;
        }
        return count;
    }
}
