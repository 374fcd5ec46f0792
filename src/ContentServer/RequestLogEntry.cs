namespace Pinwheel.ContentServer;

/// <summary>One answered request: what was asked, what was sent, and the fault applied, if any.</summary>
public sealed record RequestLogEntry(
    DateTimeOffset Time,
    string Method,
    string Target,
    string? Range,
    int Status,
    long BodyBytes,
    bool Dropped,
    string? Fault,
    TimeSpan Duration)
{
    public override string ToString() =>
        $"{Time:HH:mm:ss.fff} {Method} {Target} {Status} {BodyBytes}B" +
        (Range is null ? "" : $" range={Range}") +
        (Dropped ? " dropped" : "") +
        (Fault is null ? "" : $" fault={Fault}") +
        $" {Duration.TotalMilliseconds:0}ms";
}
