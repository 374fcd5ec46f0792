using Pinwheel.Content;
using Pinwheel.ContentServer;
using Pinwheel.Shell;
using Xunit.Abstractions;

namespace Pinwheel.Tests.Shell.Update;

/// <summary>
/// Update passes against a server that delays, answers 500, drops connections mid-body, sends bodies without end,
/// holds answers back until the transfer's time-out, now and then serves a file that is not what its list says or
/// an archive with a damaged entry, with cancels at random frames. After every pass each installed file must
/// be its content from before the pass or the server's new content, and a stored list that changed must name only
/// files in place.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class FaultInjectionTests(ITestOutputHelper output)
{
    const int Passes = 200;
    const string VersionRoot = "/android/test/3/";

    [Fact]
    public void Two_hundred_passes_against_a_faulty_server_never_leave_a_file_mixed()
    {
        // Short transfer limits (engine time), so that answers held back end within a few dozen frames.
        using var rig = new UpdaterRig(deployment: url => new DeploymentSettings
        {
            ContentDeliveryUrl = url,
            ChinaContentDeliveryUrl = url,
            ConnectTimeoutSeconds = 1,
            StallTimeoutSeconds = 1,
            MaxDownloadBytes = 4 << 20,
        });
        rig.FirstStart();
        rig.CopyShippedSubApps();
        var random = new Random(20261223);
        int failures = 0, completed = 0, cancelled = 0, mixed = 0;
        (string Path, byte[] Listed)? lagging = null;

        for (int pass = 0; pass < Passes; pass++)
        {
            if (lagging is { } fix) File.WriteAllBytes(rig.Version.File(fix.Path), fix.Listed);
            lagging = null;
            rig.Server.ClearFaults();
            string package = random.Next(10) < 7 ? "mainapp" : "paint1";
            var before = LocalDigests(rig, package);
            string storedBefore = File.ReadAllText(rig.DataFile(package + ".txt"));

            var changed = rig.Version.Change(package, random.Next(0, package == "mainapp" ? 8 : 36), "pass " + pass);
            if (changed.Count > 0 && random.Next(20) == 0)
            {
                string path = changed[random.Next(changed.Count)];
                lagging = (path, File.ReadAllBytes(rig.Version.File(path)));
                File.WriteAllText(rig.Version.File(path), "not yet replaced on this server");
            }
            if (changed.Count > 30 && random.Next(4) == 0) DamageArchive(rig, package, random);
            AddFaults(rig, random, package, changed);

            rig.Calls.Clear();
            rig.Updater.UpdateGame(package, -1);
            int cancelAt = random.Next(8) == 0 ? random.Next(1, 60) : -1;
            for (int frame = 0; !Finished(rig, package); frame++)
            {
                if (frame == cancelAt)
                {
                    rig.Updater.CancelDownload();
                    cancelled++;
                    break;
                }
                if (frame > 20_000) throw new TimeoutException($"pass {pass} of {package} did not end: {string.Join(", ", rig.Calls)}");
                rig.Host.Engine.WaitForPostedWork(TimeSpan.FromMilliseconds(3));
                rig.Host.Step();
            }
            rig.RunQuietFrames(5);
            rig.RunUntil(() => !rig.Updater.IsUnpacking);
            if (rig.Outcomes.Any(o => o.StartsWith("fail"))) failures++;
            else if (rig.Outcomes.Contains("complete " + package)) completed++;

            // The listed digests: a lagging file's bytes on the server are not what its list says, so never these.
            var served = rig.Version.List(package).ToDictionary(e => e.Path, e => e.Digest);
            mixed += Mixed(rig, package, before, served, storedBefore, pass);
        }

        output.WriteLine($"passes: {Passes}, failures: {failures}, completed: {completed}, cancelled: {cancelled}, mixed files: {mixed}");
        Assert.Equal(0, mixed);
        Assert.InRange(failures, Passes / 10, Passes * 9 / 10);
        Assert.InRange(completed, Passes / 10, Passes);
    }

    static bool Finished(UpdaterRig rig, string package) =>
        rig.Outcomes.Contains("noupdate") || rig.Outcomes.Contains("complete " + package)
        || rig.Outcomes.Contains("fail " + package) && !rig.Updater.IsUnpacking && rig.Updater.RunningTaskCount == 0;

    static void AddFaults(UpdaterRig rig, Random random, string package, IReadOnlyList<string> changed)
    {
        var paths = new List<string> { package + ".zip.txt", package + ".txt", package + ".zip" };
        paths.AddRange(changed);
        foreach (string path in paths)
        {
            if (random.Next(4) != 0) continue;
            long size = new FileInfo(rig.Version.File(path)).Length;
            var rule = random.Next(5) switch
            {
                0 => new FaultRule(VersionRoot + path) { Delay = TimeSpan.FromMilliseconds(random.Next(5, 60)) },
                1 => new FaultRule(VersionRoot + path) { Status = 500, Times = random.Next(1, 3) },
                2 => new FaultRule(VersionRoot + path) { DropAfterBytes = random.NextInt64(0, Math.Max(1, size / 2)), Times = random.Next(1, 3) },
                3 => new FaultRule(VersionRoot + path) { EndlessBody = true, Times = random.Next(1, 3) },
                _ => new FaultRule(VersionRoot + path) { Hold = true, Times = random.Next(1, 3) },
            };
            rig.Server.AddFault(rule);
        }
    }

    /// <summary>Flips a byte inside one entry of the served archive and serves a meta file that matches the damaged archive.</summary>
    static void DamageArchive(UpdaterRig rig, string package, Random random)
    {
        byte[] archive = File.ReadAllBytes(rig.Version.File(package + ".zip"));
        using (var zip = new System.IO.Compression.ZipArchive(new MemoryStream(archive)))
        {
            var entry = zip.Entries.Where(e => e.CompressedLength > 0).OrderByDescending(e => e.CompressedLength).First();
            // The entry's data follows its local header (the first place its name appears), whose name and extra
            // lengths sit at bytes 26 to 29.
            int header = archive.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(entry.FullName)) - 30;
            int data = header + 30 + BitConverter.ToUInt16(archive, header + 26) + BitConverter.ToUInt16(archive, header + 28);
            archive[data + random.Next((int)entry.CompressedLength)] ^= 0x20;
        }
        rig.Version.WriteArchive(package, archive);
    }

    /// <summary>The installed files of a package (temporary downloads waiting beside them are not installed).</summary>
    static Dictionary<string, string> LocalDigests(UpdaterRig rig, string package) =>
        Directory.EnumerateFiles(rig.Data, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(rig.Data, f).Replace('\\', '/'))
            .Where(f => (f.StartsWith(package + "/") || f.StartsWith(package + "raw/") || f.StartsWith("lua/")) && !f.EndsWith('_'))
            .ToDictionary(f => f, f => ContentDigest.OfFile(rig.DataFile(f)));

    /// <summary>Files that are neither their content before the pass nor the server's, and listed files out of place.</summary>
    int Mixed(UpdaterRig rig, string package, Dictionary<string, string> before, Dictionary<string, string> served, string storedBefore, int pass)
    {
        int mixed = 0;
        var now = LocalDigests(rig, package);
        foreach (var (path, digest) in now)
        {
            if (before.GetValueOrDefault(path) == digest || served.GetValueOrDefault(path) == digest) continue;
            output.WriteLine($"pass {pass}: {path} is neither its old nor its new content");
            mixed++;
        }
        string stored = File.ReadAllText(rig.DataFile(package + ".txt"));
        if (stored != storedBefore)
            foreach (var entry in FileList.Parse(stored))
            {
                if (now.GetValueOrDefault(entry.Path) == entry.Digest) continue;
                output.WriteLine($"pass {pass}: the stored {package}.txt names {entry.Path}, which is not in place");
                mixed++;
            }
        return mixed;
    }
}
