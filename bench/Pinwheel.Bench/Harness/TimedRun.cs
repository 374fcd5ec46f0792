using System.Globalization;

namespace Pinwheel.Bench;

/// <summary>
/// The arguments of the benchmarks that time frames beside a LÖVE peer: [count] [frames] [maxSeconds=5] [rounds],
/// and the same count, frames and time limit as the peer program reads them.
/// </summary>
public readonly record struct TimedRun(int Count, int Frames, double MaxSeconds, int Rounds)
{
    public static TimedRun Parse(string[] args, int count, int frames) => new(
        args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : count,
        args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : frames,
        args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 5,
        args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : SideBySide.DefaultRounds);

    /// <summary>Runs the peer with count, frames and the time limit, then <paramref name="extra"/>; its output lines.</summary>
    public string[] RunLove(string peer, params string[] extra) =>
        Peers.RunLove(peer, [Text(Count), Text(Frames), MaxSeconds.ToString(CultureInfo.InvariantCulture), .. extra],
            TimeSpan.FromSeconds(MaxSeconds + 60));

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
