using System.Diagnostics;

namespace Pinwheel.Bench;

/// <summary>Times frames of a headless host one by one: microseconds per frame (sorted) and bytes allocated per frame on all threads (work handed to the pool counts too).</summary>
public sealed record FrameSamples(double[] SortedMicroseconds, double BytesPerFrame, int Gen0Collections)
{
    public static FrameSamples Measure(HeadlessHost host, int frames)
    {
        var samples = new double[frames];
        long before = GC.GetTotalAllocatedBytes(precise: true);
        int gcBefore = GC.CollectionCount(0);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long t0 = clock.ElapsedTicks;
            host.Step();
            samples[i] = (clock.ElapsedTicks - t0) * 1e6 / Stopwatch.Frequency;
        }
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Array.Sort(samples);
        return new FrameSamples(samples, allocated / (double)frames, GC.CollectionCount(0) - gcBefore);
    }

    public double Median => SortedMicroseconds[SortedMicroseconds.Length / 2];
    public double P90 => SortedMicroseconds[SortedMicroseconds.Length * 9 / 10];
    public double Max => SortedMicroseconds[^1];
}
