/*
 * Collects durations in seconds and sorts a copy on each summary, leaving the list as added.
 */
namespace Pinwheel.App.Desktop;

/// <summary>Durations of frames, summarised as the app prints them.</summary>
public sealed class FrameTimings(int capacity)
{
    readonly List<double> _seconds = new(capacity);

    public int Count => _seconds.Count;

    public void Add(double seconds) => _seconds.Add(seconds);

    public string Summary()
    {
        // Without samples, sorted[0] below would throw.
        if (_seconds.Count == 0) return "frames: 0";
        var sorted = _seconds.Order().ToArray();
        // Picks a sample without interpolating: of 4, the median is index 2, the upper middle, and
        // p99 index 3.
        double Ms(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] * 1000;
        return $"frames: {sorted.Length}  frame ms: min {sorted[0] * 1000:0.000}  median {Ms(0.5):0.000}  p99 {Ms(0.99):0.000}  max {sorted[^1] * 1000:0.000}  total {_seconds.Sum():0.000} s";
    }
}
