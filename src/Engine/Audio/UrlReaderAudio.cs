using System.Runtime.CompilerServices;
using Pinwheel.Net;

namespace Pinwheel.Audio;

/// <summary>The URL reader's answer as an audio clip.</summary>
public static class UrlReaderAudio
{
    static readonly ConditionalWeakTable<UrlReader, AudioClip> Clips = new();

    /// <summary>
    /// The clip the finished read holds, named after the URL's file name, in the format its extension names (or,
    /// failing that, the one the bytes show). Null while the read runs, after a read error (see
    /// <see cref="UrlReader.Error"/>), or when the bytes are not a readable clip (logged as a warning). Asking again
    /// gives the same clip.
    /// </summary>
    public static AudioClip? GetAudioClip(this UrlReader reader, AudioClipLoading loading = AudioClipLoading.Auto)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (!reader.IsDone || reader.Error is not null) return null;
        if (Clips.TryGetValue(reader, out var known)) return known;
        string name = Path.GetFileNameWithoutExtension(reader.Url.Split('?', '#')[0]);
        try
        {
            var clip = AudioClip.FromBytes(name, reader.Bytes, AudioFormats.FromExtension(reader.Url), loading);
            Clips.AddOrUpdate(reader, clip);
            return clip;
        }
        catch (AudioFormatException e)
        {
            Log.Warning(AudioSystem.LogCategory, $"{reader.Url}: {e.Message}");
            return null;
        }
    }
}
