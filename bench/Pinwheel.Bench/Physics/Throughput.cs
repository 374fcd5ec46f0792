using System.Diagnostics;

namespace Pinwheel.Bench.Physics;

static class Throughput
{
    /// <summary>Runs <paramref name="operation"/> (given its index) <paramref name="count"/> times after a warm-up and prints the rate and the bytes allocated each time.</summary>
    public static void Measure(string what, int count, string unit, Action<int> operation)
    {
        for (int i = 0; i < 10_000; i++) operation(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) operation(i);
        double seconds = clock.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{what,-52} {count / seconds,12:N0} {unit}/s  {bytes / (double)count,6:0.0} bytes each");
    }
}
