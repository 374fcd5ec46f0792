namespace Pinwheel.Audio;

/// <summary>The encodings a clip can be made from.</summary>
public enum AudioFormat { Wav, Ogg, Mp3 }

public static class AudioFormats
{
    /// <summary>The format a file name, URL or extension ("music.ogg", "file:///a/b.mp3?ran=3", ".OGG", "ogg") names, or null.</summary>
    public static AudioFormat? FromExtension(string pathOrExtension)
    {
        ArgumentNullException.ThrowIfNull(pathOrExtension);
        string path = pathOrExtension.Split('?', '#')[0];
        string ext = path.Contains('.') ? Path.GetExtension(path) : path;
        return ext.TrimStart('.').ToLowerInvariant() switch
        {
            "wav" or "wave" => AudioFormat.Wav,
            "ogg" or "oga" => AudioFormat.Ogg,
            "mp3" => AudioFormat.Mp3,
            _ => null,
        };
    }

    /// <summary>The format the bytes start like, or null when they look like none of them.</summary>
    public static AudioFormat? Detect(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8)) return AudioFormat.Wav;
        if (data.StartsWith("OggS"u8)) return AudioFormat.Ogg;
        if (data.StartsWith("ID3"u8)) return AudioFormat.Mp3;
        if (data.Length >= 4 && Mp3Frame.TryParse(data, out _)) return AudioFormat.Mp3;
        return null;
    }

    /// <summary>The file extension decoders expect, with its dot.</summary>
    public static string Extension(this AudioFormat format) => format switch
    {
        AudioFormat.Wav => ".wav",
        AudioFormat.Ogg => ".ogg",
        AudioFormat.Mp3 => ".mp3",
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "unknown audio format"),
    };
}
