using System.Runtime.CompilerServices;
using Pinwheel.Net;

namespace Pinwheel.Rendering;

/// <summary>The URL reader's answer as a texture.</summary>
public static class UrlReaderTexture
{
    static readonly ConditionalWeakTable<UrlReader, Texture2D> Textures = new();

    /// <summary>
    /// The PNG or JPEG picture the finished read holds, as a texture of the picture's size named after the URL's
    /// file name. Null while the read runs, after a read error (see <see cref="UrlReader.Error"/>), or when the
    /// bytes are not a picture (logged as a warning). Asking again gives the same texture; call on the main thread.
    /// </summary>
    public static Texture2D? GetTexture(this UrlReader reader, bool readable = true)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (!reader.IsDone || reader.Error is not null) return null;
        if (Textures.TryGetValue(reader, out var known) && !known.IsDestroyed) return known;
        string name = Path.GetFileNameWithoutExtension(reader.Url.Split('?', '#')[0]);
        var texture = Texture2D.FromImage(reader.Bytes, readable, name);
        if (texture is null)
        {
            Log.Warning("RENDER", $"{reader.Url}: not a PNG or JPEG picture ({reader.Bytes.Length} bytes)");
            return null;
        }
        Textures.AddOrUpdate(reader, texture);
        return texture;
    }
}
