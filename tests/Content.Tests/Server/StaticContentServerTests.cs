/*
 * Exercises StaticContentServer over real HTTP: whole files, ranges, caching headers, refused
 * paths, injected faults, the request log and offered versions. xUnit creates a new instance for
 * each test case, so InitializeAsync gives each one its own tree, server and log, and a test may
 * add files, faults or an offer without touching the others. Tests of faults add a FaultRule first
 * and then make requests. Tests of the log go through RequestLogOnceAnswered, since an entry can
 * arrive after the client has its answer. A second class covers starting on a socket that is
 * already bound.
 */
using System.Net;
using System.Net.Http.Headers;
using Pinwheel.ContentServer;

namespace Pinwheel.Content.Tests.Server;

public sealed class StaticContentServerTests : IAsyncLifetime
{
    const string ArchivePath = "android/test/3/mainapp.zip";
    const string ListPath = "android/test/3/mainapp.txt";

    readonly TempFolder _tree = new();
    /// <summary>
    /// Decompression is off so that a test sees the encoding, length and bytes that were sent.
    /// </summary>
    readonly HttpClient _http = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None });
    /// <summary>
    /// Its last byte is at offset 199999, which the range tests count on.
    /// </summary>
    readonly byte[] _archive = new byte[200_000];
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test runs.
    /// </summary>
    StaticContentServer _server = null!;

    public async Task InitializeAsync()
    {
        // Filled before it is written to the tree, so the array doubles as the expected body; the
        // seed keeps it the same on each run.
        new Random(7).NextBytes(_archive);
        _tree.Write(ArchivePath, _archive);
        _tree.Write(ListPath, "mainapp/a.unity3d|0123456789abcdef0123456789abcdef\n");
        // The file really exists, so a 404 for it is a refusal and not a plain miss.
        _tree.Write(".hidden/secret.txt", "not for clients");
        _server = await StaticContentServer.StartAsync(new ContentServerOptions { Root = _tree.Path });
    }

    public async Task DisposeAsync()
    {
        // The server stops first, while the tree it reads from is still there.
        await _server.DisposeAsync();
        _http.Dispose();
        _tree.Dispose();
    }

    Uri Url(string path) => new(_server.BaseUrl, path);

    // The server writes its log entry when its side of the request ends, which may be just after the client's.
    RequestLogEntry LogEntryWhere(Func<RequestLogEntry, bool> match) =>
        _server.RequestLogOnceAnswered(TimeSpan.FromSeconds(10)).FirstOrDefault(match)
        ?? throw new Xunit.Sdk.XunitException("no matching request log entry: " + string.Join("; ", _server.RequestLog));

    [Fact]
    public async Task Serves_whole_files_on_loopback_with_exact_length_and_no_compression()
    {
        Assert.Equal("127.0.0.1", _server.BaseUrl.Host);
        Assert.NotEqual(0, _server.Port);
        using var request = new HttpRequestMessage(HttpMethod.Get, Url(ArchivePath + "?ran=0123"));
        // The client offers gzip and br, so a server that compressed would show it in the encoding
        // and the length.
        request.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue("gzip"));
        request.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue("br"));
        using var response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(_archive.Length, response.Content.Headers.ContentLength);
        Assert.Empty(response.Content.Headers.ContentEncoding);
        Assert.Equal("bytes", Assert.Single(response.Headers.AcceptRanges));
        Assert.NotNull(response.Headers.ETag);
        // Archives may be cached for an hour, while the list in the next test must be revalidated
        // on each use.
        Assert.Equal(TimeSpan.FromHours(1), response.Headers.CacheControl!.MaxAge);
        Assert.Equal(_archive, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Lists_and_meta_files_are_revalidated_and_etags_answer_not_modified()
    {
        using var first = await _http.GetAsync(Url(ListPath));
        Assert.True(first.Headers.CacheControl!.NoCache);
        Assert.Equal("text/plain", first.Content.Headers.ContentType!.MediaType);

        using var again = new HttpRequestMessage(HttpMethod.Get, Url(ListPath));
        // Sending back the ETag of an unchanged file must give 304 and no second copy.
        again.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        using var second = await _http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
    }

    /// <summary>
    /// Header text, then the first and last offset expected, both included. "-5" means the last
    /// five bytes, from 200000 - 5 = 199995, and an end past the file is cut back to 199999.
    /// </summary>
    public static TheoryData<string, long, long> Ranges => new()
    {
        { "bytes=0-9", 0, 9 },
        { "bytes=1000-", 1000, 199_999 },
        { "bytes=-5", 199_995, 199_999 },
        { "bytes=199990-500000", 199_990, 199_999 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public async Task Answers_a_byte_range_with_partial_content(string range, long first, long last)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Url(ArchivePath));
        // Added without validation so that the header goes out exactly as the row spells it.
        request.Headers.TryAddWithoutValidation("Range", range);
        using var response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        var contentRange = response.Content.Headers.ContentRange!;
        Assert.Equal((first, last, _archive.Length), (contentRange.From, contentRange.To, contentRange.Length));
        // Both ends are included, so 0-9 is 10 bytes; the slice below excludes its end and needs
        // last + 1.
        Assert.Equal(last - first + 1, response.Content.Headers.ContentLength);
        Assert.Equal(_archive[(int)first..(int)(last + 1)], await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Refuses_a_range_past_the_end_and_names_the_length()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Url(ArchivePath));
        // Offset 200000 is the first one past the end, the smallest start that cannot be
        // satisfied.
        request.Headers.Range = new RangeHeaderValue(200_000, null);
        using var response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        Assert.Equal(_archive.Length, response.Content.Headers.ContentRange!.Length);
    }

    /// <summary>
    /// A missing file, an existing file in a dot folder, a folder, and a path with escaped parent
    /// steps all get the same 404, so the answer does not tell them apart.
    /// </summary>
    [Theory]
    [InlineData("android/test/3/missing.zip")]
    [InlineData(".hidden/secret.txt")]
    [InlineData("android/test/3/")]
    [InlineData("android/test/3/%2e%2e/%2e%2e/%2e%2e/%2e%2e/etc/passwd")]
    public async Task Does_not_serve_missing_hidden_or_outside_paths_or_list_folders(string path)
    {
        using var response = await _http.GetAsync(_server.BaseUrl + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// A real file with a slash after it, a link to a file outside the root, a file reached through
    /// a linked folder outside it, and a slash again behind a link that stays inside.
    /// </summary>
    [Theory]
    [InlineData("android/test/3/mainapp.txt/")]
    [InlineData("android/test/3/passwd-link")]
    [InlineData("android/test/3/outside-folder/secret.txt")]
    [InlineData("android/test/3/inner/mainapp.txt/")]
    public async Task Stays_inside_its_root_and_answers_a_file_path_with_a_slash_as_missing(string path)
    {
        using var outside = new TempFolder();
        outside.Write("secret.txt", "outside the root");
        // The links lead to things that exist, so a 404 cannot come from a dangling link.
        File.CreateSymbolicLink(Path.Combine(_tree.Path, "android/test/3/passwd-link"), "/etc/passwd");
        Directory.CreateSymbolicLink(Path.Combine(_tree.Path, "android/test/3/outside-folder"), outside.Path);
        // This link leads to the folder that contains it, so it stays inside the root but forms a
        // loop.
        Directory.CreateSymbolicLink(Path.Combine(_tree.Path, "android/test/3/inner"), Path.Combine(_tree.Path, "android/test/3"));

        using var response = await _http.GetAsync(_server.BaseUrl + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // A link that stays inside the root is still content.
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(_server.BaseUrl + "android/test/3/inner/mainapp.txt")).StatusCode);
    }

    [Fact]
    public async Task A_hold_fault_keeps_requests_waiting_until_released_and_the_log_waits_for_their_answers()
    {
        var hold = new FaultRule("/" + ListPath) { Hold = true };
        _server.AddFault(hold);

        // Not awaited: the answer cannot come before Release, so the test polls HeldCount to learn
        // that the request has reached the rule.
        var answer = _http.GetAsync(Url(ListPath));
        while (hold.HeldCount == 0) await Task.Delay(5);
        Assert.False(answer.IsCompleted);
        // One request is still open, so waiting zero time for all to be answered must time out.
        Assert.Throws<TimeoutException>(() => _server.RequestLogOnceAnswered(TimeSpan.Zero));
        hold.Release();
        using var response = await answer;
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(0, hold.HeldCount);
        Assert.Equal("/" + ListPath, Assert.Single(_server.RequestLogOnceAnswered(TimeSpan.FromSeconds(10))).Target);
    }

    [Fact]
    public async Task An_endless_body_fault_sends_bytes_without_a_length_and_without_end()
    {
        _server.AddFault(new FaultRule("/" + ArchivePath) { EndlessBody = true });

        // Returns once the headers are in; the default would buffer the body, and this one has no
        // end.
        using var response = await _http.GetAsync(Url(ArchivePath), HttpCompletionOption.ResponseHeadersRead);
        Assert.Null(response.Content.Headers.ContentLength);
        var body = await response.Content.ReadAsStreamAsync();
        var buffer = new byte[1 << 16];
        // Ten million bytes are fifty times the real file, so the body cannot be the archive
        // itself.
        long read = 0;
        while (read < 10_000_000) read += await body.ReadAsync(buffer);
        Assert.True(read >= 10_000_000);
    }

    [Fact]
    public async Task Head_gives_the_length_without_a_body()
    {
        // The length header describes the file that a GET would send, although no body follows.
        using var response = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, Url(ArchivePath)));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(_archive.Length, response.Content.Headers.ContentLength);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_status_fault_answers_its_path_only_and_only_as_often_as_told()
    {
        // The count of two is shared by all paths the pattern matches: the archive and the first
        // list request use it up, so the second list request is served normally.
        _server.AddFault(new FaultRule("/android/test/3/*") { Status = 503, Times = 2 });

        var statuses = new List<HttpStatusCode>();
        foreach (var path in new[] { ArchivePath, ListPath, ListPath })
        {
            using var response = await _http.GetAsync(Url(path));
            statuses.Add(response.StatusCode);
        }
        // This path matches the pattern too, but the rule is spent, so the ordinary 404 comes
        // through.
        using var other = await _http.GetAsync(Url("android/test/3/missing.txt"));

        Assert.Equal([HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK], statuses);
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
    }

    [Fact]
    public async Task A_drop_fault_cuts_the_body_after_the_given_bytes()
    {
        _server.AddFault(new FaultRule("/" + ArchivePath) { DropAfterBytes = 50_000, Times = 1 });

        // Reading only the headers here puts the failure in the copy below, where the bytes
        // received before the cut can still be counted.
        using var response = await _http.GetAsync(Url(ArchivePath), HttpCompletionOption.ResponseHeadersRead);
        // The full length is promised although only 50000 bytes follow; that mismatch is what
        // makes the client's read fail.
        Assert.Equal(_archive.Length, response.Content.Headers.ContentLength);
        var received = new MemoryStream();
        var body = await response.Content.ReadAsStreamAsync();
        await Assert.ThrowsAnyAsync<IOException>(() => body.CopyToAsync(received));
        Assert.Equal(_archive[..50_000], received.ToArray());

        // Times = 1 is used up, so the same path now gives the whole file.
        Assert.Equal(_archive, await _http.GetByteArrayAsync(Url(ArchivePath)));
        var entry = LogEntryWhere(e => e.Dropped);
        Assert.Equal(50_000, entry.BodyBytes);
    }

    [Fact]
    public async Task A_delay_fault_holds_the_answer_back()
    {
        _server.AddFault(new FaultRule("/" + ListPath) { Delay = TimeSpan.FromMilliseconds(300), Times = 1 });
        // Gives up after 100 ms, well inside the 300 ms delay; HttpClient reports its timeout as a
        // TaskCanceledException.
        using var quick = new HttpClient { Timeout = TimeSpan.FromMilliseconds(100) };

        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => quick.GetAsync(Url(ListPath)));
        using var response = await _http.GetAsync(Url(ListPath));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task The_request_log_records_target_range_status_and_bytes()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Url(ArchivePath + "?ran=abc"));
        request.Headers.Range = new RangeHeaderValue(0, 99);
        (await _http.SendAsync(request)).Dispose();

        var entry = LogEntryWhere(e => e.Method == "GET");
        // The target keeps its leading slash and query, and the range 0-99 counts as 100 bytes.
        Assert.Equal(("GET", "/" + ArchivePath + "?ran=abc", "bytes=0-99", 206, 100L),
            (entry.Method, entry.Target, entry.Range, entry.Status, entry.BodyBytes));
        Assert.Contains("206 100B range=bytes=0-99", entry.ToString());
    }

    /// <summary>
    /// What a text leaves out stays null, or zero for the delay. ToString must give the same text
    /// back, so the first row also fixes the order in which the settings are written; the endless
    /// setting is checked only that way.
    /// </summary>
    [Theory]
    [InlineData("/a/b.zip:delay=250,status=404,drop=10,times=3", "/a/b.zip", 250, 404, 10L, 3)]
    [InlineData("/a/*:status=500", "/a/*", 0, 500, null, null)]
    [InlineData("/a/b.zip:endless=1", "/a/b.zip", 0, null, null, null)]
    public void Reads_faults_from_their_command_line_form(string text, string path, int delayMs, int? status, long? drop, int? times)
    {
        var rule = FaultRule.Parse(text);
        Assert.Equal((path, TimeSpan.FromMilliseconds(delayMs), status, drop, times),
            (rule.Path, rule.Delay, rule.Status, rule.DropAfterBytes, rule.Times));
        Assert.Equal(text, rule.ToString());
    }

    /// <summary>
    /// No settings, empty settings, a status below 100, an unknown setting and a negative delay.
    /// </summary>
    [Theory]
    [InlineData("/a/b.zip")]
    [InlineData("/a/b.zip:")]
    [InlineData("/a/b.zip:status=99")]
    [InlineData("/a/b.zip:wait=5")]
    [InlineData("/a/b.zip:delay=-1")]
    public void Rejects_malformed_faults(string text) => Assert.Throws<FormatException>(() => FaultRule.Parse(text));
    [Fact]
    public async Task An_offered_version_answers_at_every_version_folder_and_the_log_keeps_what_was_asked()
    {
        _tree.Write("android/test/1/mainapp.txt", "version 1");
        _tree.Write("android/test/2/mainapp.txt", "version 2");
        _tree.Write("android/test/2/only2.txt", "only in 2");
        _tree.Write("ios/test/1/mainapp.txt", "ios version 1");
        _tree.Write("android/other.txt", "not in a version folder");
        // Gives the body on success and the status number as text otherwise, so both kinds of
        // answer fit in one comparison.
        async Task<string> Get(string path)
        {
            using var response = await _http.GetAsync(Url(path));
            return response.IsSuccessStatusCode ? await response.Content.ReadAsStringAsync() : ((int)response.StatusCode).ToString();
        }

        Assert.Equal("version 1", await Get("android/test/1/mainapp.txt?ran=1"));
        _server.Offer = new VersionOffer(2);
        // With version 2 offered, requests for folder 1 are answered from folder 2, even for a
        // file that only folder 2 has. The ios tree has no version 2, so it gives 404 and does not
        // fall back to version 1.
        Assert.Equal(("version 2", "only in 2", "404"), (await Get("android/test/1/mainapp.txt?ran=2"), await Get("android/test/1/only2.txt"), await Get("ios/test/1/mainapp.txt")));
        Assert.Equal("not in a version folder", await Get("android/other.txt"));
        // The log keeps the path as asked, with folder 1, while the 9 bytes are those of "version
        // 2".
        var entry = LogEntryWhere(e => e.Target == "/android/test/1/mainapp.txt?ran=2");
        Assert.Equal((200, 9L), (entry.Status, entry.BodyBytes));

        // The newest is looked up at each request, per platform and tree: a version built later is offered at once.
        _server.Offer = VersionOffer.Newest;
        // The newest android version is 3, the folder InitializeAsync made, and ios has only
        // version 1.
        Assert.Equal((File.ReadAllText(_tree[ListPath]), "ios version 1"), (await Get("android/test/1/mainapp.txt"), await Get("ios/test/1/mainapp.txt")));
        // Versions compare as numbers: 10 beats 3, though as text it would sort before it.
        _tree.Write("android/test/10/mainapp.txt", "version 10");
        Assert.Equal("version 10", await Get("android/test/2/mainapp.txt"));
        // Only plain names are looked up: a folder outside the root is never listed or served.
        Assert.Equal("404", await Get("android/%2E%2E/1/mainapp.txt"));
    }

    /// <summary>
    /// A null version stands for the newest.
    /// </summary>
    [Theory]
    [InlineData("newest", null)]
    [InlineData("2", 2)]
    public void Reads_the_offered_version(string text, int? version) => Assert.Equal(new VersionOffer(version), VersionOffer.Parse(text));

    [Theory]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("latest")]
    public void Rejects_an_offered_version_that_is_not_a_number(string text) => Assert.Throws<FormatException>(() => VersionOffer.Parse(text));
}

/// <summary>
/// Covers a caller that binds the socket itself, so the port is known before the server exists and
/// clients can be pointed at it early.
/// </summary>
public sealed class BoundSocketServerTests
{
    [Fact]
    public async Task A_request_made_to_a_bound_socket_before_the_server_starts_is_answered_once_it_runs()
    {
        using var tree = new TempFolder();
        tree.Write("android/test/1/mainapp.txt", "a|0123456789abcdef0123456789abcdef\n");
        var socket = StaticContentServer.BindLoopback();
        int port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        using var http = new HttpClient();
        // Started but not awaited, because nothing can answer until the server below takes over
        // the socket; awaiting it here would end in a timeout.
        var early = http.GetStringAsync($"http://127.0.0.1:{port}/android/test/1/mainapp.txt");

        await using var server = await StaticContentServer.StartAsync(new ContentServerOptions { Root = tree.Path, BoundSocket = socket });
        // The server must keep the port of the socket it was given and not choose another.
        Assert.Equal(new Uri($"http://127.0.0.1:{port}/"), server.BaseUrl);
        Assert.Equal("a|0123456789abcdef0123456789abcdef\n", await early);
    }
}
