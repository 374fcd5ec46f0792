namespace Pinwheel.Rendering;

/// <summary>
/// How large a picture the decoders accept, checked on the header before anything is allocated. Process-wide
/// because pictures are decoded on worker threads and by scripts without an engine at hand; the default is
/// far above what real content uses (8192 × 8192), so only a damaged or hostile file reaches it.
/// </summary>
public static class ImageLimits
{
    public const long DefaultMaxPixels = 8192L * 8192;

    static long _maxPixels = DefaultMaxPixels;

    /// <summary>Pixels (width × height) one decoded picture may have.</summary>
    public static long MaxPixels
    {
        get => Volatile.Read(ref _maxPixels);
        set => Volatile.Write(ref _maxPixels, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"the pixel limit must be above 0, not {value}"));
    }

    public static void Reset() => MaxPixels = DefaultMaxPixels;

    /// <exception cref="InvalidDataException">The size is not positive or passes the limit.</exception>
    internal static void Check(string kind, long width, long height)
    {
        if (width <= 0 || height <= 0) throw new InvalidDataException($"unsupported {kind} size {width}x{height}");
        long limit = MaxPixels;
        if (width * height > limit)
            throw new InvalidDataException($"{kind} size {width}x{height} passes the limit of {limit} pixels per picture");
    }
}
