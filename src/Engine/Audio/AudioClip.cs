namespace Pinwheel.Audio;

/// <summary>How a clip is held while it plays.</summary>
public enum AudioClipLoading
{
    /// <summary>Stream clips longer than <see cref="AudioClip.StreamingThresholdSeconds"/>, decode the others.</summary>
    Auto,
    /// <summary>Decode the whole clip into memory once: short sounds, many voices at once.</summary>
    Decompressed,
    /// <summary>Decode while playing: music and other long clips.</summary>
    Streaming,
}

/// <summary>
/// A piece of sound in its encoded form (WAV, OGG Vorbis or MP3), with what its header says: length,
/// channels and frequency. Making one only reads the header, so it is cheap and safe on any thread;
/// the audio device decodes (or streams) it when a source first plays it.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Clips longer than this stream when their loading is <see cref="AudioClipLoading.Auto"/>.</summary>
    public const double StreamingThresholdSeconds = 10;

    readonly byte[] _data;

    AudioClip(string name, byte[] data, AudioFormat format, AudioDataInfo info, bool streams)
    {
        Name = name;
        _data = data;
        Format = format;
        Channels = info.Channels;
        Frequency = info.Frequency;
        SampleFrames = info.SampleFrames;
        Length = (float)info.LengthSeconds;
        Streams = streams;
    }

    public AudioFormat Format { get; }
    /// <summary>Seconds of sound at pitch 1.</summary>
    public float Length { get; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public long SampleFrames { get; }
    /// <summary>True when the device decodes the clip while it plays instead of holding it decoded.</summary>
    public bool Streams { get; }
    /// <summary>The encoded bytes, as given.</summary>
    public ReadOnlySpan<byte> EncodedBytes => _data;

    /// <summary>
    /// A clip from encoded bytes (copied). Without a format, the format is recognised from the bytes; the name
    /// of a file or URL gives one with <see cref="AudioFormats.FromExtension"/>.
    /// </summary>
    /// <exception cref="AudioFormatException">The bytes are not a readable file of that format (or of any known one); the message names the clip and says why.</exception>
    public static AudioClip FromBytes(string name, ReadOnlySpan<byte> bytes, AudioFormat? format = null, AudioClipLoading loading = AudioClipLoading.Auto)
    {
        ArgumentNullException.ThrowIfNull(name);
        var actual = AudioFormats.Detect(bytes);
        if (format is not { } claimed)
        {
            claimed = actual ?? throw new AudioFormatException(bytes.IsEmpty
                ? $"audio clip '{name}': no bytes"
                : $"audio clip '{name}': the {bytes.Length} bytes are not WAV, OGG or MP3");
        }
        if (bytes.IsEmpty) throw new AudioFormatException($"audio clip '{name}' ({claimed}): no bytes");
        AudioDataInfo info;
        try
        {
            info = claimed switch
            {
                AudioFormat.Wav => WavHeader.Read(bytes),
                AudioFormat.Ogg => OggVorbisHeader.Read(bytes),
                AudioFormat.Mp3 => Mp3Header.Read(bytes),
                _ => throw new ArgumentOutOfRangeException(nameof(format), claimed, "unknown audio format"),
            };
        }
        catch (AudioFormatException e)
        {
            string hint = actual is { } a && a != claimed ? $" (the bytes look like {a})" : "";
            throw new AudioFormatException($"audio clip '{name}' ({claimed}): {e.Message}{hint}", e);
        }
        if (info.SampleFrames <= 0) throw new AudioFormatException($"audio clip '{name}' ({claimed}): holds no sound (0 sample frames)");
        bool streams = loading switch
        {
            AudioClipLoading.Streaming => true,
            AudioClipLoading.Decompressed => false,
            _ => info.LengthSeconds > StreamingThresholdSeconds,
        };
        return new AudioClip(name, bytes.ToArray(), claimed, info, streams);
    }

    /// <summary>Stops every source playing the clip and lets the device free what it decoded.</summary>
    protected internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (Engine.Current?.GetSystem<AudioSystem>() is { } audio) audio.ForgetClip(this);
    }

    public override string ToString() => $"{Name} (AudioClip {Format}, {Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
