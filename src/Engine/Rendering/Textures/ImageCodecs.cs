namespace Pinwheel.Rendering;

/// <summary>Decodes one kind of picture file; backends register the ones the engine lacks (JPEG).</summary>
public interface IImageDecoder
{
    bool CanDecode(ReadOnlySpan<byte> data);
    /// <exception cref="InvalidDataException">The data cannot be decoded.</exception>
    DecodedImage Decode(ReadOnlySpan<byte> data);
}

/// <summary>The picture decoders of the process: PNG built in, more from backends.</summary>
public static class ImageCodecs
{
    static readonly object Gate = new();
    static IImageDecoder[] _decoders = [];

    public static void Register(IImageDecoder decoder)
    {
        lock (Gate)
        {
            if (_decoders.Any(d => d.GetType() == decoder.GetType())) return;
            _decoders = [.. _decoders, decoder];
        }
    }

    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>Decodes PNG (always) or any format a registered decoder knows; RGBA bytes, top row first.</summary>
    /// <exception cref="InvalidDataException">Unknown format, no decoder for it, or corrupt data.</exception>
    public static DecodedImage Decode(ReadOnlySpan<byte> data)
    {
        if (PngCodec.IsPng(data)) return PngCodec.Decode(data);
        foreach (var decoder in _decoders)
            if (decoder.CanDecode(data)) return decoder.Decode(data);
        throw new InvalidDataException(IsJpeg(data)
            ? "JPEG picture but no JPEG decoder is registered (the window backend registers one)"
            : "unknown picture format (PNG and JPEG are read)");
    }
}
