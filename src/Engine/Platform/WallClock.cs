namespace Pinwheel.Platform;

/// <summary>
/// The device's local date and time, for time stamps that leave the process (cache busters, names, records). Tests
/// set <see cref="Source"/> to a fixed clock; engine time (frames, waits) is <c>Time</c>, not this.
/// </summary>
public static class WallClock
{
    public static Func<DateTime> Source { get; set; } = static () => DateTime.Now;

    public static DateTime Now => Source();

    public static void Reset() => Source = static () => DateTime.Now;
}
