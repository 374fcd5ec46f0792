using System.Diagnostics;
using System.Globalization;

namespace Pinwheel;

/// <summary>
/// Where a start spends its time: with the environment variable PINWHEEL_STARTUP_TIMELINE set, each mark prints one
/// line to standard error, "timeline N ms [thread] jit M T ms | step": N counted from the process's start, M methods
/// compiled by the JIT in T ms so far. Unset, a mark costs one branch, so marks can stay on the start-up path.
/// </summary>
public static class StartupTimeline
{
    public const string Variable = "PINWHEEL_STARTUP_TIMELINE";

    /// <summary>Whether marks print; callers check it before building a mark's text.</summary>
    public static readonly bool Enabled = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));
    static readonly object Gate = new();
    static Stopwatch? _clock;
    static double _originMilliseconds;

    public static void Mark(string step)
    {
        if (!Enabled) return;
        double at;
        lock (Gate)
        {
            if (_clock is null)
            {
                // The process start is known to the kernel's tick (10 ms); everything after it to the stopwatch's,
                // which starts before the look-up so its own cost is counted.
                _clock = Stopwatch.StartNew();
                var now = DateTime.UtcNow;
                using var process = Process.GetCurrentProcess();
                _originMilliseconds = (now - process.StartTime.ToUniversalTime()).TotalMilliseconds;
            }
            at = _originMilliseconds + _clock.Elapsed.TotalMilliseconds;
        }
        // What the JIT compiled so far (all threads): methods ReadyToRun code did not cover.
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"timeline {at,7:0.0} ms [{Environment.CurrentManagedThreadId,2}] jit {System.Runtime.JitInfo.GetCompiledMethodCount(),5} {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds,6:0.0} ms | {step}"));
    }
}
