/*
 * Builds encoded audio as byte arrays for the decoding and playback tests. SineWav computes
 * samples and hands them to Riff, which wraps given sample bytes in a WAV container and can also
 * be called alone for unusual headers. SilentMp3 assembles its frames by hand, while SineOgg has
 * Run start sox and reads the temporary file back. SealOggPage is for a page whose bytes were
 * changed, as the old checksum no longer fits. Wav goes one step further and returns a loaded
 * clip.
 */
using Pinwheel.Audio;
using System.Diagnostics;

namespace Pinwheel.Tests.Audio;

/// <summary>Clips made by the tests: sines written as WAV, silent MP3 frames, OGG Vorbis made by sox.</summary>
public static class TestClips
{
    /// <summary>A 440 Hz sine as a WAV file: PCM of 8, 16, 24 or 32 bits, or 32-bit float.</summary>
    public static byte[] SineWav(double seconds, int frequency = 22050, int channels = 1, int bits = 16, bool floatSamples = false)
    {
        int frames = (int)Math.Round(seconds * frequency);
        int blockAlign = channels * bits / 8;
        var body = new MemoryStream();
        var w = new BinaryWriter(body);
        for (int i = 0; i < frames; i++)
        {
            // Half amplitude keeps scaled samples well inside each integer range: the 16-bit peak
            // is about 16,383.
            double v = Math.Sin(2 * Math.PI * 440 * i / frequency) * 0.5;
            for (int c = 0; c < channels; c++)
            {
                // floatSamples wins over bits here, yet bits still sizes the block and goes into
                // the header, so pass bits: 32 with it. 8-bit WAV samples are unsigned around 128;
                // the wider integers are signed and little-endian.
                if (floatSamples) w.Write((float)v);
                else if (bits == 8) w.Write((byte)(128 + v * 127));
                else if (bits == 16) w.Write((short)(v * short.MaxValue));
                else if (bits == 24) { int s = (int)(v * 8_388_607); w.Write((byte)s); w.Write((byte)(s >> 8)); w.Write((byte)(s >> 16)); }
                else w.Write((int)(v * int.MaxValue));
            }
        }
        // In the WAV format code, 3 means IEEE float and 1 integer PCM.
        return Riff(floatSamples ? (ushort)3 : (ushort)1, channels, frequency, bits, blockAlign, body.ToArray());
    }

