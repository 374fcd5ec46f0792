/*
 * Checks which server an update downloads from and how the addresses are built. The candidates
 * come from the deployment settings or from a remote configuration handed over by the desktop SDK
 * settings; the updater probes them in order by asking for the main app's meta file and logs each
 * attempt, which Probes reads back. Three local servers play the parts: the rig's own, which has
 * the content, one over an empty folder that answers 404, and one that accepts connections but
 * stays silent. Tests call FirstStart before the operation, so that the main app is already
 * installed.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Pinwheel.ContentServer;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Update;

/// <summary>
/// The test runner creates an instance for each test case, so both helper servers start fresh and
/// their request and connection counts begin at zero.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ServerSelectionTests : IDisposable
{
    /// <summary>Accepts connections and never answers, as a server that hangs does.</summary>
    sealed class SilentServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port; Url can name it only once the listener has
        /// started.
        /// </summary>
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        readonly List<TcpClient> _held = new();

        public SilentServer()
        {
            _listener.Start();
            // Accepts in the background until Dispose stops the listener, which makes the pending
            // accept throw and ends the loop. The clients are kept in a list so that their
            // connections stay open and the caller runs into its own time-out.
            _ = Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        var client = await _listener.AcceptTcpClientAsync();
                        // The accept loop runs on another thread than the test that reads
                        // Accepted, hence the lock.
                        lock (_held) _held.Add(client);
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            });
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        public int Accepted { get { lock (_held) return _held.Count; } }

        public void Dispose()
        {
            _listener.Stop();
            lock (_held) foreach (var c in _held) c.Dispose();
        }
    }

    // A content server over an empty folder: every probe is a 404.
    readonly string _emptyRoot = Directory.CreateTempSubdirectory("pinwheel-empty-server-").FullName;
    readonly StaticContentServer _empty;
    readonly SilentServer _silent = new();

    /// <summary>
    /// A constructor cannot await, so it blocks until the server is up and its BaseUrl can be read.
    /// </summary>
    public ServerSelectionTests() =>
        _empty = StaticContentServer.StartAsync(new ContentServerOptions { Root = _emptyRoot }).GetAwaiter().GetResult();

    string EmptyUrl => _empty.BaseUrl.ToString();

    /// <summary>
    /// The folder is deleted last, after the server that serves from it has shut down.
    /// </summary>
    public void Dispose()
    {
        _silent.Dispose();
        _empty.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_emptyRoot, recursive: true);
    }

    static JsonObject Entry(string url, string slash = "/", string suffix = "") => new() { ["url"] = url, ["slash"] = slash, ["suffix"] = suffix };

    /// <summary>
    /// Both lists are present in the configuration; urls is empty unless given, which is enough for
    /// tests in debug mode, where test_urls is the list used.
    /// </summary>
    static DesktopSdkSettings Remote(JsonArray testUrls, JsonArray? urls = null) =>
        new() { MainAppUrls = new JsonObject { ["urls"] = urls ?? new JsonArray(), ["test_urls"] = testUrls } };

    static List<string> Probes(UpdaterRig rig) => rig.Log.Texts().Where(t => t.StartsWith("CheckURL:")).Select(t => t["CheckURL:".Length..]).ToList();

    const string MainAppProbe = "android/test/3/mainapp.zip.txt";

    [Fact]
    public void Each_entry_is_tried_in_turn_an_empty_one_skipped_a_404_three_times_a_dead_one_for_its_time_out()
    {
        using var rig = new UpdaterRig(sdk: good => Remote([Entry(""), Entry(EmptyUrl), Entry(_silent.Url), Entry(good)]));
        rig.FirstStart();
        // Short frames keep the rounding of the measured times small enough for the narrow ranges
        // below.
        rig.Host.FrameDelta = 0.05;
        var probedAt = new List<double>();
        // Also stamps the final "Download From:" line, so the list holds the time of each probe
        // and then of the choice.
        void Stamp(LogEntry e)
        {
            if (e.Text.StartsWith("CheckURL:") || e.Text.StartsWith("Download From:")) probedAt.Add(rig.Host.Engine.Time.RealtimeSinceStartup);
        }
        Log.EntryWritten += Stamp;
        try
        {
            rig.Updater.UpdateGame("mainapp", -1);
            rig.RunUntilCall("noupdate");
        }
        finally
        {
            // The event is static: a handler left on it would go on recording during later tests.
            Log.EntryWritten -= Stamp;
        }

        string[] expected = [.. Enumerable.Repeat(EmptyUrl + MainAppProbe, 3), .. Enumerable.Repeat(_silent.Url + MainAppProbe, 3), rig.BaseUrl + MainAppProbe];
        Assert.Equal(expected, Probes(rig));
        Assert.Equal(3, _empty.RequestLogOnceAnswered(TimeSpan.FromSeconds(30)).Count);
        Assert.Equal(3, _silent.Accepted);
        // Engine time between attempts: an answer and the 1 s pause; a 5 s time-out and the pause. The network's own
        // time shows as a few frames (more for a server's first answer).
        var gaps = probedAt.Zip(probedAt.Skip(1), (a, b) => b - a).ToList();
        // The third gap runs from the last 404 to the first probe of the next server, so the pause
        // is expected after the final attempt as well.
        Assert.All(gaps.Take(3), gap => Assert.InRange(gap, 1.0, 2.5));
        // 5 s time-out plus 1 s pause makes 6.0; the 0.2 above it allows four frames of 0.05 s.
        Assert.All(gaps.Skip(3).Take(3), gap => Assert.InRange(gap, 6.0, 6.2));
        Assert.Contains("makeToast(Download From:" + rig.BaseUrl + ")", rig.Sdk.Calls.Select(c => $"{c.Method}({string.Join(", ", c.Arguments)})"));
        Assert.Equal(["noupdate"], rig.Calls);
    }

    public static TheoryData<string, bool, bool, bool, string> BuiltInCases => new()
    {
        // case, in China, testLocalUrl, debug mode, which server is probed: "storage" (three 404s) then "cdn", or "china"
        { "storage endpoint first, then the delivery host", false, false, true, "storage cdn" },
        { "in China the China host alone, no remote configuration asked for", true, false, true, "china" },
        { "testLocalUrl keeps the built-in list", false, true, true, "storage cdn" },
        { "release builds probe the production tree", false, false, false, "storage cdn" },
    };

    [Theory]
    [MemberData(nameof(BuiltInCases))]
    public void The_built_in_lists_come_from_the_deployment(string @case, bool inChina, bool testLocalUrl, bool debugMode, string probed)
    {
        // The text is there only to label the case in the test results.
        _ = @case;
        string tree = debugMode ? "test" : "production";
        // The China address is the same server under the name localhost, so the log tells the two
        // hosts apart although both deliver the same content.
        using var rig = new UpdaterRig(
            sdk: _ => new DesktopSdkSettings { InChina = inChina },
            deployment: good => new DeploymentSettings
            {
                StorageEndpointUrl = EmptyUrl, StorageBucket = "pinwheel-content", ContentDeliveryUrl = good, ChinaContentDeliveryUrl = good.Replace("127.0.0.1", "localhost"),
            },
            debugMode: debugMode,
            config: testLocalUrl ? """{"wrapVersion": 3, "resVersion": 2, "testLocalUrl": true}""" : null);
        rig.FirstStart();
        rig.Updater.UpdateGame("mainapp", -1);
        rig.RunUntilCall("noupdate");

        string probe = $"android/{tree}/3/mainapp.zip.txt";
        // The storage address puts "file/" and the bucket name before the probe path. It leads to
        // the empty server, so three failed attempts come before the single one at the delivery
        // host.
        var expected = probed == "china"
            ? new[] { rig.BaseUrl.Replace("127.0.0.1", "localhost") + probe }
            : [.. Enumerable.Repeat(EmptyUrl + "file/pinwheel-content/" + probe, 3), rig.BaseUrl + probe];
        Assert.Equal(expected, Probes(rig));
        bool asked = rig.Sdk.Calls.Any(c => c.Method == "getMainAppDynamicUrls");
        // The SDK is asked for remote addresses only when neither China nor testLocalUrl applies.
        Assert.Equal(!inChina && !testLocalUrl, asked);
    }

    [Fact]
    public void The_remote_configuration_replaces_both_lists_and_the_debug_mode_picks_one()
    {
        // The list that must not be chosen points at the empty server, where a wrong choice would
        // leave requests.
        using var rig = new UpdaterRig(sdk: good => Remote(testUrls: [Entry(EmptyUrl)], urls: [Entry(good)]), debugMode: false);
        rig.FirstStart();
        rig.Updater.UpdateGame("mainapp", -1);
        rig.RunUntilCall("noupdate");
        Assert.Equal([rig.BaseUrl + "android/production/3/mainapp.zip.txt"], Probes(rig));
        Assert.Empty(_empty.RequestLogOnceAnswered(TimeSpan.FromSeconds(30)));
        // No toast outside the debug mode, only the log line.
        Assert.DoesNotContain(rig.Sdk.Calls, c => c.Method == "makeToast");
        Assert.True(rig.Log.Contains("Download From:" + rig.BaseUrl));
    }

    [Fact]
    public void A_list_whose_only_entry_is_empty_fails_at_once_without_a_request()
    {
        using var rig = new UpdaterRig(sdk: _ => Remote([Entry("")]));
        rig.FirstStart();
        int requests = rig.Requests.Count;
        rig.Updater.UpdateGame("paint1", -1);
        // Checked before any frame has run, so the failure is reported from inside UpdateGame; the
        // quiet frames after it show that no second callback follows.
        Assert.Equal(["fail paint1"], rig.Calls);
        rig.RunQuietFrames(20);
        Assert.Equal(["fail paint1"], rig.Calls);
        Assert.Equal(requests, rig.Requests.Count);
    }

    [Fact]
    public void A_remote_configuration_that_does_not_parse_is_logged_and_the_lists_in_force_stay()
    {
        // The outer object is never closed, so this is not valid JSON; it reaches the updater as a
        // string value.
        const string broken = """{"test_urls": [{"url": 5}]""";
        using var rig = new UpdaterRig(sdk: _ => new DesktopSdkSettings { MainAppUrls = JsonValue.Create(broken) });
        rig.FirstStart();
        rig.Updater.UpdateGame("mainapp", -1);
        rig.RunUntilCall("noupdate");
        var errors = rig.Log.Texts(LogLevel.Error).ToList();
        // The error is logged as four entries in a row: the banner, the text as received, the
        // parser's message and the banner again.
        int at = errors.IndexOf("============RemoteConfig Error==============");
        Assert.True(at >= 0);
        Assert.Equal(broken, errors[at + 1]);
        Assert.NotEmpty(errors[at + 2]);
        Assert.Equal("============RemoteConfig Error==============", errors[at + 3]);
        // The broken text left the deployment's list in use, and its server answered the first
        // probe.
        Assert.Equal([rig.BaseUrl + MainAppProbe], Probes(rig));
    }

    [Fact]
    public void When_no_server_answers_the_operation_fails_and_the_next_one_starts_from_scratch()
    {
        using var rig = new UpdaterRig(sdk: _ => Remote([Entry(EmptyUrl)]));
        rig.FirstStart();
        rig.Updater.UpdateGame("mainapp", -1);
        rig.RunUntilCall("fail mainapp");
        Assert.Equal(["fail mainapp"], rig.Calls);
        Assert.Equal(3, _empty.RequestLogOnceAnswered(TimeSpan.FromSeconds(30)).Count);

        // The server comes back: the next operation probes again and goes through.
        foreach (string file in Directory.EnumerateFiles(rig.Served, "*", SearchOption.AllDirectories))
        {
            // The same relative paths under the empty server's root make the address that just
            // gave 404 answer now.
            string target = Path.Combine(_emptyRoot, Path.GetRelativePath(rig.Served, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        rig.Calls.Clear();
        rig.Updater.UpdateGame("mainapp", -1);
        // The first start installed the content that is served here, so a successful check ends in
        // "noupdate".
        rig.RunUntilCall("noupdate");
        Assert.Equal(["noupdate"], rig.Calls);
    }

    [Theory]
    [InlineData("__", "key=7")]
    [InlineData("/", "key=7")]
    [InlineData("", "")]
    public void A_slash_other_than_a_slash_replaces_every_slash_after_the_base_url(string slash, string suffix)
    {
        // Both "/" and an empty slash leave the address as it is.
        bool flattened = slash is not ("/" or "");
        using var rig = new UpdaterRig(sdk: good => Remote([Entry(good, slash, suffix)]));
        rig.FirstStart();
        var changed = rig.Version.Change("mainapp", 2);
        // Runs after Change so that the flat copies carry the new content. With "__",
        // android/test/3/mainapp.txt is also served as android__test__3__mainapp.txt.
        if (flattened)
        {
            // A server that names its files by the whole path with every "/" replaced.
            foreach (string file in Directory.EnumerateFiles(rig.Served, "*", SearchOption.AllDirectories).ToList())
                File.Copy(file, Path.Combine(rig.Served, Path.GetRelativePath(rig.Served, file).Replace("/", slash)));
        }
        int before = rig.Server.RequestLogOnceAnswered(TimeSpan.FromSeconds(30)).Count;
        rig.Updater.UpdateGame("mainapp", -1);
        rig.RunUntilCall("complete mainapp");

        Assert.Empty(rig.Mismatches(rig.Version.List("mainapp")));
        var asked = rig.Server.RequestLogOnceAnswered(TimeSpan.FromSeconds(30)).Skip(before).Select(r => r.Target).ToList();
        // One probe, one list and the two changed files make four requests.
        Assert.Equal(1 + 1 + changed.Count, asked.Count);
        // A target starts with "/", so the search begins at index 1; a flattened address has no
        // further slash.
        Assert.All(asked, target => Assert.Equal(flattened, target.IndexOf('/', 1) < 0));
        Assert.All(asked, target => Assert.Contains("android" + (flattened ? slash : "/") + "test", target));
        if (suffix.Length > 0)
        {
            // The probe carries the bare suffix, while the list and file requests after it add a
            // ran parameter.
            Assert.EndsWith("?" + suffix, asked[0]);
            Assert.All(asked.Skip(1), target => Assert.Contains("?" + suffix + "&ran=", target));
        }
        // The list is the second request. Without a suffix, ran follows the question mark
        // directly; with one, it is joined by "&".
        Assert.Matches(@"mainapp\.txt\?(key=7&)?ran=\d{14}$", asked[1]);
    }
}
