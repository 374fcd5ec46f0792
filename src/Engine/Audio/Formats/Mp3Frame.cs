namespace Pinwheel.Audio;

/// <summary>One MPEG audio frame header (layers I to III, MPEG 1, 2 and 2.5).</summary>
readonly record struct Mp3Frame(int Version, int Layer, int Bitrate, int SampleRate, int Channels, int Length, int SamplesPerFrame)
{
    // Kbit/s by [version is MPEG 1 ? 0 : 1][layer - 1][index].
    static readonly int[][][] Bitrates =
    [
        [
            [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448],
            [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384],
            [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320],
        ],
        [
            [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256],
            [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160],
            [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160],
        ],
    ];

    static readonly int[] MpegOneRates = [44100, 48000, 32000];

    /// <summary>1 for MPEG 1, 2 for MPEG 2, 25 for MPEG 2.5.</summary>
    public bool IsMpegOne => Version == 1;

    /// <summary>Bytes of side information after the header, where a Xing or Info tag would start.</summary>
    public int SideInfoLength => IsMpegOne ? (Channels == 1 ? 17 : 32) : (Channels == 1 ? 9 : 17);

    /// <summary>Reads the four header bytes at the start of <paramref name="data"/>; free-format frames are refused.</summary>
    public static bool TryParse(ReadOnlySpan<byte> data, out Mp3Frame frame)
    {
        frame = default;
        if (data.Length < 4 || data[0] != 0xFF || (data[1] & 0xE0) != 0xE0) return false;
        int versionBits = (data[1] >> 3) & 3, layerBits = (data[1] >> 1) & 3;
        int bitrateIndex = data[2] >> 4, rateIndex = (data[2] >> 2) & 3, padding = (data[2] >> 1) & 1;
        if (versionBits == 1 || layerBits == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;
        int version = versionBits switch { 3 => 1, 2 => 2, _ => 25 };
        int layer = 4 - layerBits;
        int bitrate = Bitrates[version == 1 ? 0 : 1][layer - 1][bitrateIndex] * 1000;
        int rate = MpegOneRates[rateIndex] / (version == 1 ? 1 : version == 2 ? 2 : 4);
        int channels = (data[3] >> 6) == 3 ? 1 : 2;
        int samples = layer == 1 ? 384 : layer == 3 && version != 1 ? 576 : 1152;
        int length = layer == 1 ? (12 * bitrate / rate + padding) * 4 : samples / 8 * bitrate / rate + padding;
        frame = new Mp3Frame(version, layer, bitrate, rate, channels, length, samples);
        return true;
    }
}
