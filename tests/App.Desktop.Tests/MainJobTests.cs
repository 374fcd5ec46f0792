/*
 * Checks the path from command-line options to a prepared main job: which options parse, when the
 * content is built again, how the embedded server answers and which start-up arguments come out.
 * Options go through AppOptions.TryParse into MainJob.Prepare, and a test then either waits with
 * AwaitContent, where content problems surface, or reads the arguments that Apply hands on. The
 * content trees are tiny ones written to a temporary folder, inline or by OnContentTree, and
 * deleted in a finally block once the job on them is disposed.
 */
using Pinwheel.App.Desktop;
using Pinwheel.ContentTool;

namespace Pinwheel.Tests.App;

/// <summary>
/// The tests stop at the job and its arguments; none goes on to Startup.TryConfigure or
/// DesktopApp.Start.
/// </summary>
public class MainJobTests
{
    /// <summary>
    /// The last column is how the refusal must begin, and an empty one means the options parse. A
    /// refused row returns before the values are compared, so its demo, server and offline columns
    /// carry no expectation. The last two rows show that --content-version clashes with --offline
    /// and with --server, whichever comes first.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, null, false, "")]
    [InlineData(new[] { "--demo" }, true, null, false, "")]
    [InlineData(new[] { "--server", "http://127.0.0.1:8080/" }, false, "http://127.0.0.1:8080/", false, "")]
    [InlineData(new[] { "--offline" }, false, null, true, "")]
    [InlineData(new[] { "--server", "ftp://host/" }, false, null, false, "--server needs")]
    [InlineData(new[] { "--server", "http://host/?x=1" }, false, null, false, "--server needs")]
    [InlineData(new[] { "--server" }, false, null, false, "--server needs")]
    [InlineData(new[] { "--offline", "--server", "http://host/" }, false, null, false, "--server and --offline")]
    [InlineData(new[] { "--content" }, false, null, false, "--content needs")]
    [InlineData(new[] { "--content-version", "latest" }, false, null, false, "--content-version needs")]
    [InlineData(new[] { "--content-version" }, false, null, false, "--content-version needs")]
    [InlineData(new[] { "--offline", "--content-version", "1" }, false, null, false, "--content-version chooses")]
    [InlineData(new[] { "--content-version", "1", "--server", "http://host/" }, false, null, false, "--content-version chooses")]
    public void The_main_job_options_are_read_or_refused(string[] args, bool demo, string? server, bool offline, string error)
    {
        bool ok = AppOptions.TryParse(args, out var options, out var message);
        Assert.Equal(error == "", ok);
        if (!ok) { Assert.StartsWith(error, message); return; }
        Assert.Equal((demo, server, offline), (options.Demo, options.Server, options.Offline));
    }

