using System.Text;
using Pinwheel.ContentServer;
using Xunit.Abstractions;

namespace Pinwheel.Tests.App.Update;

/// <summary>
/// The app killed with SIGKILL at any moment of its start-up and updates (first-run extraction, the main app's
/// changed files, a sub app updated as a whole archive, a sub app downloaded), started again and left to finish,
/// installs every package whole. The short form runs here; `scripts/kill-test [RUNS]` runs the full one
/// (PINWHEEL_KILL_RUNS, PINWHEEL_KILL_SEED and PINWHEEL_KILL_JOBS set the number of runs, the seed and how many
/// run at a time).
/// </summary>
public sealed class KillDuringUpdateTests(ITestOutputHelper output) : IDisposable
{
    const int ShortRuns = 20;
    readonly string _root = Directory.CreateTempSubdirectory("pinwheel-kill-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int value) && value > 0 ? value : fallback;

    /// <summary>Writes the report where scripts/kill-test asks for it.</summary>
    static void Keep(StringBuilder report)
    {
        if (Environment.GetEnvironmentVariable("PINWHEEL_KILL_REPORT") is { Length: > 0 } file) File.WriteAllText(file, report.ToString());
    }

    [Fact]
    public async Task Killed_at_any_moment_of_an_update_the_next_start_finishes_with_every_package_whole()
    {
        int runs = Setting("PINWHEEL_KILL_RUNS", ShortRuns);
        int seed = Setting("PINWHEEL_KILL_SEED", Environment.TickCount & 0xFFFFFF);
        int parallel = Setting("PINWHEEL_KILL_JOBS", 4);
        var content = KillContent.Build(_root);
        await using var server = await StaticContentServer.StartAsync(new ContentServerOptions { Root = content.ServerRoot });
        var report = new StringBuilder();
        void Say(string line)
        {
            report.AppendLine(line);
            output.WriteLine(line);
        }
        var started = DateTime.UtcNow;
        IReadOnlyList<KillCampaign.RunResult> results;
        try
        {
            results = new KillCampaign(content, server.BaseUrl.ToString(), Path.Combine(_root, "runs")).Run(runs, seed, parallel, Say);
        }
        catch (Exception e)
        {
            Say($"the kill test could not run (seed {seed}): {e.Message}");
            Keep(report);
            throw;
        }

        int killed = results.Count(r => r.Killed);
        var failed = results.Where(r => r.Problems.Count > 0).ToList();
        Say($"{results.Count} runs (seed {seed}, {parallel} at a time, {(DateTime.UtcNow - started).TotalSeconds:F0} s): {killed} killed, {results.Count - killed} finished before their kill, {failed.Count} failed");
        Say("aimed at: " + string.Join(", ", results.GroupBy(r => r.Aim).Select(g => $"{KillCampaign.Describe(g.Key)} {g.Count()}")));
        Say("phases hit (where the work was / what the kill left half done):");
        foreach (var phase in results.Where(r => r.Killed).GroupBy(r => r.Phase).OrderByDescending(g => g.Count()))
            Say($"  {phase.Count(),4}  {phase.Key}");
        foreach (var run in failed)
            Say($"FAILED run {run.Run} ({KillCampaign.Describe(run.Aim)}, {run.Phase}): {string.Join("; ", run.Problems)}");
        Keep(report);

        Assert.True(failed.Count == 0, report.ToString());
        // Most runs must really be killed mid-work, or the test shows nothing.
        Assert.True(killed >= results.Count / 2, report.ToString());
    }
}
