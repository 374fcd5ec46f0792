using System.Globalization;

namespace Pinwheel.Bench;

/// <summary>
/// Ours and a peer measured on the same work in alternating rounds: the order swaps each round, so neither
/// side always runs on a warmer or quieter machine. Prints each side's median and range and the ratio.
/// </summary>
public static class SideBySide
{
    public const int DefaultRounds = 3;

    /// <summary>
    /// Runs <paramref name="rounds"/> rounds (at least 3); each measurement returns its figure, or null when
    /// that side could not be measured. The ratio is "how many times better ours is": above 1 ours wins.
    /// </summary>
    public static Comparison Measure(string figure, string unit, bool higherIsBetter, int rounds,
        Func<double?> ours, Func<double?>? peer, string peerName)
    {
        rounds = Math.Max(rounds, DefaultRounds);
        var oursSamples = new List<double>();
        var peerSamples = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            bool oursFirst = round % 2 == 0;
            if (oursFirst) Add(oursSamples, ours());
            if (peer != null) Add(peerSamples, peer());
            if (!oursFirst) Add(oursSamples, ours());
        }
        return new Comparison(figure, unit, higherIsBetter, peerName, oursSamples.ToArray(), peerSamples.ToArray());

        static void Add(List<double> samples, double? value)
        {
            if (value is { } v && double.IsFinite(v)) samples.Add(v);
        }
    }

    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    internal static string Format(double value) =>
        double.IsNaN(value) ? "-" : value.ToString(Math.Abs(value) >= 100 ? "0" : Math.Abs(value) >= 10 ? "0.0" : "0.00", CultureInfo.InvariantCulture);
}

/// <summary>One figure of ours beside the peer's, with every round's sample.</summary>
public sealed record Comparison(string Figure, string Unit, bool HigherIsBetter, string PeerName, double[] Ours, double[] Peer)
{
    public double OursMedian => SideBySide.Median(Ours);
    public double PeerMedian => SideBySide.Median(Peer);

    /// <summary>Ours over the peer's medians, turned so that above 1 means ours is better.</summary>
    public double Ratio => Better(OursMedian, PeerMedian);

    /// <summary>The ratio's range over the rounds: each round's ours against the same round's peer.</summary>
    public (double Min, double Max) RatioRange
    {
        get
        {
            int n = Math.Min(Ours.Length, Peer.Length);
            if (n == 0) return (double.NaN, double.NaN);
            var ratios = Enumerable.Range(0, n).Select(i => Better(Ours[i], Peer[i])).ToArray();
            return (ratios.Min(), ratios.Max());
        }
    }

    double Better(double ours, double peer) => HigherIsBetter ? ours / peer : peer / ours;

    public bool HasPeer => Peer.Length > 0;

    public string Line()
    {
        static string Range(double[] s) => s.Length == 0 ? "-" : $"{SideBySide.Format(s.Min())}–{SideBySide.Format(s.Max())}";
        string ours = $"ours {SideBySide.Format(OursMedian)} ({Range(Ours)})";
        if (!HasPeer) return $"{Figure,-34} {ours} {Unit}; {PeerName}: NOT MEASURED";
        var (lo, hi) = RatioRange;
        return $"{Figure,-34} {ours}  {PeerName} {SideBySide.Format(PeerMedian)} ({Range(Peer)}) {Unit}  " +
               $"ratio {SideBySide.Format(Ratio)} ({SideBySide.Format(lo)}–{SideBySide.Format(hi)}), n={Ours.Length}";
    }

    /// <summary>Every comparison printed in this run, for the summary at the end of "all".</summary>
    public static List<Comparison> Printed { get; } = new();

    public Comparison Print()
    {
        Console.WriteLine(Line());
        Printed.Add(this);
        return this;
    }
}
