using StbImageSharp;

namespace Pinwheel.Rendering;

/// <summary>
/// The picture formats of the engine, PNG and JPEG, on every host (the window, headless runs, tools). Each
/// format checks its own header and the size limit first; the pixels are then decoded by StbImageSharp.
/// </summary>
public static class ImageCodecs
{
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>Decodes a PNG or JPEG picture: RGBA bytes, top row first.</summary>
    /// <exception cref="InvalidDataException">Unknown format, a size past <see cref="ImageLimits"/>, or corrupt data.</exception>
    public static DecodedImage Decode(ReadOnlySpan<byte> data)
    {
        if (PngCodec.IsPng(data)) return PngCodec.Decode(data);
        if (IsJpeg(data)) return JpegCodec.Decode(data);
        throw new InvalidDataException("unknown picture format (PNG and JPEG are read)");
    }

    /// <summary>The pixels of a file whose header was checked: StbImageSharp's failures become ours.</summary>
    internal static DecodedImage DecodeChecked(byte[] file, string kind, int width, int height)
    {
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Its message is empty for some faults (a file cut short).
            string reason = string.IsNullOrWhiteSpace(e.Message) ? "the data is cut short or damaged" : e.Message;
            throw new InvalidDataException($"corrupt {kind} image data ({reason})", e);
        }
        if (result.Width != width || result.Height != height || result.Data.Length != (long)width * height * 4)
            throw new InvalidDataException($"corrupt {kind} image data (decoded {result.Width}x{result.Height}, the header says {width}x{height})");
        return new DecodedImage(width, height, result.Data);
    }
}