    /// <summary>
    /// Walks one tree through its states in order: never built, current, script edited, version
    /// added. Each step relies on the build left by the step before, so they cannot be reordered.
    /// </summary>
    [Fact]
    public void The_content_is_built_when_missing_or_changed_and_not_again_when_current()
    {
        string root = Directory.CreateTempSubdirectory("pinwheel-mainjob-").FullName;
        try
        {
            string source = Path.Combine(root, "content");
            Directory.CreateDirectory(Path.Combine(source, "mainapp", "lua", "Comm"));
            File.WriteAllText(Path.Combine(source, "content.json"), """{"wrapVersion": 2}""");
            File.WriteAllText(Path.Combine(source, "mainapp", "package.json"), "{}");
            string script = Path.Combine(source, "mainapp", "lua", "Comm", "Main.lua");
            File.WriteAllText(script, "function Main() end\n");
            var content = ContentInstallation.FindFromApp(source)!;
            // The output lands beside the content folder, not in it, so deleting the root removes
            // both.
            Assert.Equal(Path.Combine(root, ".artifacts", "content"), content.Output);

            // BuildIfStale returns true only when it built something, so each true here is
            // followed by a check that the build now counts as current.
            Assert.False(content.IsCurrent());
            Assert.True(content.BuildIfStale(Progress.Silent));
            Assert.True(content.IsCurrent());
            Assert.False(content.BuildIfStale(Progress.Silent));
            Assert.True(File.Exists(Path.Combine(content.PackagedAssets(Platform.PlatformKind.Android), "mainapp.zip")));
            // The last folder is the version, taken from wrapVersion 2 in content.json.
            Assert.True(Directory.Exists(Path.Combine(content.ServerRoot, "android", "test", "2")));

            File.WriteAllText(script, "function Main() print('changed') end\n");
            // One edited script is enough to make the whole build stale.
            Assert.False(content.IsCurrent());
            Assert.True(content.BuildIfStale(Progress.Silent));
            Assert.False(content.BuildIfStale(Progress.Silent));

            // A later version is a change too; the server inside the app offers a built version or refuses to start.
            Directory.CreateDirectory(Path.Combine(source, "versions", "10", "mainapp", "lua", "Comm"));
            File.WriteAllText(Path.Combine(source, "versions", "10", "mainapp", "lua", "Comm", "Main.lua"), "function Main() print(10) end\n");
            Assert.True(content.BuildIfStale(Progress.Silent));
            // Versions are ordered as numbers: as text, "10" would come before "2".
            Assert.Equal([2, 10], content.ServerVersions(Platform.PlatformKind.Android));
            // A straight start reads the installation's own version, whatever the folders' names sort like.
            Assert.Equal(Path.Combine(content.ServerRoot, "android", "test", "2"), content.BuiltFiles(Platform.PlatformKind.Android));
            // A refused option throws ArgumentException here, so it cannot pass for the
            // IOException expected from AwaitContent below.
            AppOptions Asking(string version) =>
                AppOptions.TryParse(["--content", source, "--content-version", version], out var options, out var error) ? options : throw new ArgumentException(error);
            // Prepare accepts version 5 although only 2 and 10 exist; the refusal comes from
            // AwaitContent. The block disposes this job before the next one is prepared on the
            // same tree.
            using (var refusing = MainJob.Prepare(Asking("5"), Progress.Silent))
            {
                var refused = Assert.Throws<IOException>(refusing.AwaitContent);
                Assert.Contains("--content-version 5: the content in '" + source + "' has versions 2, 10", refused.Message);
            }
            // Declared inside the try, so the job is disposed before the finally block deletes the
            // tree it works on.
            using var job = MainJob.Prepare(Asking("2"), Progress.Silent);
            job.AwaitContent();
            Assert.Equal(new Pinwheel.ContentServer.VersionOffer(2), job.Offer);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // The main job's options on a small content tree of its own, with the given content.json.
    static void OnContentTree(string configuration, Action<AppOptions> test)
    {
        string root = Directory.CreateTempSubdirectory("pinwheel-mainjob-").FullName;
        try
        {
            string source = Path.Combine(root, "content");
            Directory.CreateDirectory(Path.Combine(source, "mainapp", "lua", "Comm"));
            File.WriteAllText(Path.Combine(source, "content.json"), configuration);
            File.WriteAllText(Path.Combine(source, "mainapp", "package.json"), "{}");
            File.WriteAllText(Path.Combine(source, "mainapp", "lua", "Comm", "Main.lua"), "function Main() end\n");
            Assert.True(AppOptions.TryParse(["--content", source], out var options, out _));
            // The callback must dispose its job before it returns, because the tree is deleted
            // straight afterwards.
            test(options);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_embedded_server_has_its_address_at_once_and_answers_once_the_content_beside_it_is_built() =>
        OnContentTree("""{"wrapVersion": 2}""", options =>
        {
            // Nothing waits for the build between here and the request, so the address has to be
            // known as soon as Prepare returns.
            using var job = MainJob.Prepare(options, Progress.Silent);
            Assert.True(job.RunsServer);
            Assert.StartsWith("http://127.0.0.1:", job.ServerUrl);

            using var http = new HttpClient();
            // GetStringAsync throws on an error status, so an early "not found" would fail the
            // test: the server has to hold its answer until version 2 is built.
            Assert.Contains("|", http.GetStringAsync(job.ServerUrl + "android/test/2/mainapp.txt").GetAwaiter().GetResult());
            job.AwaitContent();
            Assert.True(job.Built);
            Assert.NotNull(job.Server);
        });

    [Fact]
    public void Content_that_does_not_build_is_told_when_the_app_waits_for_it_and_its_server_refuses() =>
        OnContentTree("""{"wrapVersion": "two"}""", options =>
        {
            // The configuration has a word where the version number belongs. Prepare still returns
            // a job, and the build's failure is kept until AwaitContent.
            using var job = MainJob.Prepare(options, Progress.Silent);
            Assert.Contains("does not build", Assert.Throws<IOException>(job.AwaitContent).Message);
            using var http = new HttpClient();
            // GetAwaiter().GetResult() rethrows the HttpRequestException itself, where Result
            // would wrap it in an AggregateException and the assertion would miss it.
            Assert.ThrowsAny<HttpRequestException>(() => http.GetStringAsync(job.ServerUrl + "android/test/2/mainapp.txt").GetAwaiter().GetResult());
        });

    [Fact]
    public void A_content_folder_without_its_configuration_is_refused_with_its_name()
    {
        string root = Directory.CreateTempSubdirectory("pinwheel-mainjob-").FullName;
        try
        {
            // The folder exists but is empty; the message has to name both the folder and the file
            // it lacks.
            var e = Assert.Throws<IOException>(() => ContentInstallation.FindFromApp(root));
            Assert.Contains(root, e.Message);
            Assert.Contains("content.json", e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A null means that Apply adds no such argument. In the settings row the file's "ios" picks
    /// the assets, yet no --platform is passed on. Offline alone gives network "none", while an
    /// explicit --network wins over it.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "android", "packaged-assets/android", null)]
    [InlineData(new[] { "--platform", "ios" }, "ios", "packaged-assets/ios", null)]
    [InlineData(new[] { "--offline" }, "android", "packaged-assets/android", "none")]
    [InlineData(new[] { "--offline", "--network", "lan" }, "android", "packaged-assets/android", "lan")]
    [InlineData(new[] { "--settings", "{settings}" }, null, "packaged-assets/ios", null)] // the file says ios
    public void The_main_job_runs_as_a_device_on_the_built_packaged_assets(string[] args, string? platform, string assets, string? network)
    {
        // Attribute arguments must be constants, so the row carries "{settings}" and the real path
        // is put in at run time.
        string settings = Path.Combine(Directory.CreateTempSubdirectory("pinwheel-mainjob-").FullName, "settings.json");
        File.WriteAllText(settings, """{"platform": "ios"}""");
        Assert.True(AppOptions.TryParse(args.Select(a => a.Replace("{settings}", settings)).ToArray(), out var options, out _));
        // The job is prepared offline in every row, but Apply gets the options as parsed. The
        // first row therefore expects no network argument: Apply goes by the options it is handed.
        using var job = MainJob.Prepare(options with { Offline = true }, Progress.Silent);
        var applied = job.Apply(options).StartupArguments.ToList();
        // Gives the item after the named flag, or null when the flag is absent: in "--platform",
        // "ios" the flag is at 0 and the value at 1.
        string? Value(string name) => applied.IndexOf("--" + name) is >= 0 and var i ? applied[i + 1] : null;
        Assert.Equal(platform, Value("platform"));
        Assert.EndsWith(assets, Value("assets")!.Replace('\\', '/'));
        Assert.Equal(network, Value("network"));
    }
}
