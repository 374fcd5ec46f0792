using System.Globalization;

namespace Pinwheel.ContentServer;

/// <summary>
/// A fault the server injects for requests to chosen paths: a delay before answering, a status code instead of
/// the file, or a connection dropped after some bytes of the body. <see cref="Times"/> limits how often it fires.
/// </summary>
public sealed class FaultRule
{
    int _fired;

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

    public int FiredCount => Volatile.Read(ref _fired);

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

    /// <summary>Reads the command-line form "PATH:delay=MS,status=CODE,drop=BYTES,times=N" (any of the four).</summary>
    public static FaultRule Parse(string text)
    {
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
            throw new FormatException($"a fault reads PATH:delay=MS,status=CODE,drop=BYTES,times=N; got \"{text}\"");
        TimeSpan delay = TimeSpan.Zero;
        int? status = null, times = null;
        long? drop = null;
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
                default: throw new FormatException($"unknown or out-of-range fault setting \"{setting}\"");
            }
        }
        return new FaultRule(text[..colon]) { Delay = delay, Status = status, DropAfterBytes = drop, Times = times };
    }

    public override string ToString()
    {
        var parts = new List<string>();
        if (Delay > TimeSpan.Zero) parts.Add($"delay={(long)Delay.TotalMilliseconds}");
        if (Status is { } s) parts.Add($"status={s}");
        if (DropAfterBytes is { } d) parts.Add($"drop={d}");
        if (Times is { } t) parts.Add($"times={t}");
        return Path + ":" + string.Join(',', parts);
    }
}
