/*
 * Checks that AudioClip.FromBytes reads channels, sample rate and length from WAV, Ogg Vorbis and
 * MP3 bytes, recognises the format when none is given, and decides whether a clip streams.
 * TestClips makes the sound in memory; tests pass it whole, cut short or with bytes changed. Data
 * that cannot be read must end in an AudioFormatException that names the clip, while an undefined
 * format value gives an ArgumentOutOfRangeException. Where a header claims more than the bytes can
 * hold, the clip is either measured again or refused.
 */
using Pinwheel.Audio;

namespace Pinwheel.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(22050, 1, 16, false, 0.5)]
    [InlineData(44100, 2, 16, false, 1.25)]
    [InlineData(8000, 1, 8, false, 2.0)]
    [InlineData(48000, 2, 24, false, 0.1)]
    [InlineData(32000, 1, 32, false, 0.75)]
    [InlineData(44100, 2, 32, true, 0.3)]
    public void Wav_headers_give_length_channels_and_frequency(int frequency, int channels, int bits, bool floatSamples, double seconds)
    {
        var clip = AudioClip.FromBytes("sine", TestClips.SineWav(seconds, frequency, channels, bits, floatSamples), AudioFormat.Wav);
        // Rounding keeps a product that lands a hair below a whole number, as binary fractions
        // such as 0.1 or 0.3 can cause, from losing a frame in the cast.
        long frames = (long)Math.Round(seconds * frequency);
        Assert.Equal((channels, frequency, frames), (clip.Channels, clip.Frequency, clip.SampleFrames));
        Assert.Equal(seconds, clip.Length, 1e-6);
        Assert.Equal("sine", clip.Name);
        // The longest row lasts 2 s, which is under the streaming threshold, so none of these
        // clips may stream.
        Assert.False(clip.Streams);
    }

    [Fact]
    public void Wav_chunks_before_the_format_and_an_open_data_size_are_read()
    {
        var samples = new byte[4410 * 2];
        // The extra chunk holds 15 bytes, an odd size, and RIFF pads such a chunk to an even
        // offset. A reader that forgets the pad byte would look for the format chunk one byte too
        // early.
        var withList = TestClips.Riff(1, 1, 44100, 16, 2, samples, chunkBeforeFormat: "INFOISFT\x03\0\0\0ab\0"u8.ToArray());
        Assert.Equal(4410, AudioClip.FromBytes("list", withList, AudioFormat.Wav).SampleFrames);

        var open = TestClips.Riff(1, 1, 44100, 16, 2, samples);
        // Offset 40 is the data chunk's size field: 12 bytes of RIFF header, 24 of format chunk
        // and 4 of the "data" id come before it. With the largest value there, the length has to
        // come from the bytes present: 8820 bytes at 2 per frame are 4410 frames.
        BitConverter.GetBytes(uint.MaxValue).CopyTo(open, 40);
        Assert.Equal(4410, AudioClip.FromBytes("open", open, AudioFormat.Wav).SampleFrames);
    }

    [Theory]
    [InlineData(44100, 2, 3.0)]
    [InlineData(22050, 1, 1.5)]
    public void Ogg_vorbis_length_comes_from_the_last_page(int frequency, int channels, double seconds)
    {
        // An Ogg page header carries the position its sound ends at, counted in samples per
        // channel. Stereo therefore does not double the figure: 3 s at 44100 Hz is 132300 in two
        // channels as well as in one.
        var clip = AudioClip.FromBytes("tone", TestClips.SineOgg(seconds, frequency, channels), AudioFormat.Ogg);
        Assert.Equal((channels, frequency, (long)(seconds * frequency)), (clip.Channels, clip.Frequency, clip.SampleFrames));
        Assert.Equal(AudioFormat.Ogg, clip.Format);
    }

    [Theory]
    [InlineData(100, true, false, false, 0, 2, 48000, 1152)]
    [InlineData(40, false, false, false, 0, 1, 48000, 1152)]
    [InlineData(60, true, true, false, 0, 2, 24000, 576)]
    [InlineData(30, true, false, true, 0, 2, 48000, 1152)]
    [InlineData(30, false, true, true, 0, 1, 24000, 576)]
    [InlineData(25, true, false, false, 300, 2, 48000, 1152)]
    public void Mp3_length_comes_from_its_tag_or_its_frames(int frames, bool stereo, bool mpeg2, bool xing, int id3, int channels, int frequency, int samplesPerFrame)
    {
        // An MPEG-1 Layer III frame holds 1152 samples and an MPEG-2 one 576, so 60 frames at
        // 24000 Hz make 34560. The rows with a Xing tag expect just the frames asked for, so the
        // frame that carries the tag must not be counted as sound. The ID3 bytes in front must be
        // skipped.
        var clip = AudioClip.FromBytes("mp3", TestClips.SilentMp3(frames, stereo, mpeg2, xing, id3), AudioFormat.Mp3);
        Assert.Equal((channels, frequency, (long)frames * samplesPerFrame), (clip.Channels, clip.Frequency, clip.SampleFrames));
    }

    [Fact]
    public void The_format_is_recognised_from_the_bytes_and_from_file_names()
    {
        Assert.Equal(AudioFormat.Wav, AudioClip.FromBytes("a", TestClips.SineWav(0.1)).Format);
        Assert.Equal(AudioFormat.Mp3, AudioClip.FromBytes("b", TestClips.SilentMp3(5)).Format);
        Assert.Equal(AudioFormat.Mp3, AudioClip.FromBytes("c", TestClips.SilentMp3(5, id3Bytes: 20)).Format);
        Assert.Equal(AudioFormat.Ogg, AudioClip.FromBytes("d", TestClips.SineOgg(0.2)).Format);

        Assert.Equal(AudioFormat.Ogg, AudioFormats.FromExtension("Sound/Click.OGG"));
        Assert.Equal(AudioFormat.Wav, AudioFormats.FromExtension(".wav"));
        Assert.Equal(AudioFormat.Mp3, AudioFormats.FromExtension("mp3"));
        // The query has a dot of its own, so taking the text after the last dot would give "5#x".
        // The query and fragment have to be left out before the extension is looked up.
        Assert.Equal(AudioFormat.Mp3, AudioFormats.FromExtension("http://127.0.0.1:8080/android/sound/a.mp3?ran=0.5#x"));
        Assert.Null(AudioFormats.FromExtension("readme.txt"));
    }

    [Fact]
    public void Long_clips_stream_unless_told_otherwise()
    {
        // One second over the threshold is enough to stream by default, and the low sample rate
        // keeps the generated data small. The explicit loading modes then override the length in
        // both directions.
        var longWav = TestClips.SineWav(AudioClip.StreamingThresholdSeconds + 1, frequency: 8000);
        Assert.True(AudioClip.FromBytes("long", longWav, AudioFormat.Wav).Streams);
        Assert.False(AudioClip.FromBytes("long", longWav, AudioFormat.Wav, AudioClipLoading.Decompressed).Streams);
        Assert.True(AudioClip.FromBytes("short", TestClips.SineWav(0.5), AudioFormat.Wav, AudioClipLoading.Streaming).Streams);
    }

    [Fact]
    public void The_clip_keeps_its_own_copy_of_the_bytes()
    {
        var bytes = TestClips.SineWav(0.1);
        var clip = AudioClip.FromBytes("copy", bytes, AudioFormat.Wav);
        // Wiping the caller's array must not reach the clip, so its bytes still begin with the
        // RIFF mark.
        Array.Clear(bytes);
        Assert.True(clip.EncodedBytes.StartsWith("RIFF"u8));
    }

    public static TheoryData<string, byte[], AudioFormat, string> BadClips()
    {
        var wav = TestClips.SineWav(0.2);
        var adpcm = TestClips.Riff(2, 1, 22050, 4, 256, new byte[512]);
        // Two channels of 16 bits need 4 bytes per frame, so a block size of 2 contradicts the
        // rest of the header.
        var stereoBlock = TestClips.Riff(1, 2, 22050, 16, 2, new byte[64]);
        var noSound = TestClips.Riff(1, 1, 22050, 16, 2, []);
        var ogg = TestClips.SineOgg(0.3);
        var opus = OggPage("OpusHead\x01\x02\0\0\x80\xbb\0\0\0\0\0"u8.ToArray());
        return new()
        {
            { "empty", [], AudioFormat.Wav, "no bytes" },
            { "noise", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13], AudioFormat.Wav, "not a WAV file" },
            { "ogg as wav", ogg, AudioFormat.Wav, "look like Ogg" },
            { "adpcm", adpcm, AudioFormat.Wav, "encoding 0x0002 is not supported" },
            { "block", stereoBlock, AudioFormat.Wav, "block size 2 does not match 2 channels" },
            { "silent", noSound, AudioFormat.Wav, "holds no sound" },
            { "cut wav", wav[..30], AudioFormat.Wav, "ends inside the fmt chunk" },
            { "no ogg", wav, AudioFormat.Ogg, "not an OGG file" },
            { "opus", opus, AudioFormat.Ogg, "Opus is not supported" },
            { "cut ogg", ogg[..200], AudioFormat.Ogg, "no complete audio page" },
            { "no mp3", wav, AudioFormat.Mp3, "no MPEG audio frame" },
            { "unknown", "hello, world"u8.ToArray(), (AudioFormat)99, "unknown audio format" },
        };
    }

    [Theory]
    [MemberData(nameof(BadClips))]
    public void Bytes_that_cannot_be_read_give_an_error_that_names_the_clip_and_the_reason(string name, byte[] bytes, AudioFormat format, string reason)
    {
        // ThrowsAny accepts either exception type, since the row with the undefined format value
        // fails on the argument and not on the bytes. Only the format error has to carry the
        // clip's name in quotes.
        var error = Assert.ThrowsAny<Exception>(() => AudioClip.FromBytes(name, bytes, format));
        Assert.Contains(reason, error.Message);
        if (error is AudioFormatException) Assert.Contains($"'{name}'", error.Message);
        else Assert.IsType<ArgumentOutOfRangeException>(error);
    }

    [Fact]
    public void Bytes_of_no_known_format_are_refused_when_the_format_is_to_be_recognised()
    {
        var error = Assert.Throws<AudioFormatException>(() => AudioClip.FromBytes("text", "just text"u8.ToArray()));
        Assert.Contains("not WAV, OGG or MP3", error.Message);
    }

    [Fact]
    public void Every_cut_or_damaged_file_gives_a_clip_or_a_format_error_and_nothing_else()
    {
        // The fixed seed gives the same damage on each run, so a failure can be repeated.
        var random = new Random(7);
        var files = new (byte[] Bytes, AudioFormat Format)[]
        {
            (TestClips.SineWav(0.01), AudioFormat.Wav),
            (TestClips.SineOgg(0.05, 8000, 1), AudioFormat.Ogg),
            (TestClips.SilentMp3(3, xingTag: true, id3Bytes: 12), AudioFormat.Mp3),
        };
        foreach (var (bytes, format) in files)
        {
            // Cuts run from no bytes at all up to one byte short of the whole file.
            for (int cut = 0; cut < bytes.Length; cut++) TryRead(bytes[..cut], format);
            for (int i = 0; i < 2000; i++)
            {
                // A fresh copy per round keeps the damage to at most four bytes. They fall within
                // the first 256 bytes, where the headers are, because altered sound data further
                // on would hardly test the header reading.
                var damaged = (byte[])bytes.Clone();
                for (int k = 0; k < 4; k++) damaged[random.Next(Math.Min(damaged.Length, 256))] = (byte)random.Next(256);
                TryRead(damaged, format);
            }
        }

        static void TryRead(byte[] bytes, AudioFormat format)
        {
            // Two outcomes pass: a clip with a positive length, channels and frequency, or an
            // AudioFormatException. Any other exception, a failed assertion included, leaves this
            // method and fails the test.
            try
            {
                var clip = AudioClip.FromBytes("damaged", bytes, format);
                Assert.True(clip.Length > 0 && clip.Channels > 0 && clip.Frequency > 0);
            }
            catch (AudioFormatException) { }
        }
    }

    /// <summary>One Ogg page (beginning of stream) around a packet, with its checksum.</summary>
    static byte[] OggPage(byte[] packet)
    {
        // The fields follow the Ogg page layout: mark, version, flags, 8 bytes of end position,
        // serial number, then sequence number and checksum together as 8 zero bytes. The checksum
        // covers the finished page, so SealOggPage has to come last. With a single segment the
        // packet must stay under 255 bytes, as 255 would mean that it continues.
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0);
        page.Add(2);
        page.AddRange(new byte[8]);
        page.AddRange(BitConverter.GetBytes(1234));
        page.AddRange(new byte[8]);
        page.Add(1);
        page.Add((byte)packet.Length);
        page.AddRange(packet);
        var bytes = page.ToArray();
        TestClips.SealOggPage(bytes, 0);
        return bytes;
    }

    /// <summary>
    /// Gives the offset of the last page's mark, to which callers add the offset of a field within
    /// the page. It is -1 if there is no page.
    /// </summary>
    static int LastOggPage(byte[] ogg) => ogg.AsSpan().LastIndexOf("OggS"u8);

    public static TheoryData<string, byte[], AudioFormat, string> ImpossibleFigures()
    {
        // A Xing tag claiming 0xFFFFFFFF frames in front of three real ones.
        var mp3 = TestClips.SilentMp3(3, xingTag: true);
        // The offset passes the 4-byte frame header, the 32 bytes of side information of an MPEG-1
        // stereo frame, and the tag's 4-byte name and 4-byte flags. The frame count follows.
        mp3.AsSpan(4 + 32 + 8, 4).Fill(0xFF);
        // The last page's end position set to 2^62, its checksum made to match.
        var far = TestClips.SineOgg(0.3);
        // The end position starts 6 bytes into a page, after the 4-byte mark, the version and the
        // flags. Without a new checksum the page would be passed over as damaged, and the
        // impossible figure would never be judged.
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(far.AsSpan(LastOggPage(far) + 6), 1L << 62);
        TestClips.SealOggPage(far, LastOggPage(far));
        var damagedFirst = TestClips.SineOgg(0.3);
        // Byte 40 lies beyond the page header, and the checksum is left as it was, so the page no
        // longer matches it.
        damagedFirst[40] ^= 0xFF;
        return new()
        {
            { "mp3", mp3, AudioFormat.Mp3, "3 frames" },
            { "far", far, AudioFormat.Ogg, $"the OGG file's end position {1L << 62} is more than its {far.Length} bytes can hold" },
            { "damaged first page", damagedFirst, AudioFormat.Ogg, "the first OGG page is damaged or cut off" },
        };
    }

    [Theory]
    [MemberData(nameof(ImpossibleFigures))]
    public void A_header_figure_the_bytes_cannot_hold_is_counted_again_or_refused(string name, byte[] bytes, AudioFormat format, string outcome)
    {
        // This row's outcome is a marker and not an error text: the false count is dropped and the
        // real frames are counted, giving 3 × 1152 / 48000 = 0.072 s.
        if (outcome == "3 frames")
        {
            Assert.Equal(3 * 1152 / 48000f, AudioClip.FromBytes(name, bytes, format).Length, 4);
            return;
        }
        var error = Assert.Throws<AudioFormatException>(() => AudioClip.FromBytes(name, bytes, format));
        Assert.Contains(outcome, error.Message);
    }

    [Fact]
    public void A_damaged_last_ogg_page_gives_way_to_the_last_sound_one()
    {
        var ogg = TestClips.SineOgg(3);
        float whole = AudioClip.FromBytes("whole", ogg, AudioFormat.Ogg).Length;
        // Only the last page fails its checksum, so the length comes from an earlier one. Three
        // seconds of sound leave such a page to fall back on, and the result must be shorter than
        // the whole but not empty.
        ogg[LastOggPage(ogg) + 30] ^= 0xFF;
        float shorter = AudioClip.FromBytes("damaged", ogg, AudioFormat.Ogg).Length;
        Assert.InRange(shorter, 0.01f, whole - 0.001f);
    }
}
