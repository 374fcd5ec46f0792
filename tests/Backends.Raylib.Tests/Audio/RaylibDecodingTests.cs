using Pinwheel.Audio;
using Raylib_cs;

namespace Pinwheel.Tests.Audio;

/// <summary>What the engine reads from headers agrees with what raylib's decoders produce (no device needed).</summary>
public class RaylibDecodingTests
{
    // The last column: sample frames raylib decodes beyond the clip's length. Its MP3 decoder plays the
    // Xing/Info frame, which only counts the others, as one more frame of silence.
    public static TheoryData<string, byte[], int> Clips() => new()
    {
        { "wav mono 16", TestClips.SineWav(0.5, 22050, 1, 16), 0 },
        { "wav stereo 24", TestClips.SineWav(0.3, 48000, 2, 24), 0 },
        { "wav float", TestClips.SineWav(0.2, 44100, 2, 32, floatSamples: true), 0 },
        { "ogg stereo", TestClips.SineOgg(1.5, 44100, 2), 0 },
        { "ogg mono", TestClips.SineOgg(0.7, 22050, 1), 0 },
        { "mp3 stereo", TestClips.SilentMp3(50), 0 },
        { "mp3 mono mpeg2", TestClips.SilentMp3(40, stereo: false, mpeg2: true), 0 },
        { "mp3 tagged", TestClips.SilentMp3(30, xingTag: true, id3Bytes: 100), 1152 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Header_lengths_channels_and_rates_match_the_decoded_sound(string name, byte[] bytes, int extraDecodedFrames)
    {
        var clip = AudioClip.FromBytes(name, bytes);
        var wave = Raylib.LoadWaveFromMemory(clip.Format.Extension(), bytes);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave), $"raylib could not decode {name}");
            Assert.Equal((clip.Channels, clip.Frequency), ((int)wave.Channels, (int)wave.SampleRate));
            Assert.Equal(clip.SampleFrames + extraDecodedFrames, wave.SampleCount);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