    /// <summary>
    /// Header values are written as given and not compared with the samples, so a caller can
    /// describe any format. A chunkBeforeFormat puts a LIST chunk ahead of "fmt ", which a reader
    /// must skip.
    /// </summary>
    public static byte[] Riff(ushort encoding, int channels, int frequency, int bits, int blockAlign, byte[] samples, byte[]? chunkBeforeFormat = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Holds the place of the RIFF size, filled in once the total length is known.
        w.Write(0);
        w.Write("WAVE"u8);
        if (chunkBeforeFormat is not null)
        {
            w.Write("LIST"u8);
            w.Write(chunkBeforeFormat.Length);
            w.Write(chunkBeforeFormat);
            // RIFF chunks start on even offsets: a body of 3 bytes states length 3 but takes up 4.
            if (chunkBeforeFormat.Length % 2 == 1) w.Write((byte)0);
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(encoding);
        w.Write((ushort)channels);
        w.Write(frequency);
        w.Write(frequency * blockAlign);
        w.Write((ushort)blockAlign);
        w.Write((ushort)bits);
        w.Write("data"u8);
        w.Write(samples.Length);
        w.Write(samples);
        var bytes = ms.ToArray();
        // The size leaves out the first 8 bytes: 100 sample bytes without an extra chunk make a
        // file of 144 and a size of 136.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    /// <summary>
    /// MPEG-1 (48 kHz, 128 kbit/s) or MPEG-2 (24 kHz, 64 kbit/s) layer III frames whose side information is all
    /// zero, which decoders play as silence: 1,152 (or 576) sample frames each.
    /// </summary>
    public static byte[] SilentMp3(int frames, bool stereo = true, bool mpeg2 = false, bool xingTag = false, int id3Bytes = 0)
    {
        // 0xFB: MPEG-1 layer III without CRC; 0xF3: MPEG-2. Third byte: bitrate and rate index, no padding.
        byte[] header = mpeg2
            ? [0xFF, 0xF3, 0x84, stereo ? (byte)0x00 : (byte)0xC0]   // 64 kbit/s, 24 kHz: 72 * 64000 / 24000 = 192 bytes
            : [0xFF, 0xFB, 0x94, stereo ? (byte)0x00 : (byte)0xC0];  // 128 kbit/s, 48 kHz: 144 * 128000 / 48000 = 384 bytes
        int frameLength = mpeg2 ? 192 : 384;
        var ms = new MemoryStream();
        if (id3Bytes > 0)
        {
            ms.Write("ID3"u8);
            // An ID3 size carries seven bits per byte: 200 is written as 0, 0, 1, 72, since 1 *
            // 128 + 72 = 200.
            ms.Write([3, 0, 0, (byte)(id3Bytes >> 21 & 0x7F), (byte)(id3Bytes >> 14 & 0x7F), (byte)(id3Bytes >> 7 & 0x7F), (byte)(id3Bytes & 0x7F)]);
            ms.Write(new byte[id3Bytes]);
        }
        if (xingTag)
        {
            var tag = new byte[frameLength];
            header.CopyTo(tag, 0);
            // The tag sits behind the 4-byte header and the side information, whose length depends
            // on version and channels: offset 36 for MPEG-1 stereo, 13 for MPEG-2 mono.
            int at = 4 + (mpeg2 ? (stereo ? 17 : 9) : (stereo ? 32 : 17));
            "Info"u8.CopyTo(tag.AsSpan(at));
            // Lowest byte of the big-endian flags; bit 0 announces the frame count that follows.
            // That count leaves out the tag frame itself.
            tag[at + 7] = 1;
            tag[at + 8] = (byte)(frames >> 24); tag[at + 9] = (byte)(frames >> 16); tag[at + 10] = (byte)(frames >> 8); tag[at + 11] = (byte)frames;
            ms.Write(tag);
        }
        for (int i = 0; i < frames; i++)
        {
            ms.Write(header);
            ms.Write(new byte[frameLength - 4]);
        }
        return ms.ToArray();
    }

    /// <summary>A sine as OGG Vorbis, made by sox (installed by the test script).</summary>
    public static byte[] SineOgg(double seconds, int frequency = 44100, int channels = 2)
    {
        string path = Path.Combine(Path.GetTempPath(), $"pinwheel-audio-{Guid.NewGuid():N}.ogg");
        try
        {
            // Invariant culture keeps half a second as "0.5", where some locales would write
            // "0,5".
            Run("sox", $"-n -r {frequency} -c {channels} {path} synth {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} sine 440 vol 0.5");
            return File.ReadAllBytes(path);
        }
        finally
        {
            // Deleting a file that was never made does not throw, so a failure of sox reaches the
            // caller unchanged.
            File.Delete(path);
        }
    }

    /// <summary>Ogg's page checksum (CRC-32, polynomial 0x04C11DB7, bit by bit), written into the page at <paramref name="at"/>.</summary>
    public static void SealOggPage(byte[] file, int at)
    {
        // A page is 27 fixed bytes, a table of segment lengths and the segments: lengths 255 and
        // 10 give 27 + 2 + 265 = 294.
        int segments = file[at + 26], length = 27 + segments;
        for (int i = 0; i < segments; i++) length += file[at + 27 + i];
        // The checksum is defined over the page with its own field zeroed, so the old value must
        // go first.
        file.AsSpan(at + 22, 4).Clear();
        uint crc = 0;
        foreach (byte b in file.AsSpan(at, length))
        {
            crc ^= (uint)b << 24;
            for (int k = 0; k < 8; k++) crc = (crc & 0x8000_0000) != 0 ? crc << 1 ^ 0x04C1_1DB7 : crc << 1;
        }
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at + 22), crc);
    }

    static void Run(string program, string arguments)
    {
        var info = new ProcessStartInfo(program, arguments) { RedirectStandardError = true, RedirectStandardOutput = true };
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{program} is needed to make test clips (the test script installs it): {e.Message}", e);
        }
        using (process)
        {
            // Read before waiting: a child blocked on a full error pipe would never exit.
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {arguments} failed ({process.ExitCode}): {error}");
        }
    }

    public static AudioClip Wav(string name, double seconds) => AudioClip.FromBytes(name, SineWav(seconds), AudioFormat.Wav);

}
