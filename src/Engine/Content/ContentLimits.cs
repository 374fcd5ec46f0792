namespace Pinwheel.Content;

/// <summary>
/// What one bundle may cost, checked before the bytes are inflated: a damaged or hostile bundle from a server
/// ends in a clear error, never in gigabytes. The defaults are far above what real content reaches.
/// </summary>
public sealed record ContentLimits
{
    /// <summary>Inflated bytes of one asset's entry.</summary>
    public long MaxEntryBytes { get; init; } = 512L << 20;

    /// <summary>Inflated bytes of the index entry ("bundle.json").</summary>
    public long MaxIndexBytes { get; init; } = 16L << 20;
}
