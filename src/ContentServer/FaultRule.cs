using System.Globalization;

namespace Pinwheel.ContentServer;

/// <summary>
/// A fault the server injects for requests to chosen paths: a delay before answering, a hold until the test
/// releases it, a status code instead of the file, a connection dropped after some bytes of the body, or a body
/// that never ends. <see cref="Times"/> limits how often it fires.
/// </summary>
public sealed class FaultRule
{
    int _fired;
    int _held;
    readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="path">A request path such as "/android/test/1/mainapp.zip"; a trailing "*" matches every path with that prefix.</param>
    public FaultRule(string path)
    {
        if (!path.StartsWith('/')) throw new ArgumentException($"a fault path starts with \"/\": \"{path}\"");
        Path = path;
    }

    public string Path { get; }
    public TimeSpan Delay { get; init; }
    /// <summary>Answer with this status and an empty body instead of the file.</summary>
    public int? Status { get; init; }
    /// <summary>Send the headers and this many bytes of the body, then drop the connection.</summary>
    public long? DropAfterBytes { get; init; }
    /// <summary>How many requests the fault applies to; null for all of them.</summary>
    public int? Times { get; init; }
    /// <summary>Keep each request waiting, before any byte of the answer, until <see cref="Release"/>.</summary>
    public bool Hold { get; init; }
    /// <summary>Answer 200 with a body of zero bytes that never ends and has no announced length.</summary>
    public bool EndlessBody { get; init; }

    public int FiredCount => Volatile.Read(ref _fired);

    /// <summary>Requests waiting on the hold now.</summary>
    public int HeldCount => Volatile.Read(ref _held);

    /// <summary>Lets every held request, and every later one, go on.</summary>
    public void Release() => _released.TrySetResult();

    internal async Task WaitForRelease(CancellationToken aborted)
    {
        Interlocked.Increment(ref _held);
        try
        {
            await _released.Task.WaitAsync(aborted);
        }
        finally
        {
            Interlocked.Decrement(ref _held);
        }
    }

    public bool Matches(string requestPath) =>
        Path.EndsWith('*') ? requestPath.StartsWith(Path[..^1], StringComparison.Ordinal) : requestPath == Path;

    /// <summary>Counts one use; false once the rule has fired <see cref="Times"/> times.</summary>
    internal bool TryFire()
    {
        if (Times is not { } limit) { Interlocked.Increment(ref _fired); return true; }
        while (true)
        {
            int fired = Volatile.Read(ref _fired);
            if (fired >= limit) return false;
            if (Interlocked.CompareExchange(ref _fired, fired + 1, fired) == fired) return true;
        }
    }

    /// <summary>
    /// Reads the command-line form "PATH:delay=MS,status=CODE,drop=BYTES,times=N,endless=1" (any of them). A hold
    /// needs a test to release it, so it has no command-line form.
    /// </summary>
    public static FaultRule Parse(string text)
    {
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
            throw new FormatException($"a fault reads PATH:delay=MS,status=CODE,drop=BYTES,times=N,endless=1; got \"{text}\"");
        TimeSpan delay = TimeSpan.Zero;
        int? status = null, times = null;
        long? drop = null;
        bool endless = false;
        foreach (var setting in text[(colon + 1)..].Split(','))
        {
            var pair = setting.Split('=', 2);
            if (pair.Length != 2 || !long.TryParse(pair[1], NumberStyles.None, CultureInfo.InvariantCulture, out long value))
                throw new FormatException($"fault setting \"{setting}\" is not NAME=NUMBER");
            switch (pair[0])
            {
                case "delay": delay = TimeSpan.FromMilliseconds(value); break;
                case "status" when value is >= 100 and <= 599: status = (int)value; break;
                case "drop": drop = value; break;
                case "times" when value <= int.MaxValue: times = (int)value; break;
                case "endless" when value is 0 or 1: endless = value == 1; break;
                default: throw new FormatException($"unknown or out-of-range fault setting \"{setting}\"");
            }
        }
        return new FaultRule(text[..colon]) { Delay = delay, Status = status, DropAfterBytes = drop, Times = times, EndlessBody = endless };
    }

    public override string ToString()
    {
        var parts = new List<string>();
        if (Delay > TimeSpan.Zero) parts.Add($"delay={(long)Delay.TotalMilliseconds}");
        if (Status is { } s) parts.Add($"status={s}");
        if (DropAfterBytes is { } d) parts.Add($"drop={d}");
        if (Times is { } t) parts.Add($"times={t}");
        if (EndlessBody) parts.Add("endless=1");
        if (Hold) parts.Add("hold");
        return Path + ":" + string.Join(',', parts);
    }
}
