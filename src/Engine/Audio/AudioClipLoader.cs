using Pinwheel.Content;

namespace Pinwheel.Audio;

/// <summary>
/// Loads "audio" assets of bundles and built-in resources as clips, by the extension they were stored with.
/// Every <see cref="ContentLibrary"/> registers it.
/// </summary>
public sealed class AudioClipLoader : AssetLoader
{
    public override string TypeName => AssetTypeNames.Audio;
    public override Type AssetClass => typeof(AudioClip);

    // Only a header is read, so the worker's part is the whole job.
    public override object Decode(AssetData data)
    {
        try
        {
            return AudioClip.FromBytes(data.Name, data.Bytes, AudioFormats.FromExtension(data.Extension));
        }
        catch (AudioFormatException e)
        {
            throw new ContentFormatException($"{data.Source}: {e.Message}", e);
        }
    }

    public override object Create(object decoded, AssetData data) => decoded;
}
