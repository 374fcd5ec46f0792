namespace Pinwheel.Rendering;

/// <summary>CPU pixel formats of 2D textures; the byte order of raw pixel data follows the name.</summary>
public enum TextureFormat
{
    Alpha8 = 1,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
}

/// <summary>Colour formats of render textures.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    RGB565 = 4,
    Default = 7,
}

public static class TextureFormatInfo
{
    public static int BytesPerPixel(TextureFormat format) => format switch
    {
        TextureFormat.Alpha8 => 1,
        TextureFormat.RGB24 => 3,
        TextureFormat.RGBA32 or TextureFormat.ARGB32 => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "unknown texture format"),
    };
}
