using Pinwheel.ContentServer;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Update;

/// <summary>
/// A content server that sends without end or never answers, against every kind of transfer of an update: each ends
/// in the operation's failure callback with a log line that says what happened, the installed files and list stay
/// byte for byte as they were, and once the server behaves the same operation completes. Time-outs run on engine
/// time, which the test steps.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class HostileServerTests
{
    const string VersionRoot = "/android/test/3/";
    const double Limit = 2;

    sealed record Case(Func<UpdaterRig, FaultRule> Fault, Action<UpdaterRig> Start, string Package, string Error);

    static readonly Dictionary<string, Case> Cases = new()
    {
        ["an endless archive body"] = new(_ => new(VersionRoot + "paint2.zip") { EndlessBody = true },
            rig => rig.Updater.DownloadSonApp("paint2", 0), "paint2", "longer than the 688 bytes expected"),
        ["an archive cut short"] = new(_ => new(VersionRoot + "paint2.zip") { DropAfterBytes = 100 },
            rig => rig.Updater.DownloadSonApp("paint2", 0), "paint2", "failed after 100 of 688 bytes: Connection lost before the body was complete"),
        ["an archive that never answers"] = new(_ => new(VersionRoot + "paint2.zip") { Hold = true },
            rig => rig.Updater.DownloadSonApp("paint2", 0), "paint2", "Connect time-out"),
        ["an endless list body"] = new(_ => new(VersionRoot + "mainapp.txt") { EndlessBody = true },
            rig => rig.Updater.UpdateGame("mainapp", -1), "mainapp", "the list could not be fetched: The body of"),
        ["a list that never answers"] = new(_ => new(VersionRoot + "mainapp.txt") { Hold = true },
            rig => rig.Updater.UpdateGame("mainapp", -1), "mainapp", "the list could not be fetched: Connect time-out"),
        ["a listed file that never answers"] = new(rig => new(VersionRoot + rig.Version.List("mainapp")[0].Path) { Hold = true },
            rig => rig.Updater.UpdateGame("mainapp", -1), "mainapp", "Connect time-out"),
        ["an endless listed file"] = new(rig => new(VersionRoot + rig.Version.List("mainapp")[0].Path) { EndlessBody = true },
            rig => rig.Updater.UpdateGame("mainapp", -1), "mainapp", "longer than the 1048576 bytes expected"),
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_hostile_server_fails_the_operation_and_changes_nothing(string name)
    {
        var hostile = Cases[name];
        using var rig = new UpdaterRig(deployment: url => new DeploymentSettings
        {
            ContentDeliveryUrl = url,
            ChinaContentDeliveryUrl = url,
            ConnectTimeoutSeconds = Limit,
            StallTimeoutSeconds = Limit,
            MaxDownloadBytes = 1 << 20,
        });
        rig.FirstStart();
        rig.CopyShippedSubApps();
        rig.Version.Change("mainapp", 3);
        var before = HostileArchiveTests.Snapshot(rig.Data);
        var fault = hostile.Fault(rig);
        rig.Server.AddFault(fault);

        hostile.Start(rig);
        rig.RunUntilCall("fail " + hostile.Package);

        Assert.True(rig.Log.Contains(hostile.Error, LogLevel.Error), name + ":\n" + string.Join("\n", rig.Log.Texts(LogLevel.Error)));
        // Files of the batch that did arrive wait under their temporary names for the next pass; no final file changed.
        Assert.Equal(before, HostileArchiveTests.Snapshot(rig.Data).Where(f => !f.Key.EndsWith('_')).ToDictionary());
        fault.Release();
        rig.Server.ClearFaults();
        rig.Calls.Clear();
        hostile.Start(rig);
        rig.RunUntilCall("complete " + hostile.Package);
        Assert.DoesNotContain("fail " + hostile.Package, rig.Calls);
    }
}
