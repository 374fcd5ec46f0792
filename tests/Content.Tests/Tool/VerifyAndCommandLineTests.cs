/*
 * Checks how the content tool reports trouble, both through ContentVerifier in this process and
 * through the tool's command line in a separate one. The constructor builds a good output for
 * android and the test tree. The tests then damage that output, or spoil the source and run the
 * tool with another output folder, and look at problems, exit codes and messages. The exit codes
 * seen here are 0 for success, 1 for bad content and 2 for bad arguments.
 */
using Pinwheel.ContentTool;

namespace Pinwheel.Content.Tests.Tool;

public sealed class VerifyAndCommandLineTests : IDisposable
{
    /// <summary>
    /// The path of the built tool itself, which ProcessRun starts for the command-line tests.
    /// </summary>
    static readonly string Tool = typeof(ContentBuilder).Assembly.Location;
    readonly TempFolder _folder = new();

    /// <summary>
    /// Runs before each test case, so damage done in one never reaches the next.
    /// </summary>
    public VerifyAndCommandLineTests()
    {
        SampleSource.Write(_folder);
        ContentBuilder.Build(_folder["src"], _folder["out"], new BuildOptions { Platforms = ["android"], Trees = ["test"] }, Progress.Silent);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each row breaks a different kind of file: a listed file, a list, a digest file, a bundle and
    /// an archive. In the row with gone.png the list is well formed but names a file that does not
    /// exist.
    /// </summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        // file to overwrite (under out/), new content, words of the problem
        { "server/android/test/3/mainapp/pics/a.png", "tampered", "server/android/test/3/mainapp.txt: mainapp/pics/a.png has the digest" },
        { "server/android/test/3/paint1.txt", "paint1raw/sound.wav 0123\n", "server/android/test/3/paint1.txt: line 1 has no \"|\"" },
        { "server/android/test/3/paint1.txt", "paint1/gone.png|0123456789abcdef0123456789abcdef\n", "lists paint1/gone.png, which is neither in the folder nor in its archives" },
        { "server/android/test/3/lua.zip.txt", "0123456789abcdef0123456789abcdef|5", "server/android/test/3/lua.zip.txt: says 0123456789abcdef0123456789abcdef|5, the archive is" },
        { "server/android/test/3/mainapp/mainapp_ui.unity3d", "garbage", "server/android/test/3/mainapp/mainapp_ui.unity3d: not a bundle archive" },
        { "packaged-assets/android/mainappraw.zip", "garbage", "packaged-assets/android/mainappraw.zip: not a readable ZIP archive" },
    };

    /// <summary>
    /// Verifies before and after the damage, so the problem found can only come from the
    /// overwritten file.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void Verify_names_each_damaged_file(string path, string content, string words)
    {
        Assert.Empty(ContentVerifier.Verify(_folder["out"], Progress.Silent));
        _folder.Write("out/" + path, content);
        var problems = ContentVerifier.Verify(_folder["out"], Progress.Silent);
        // One damaged file can cause several problems, so the test looks for the expected one
        // among them and does not count.
        Assert.Contains(problems, p => p.Contains(words));
    }

    /// <summary>
    /// Builds, verifies, damages one file and verifies again. Version 9 differs from the sample's 3
    /// to show that the argument wins.
    /// </summary>
    [Fact]
    public void The_command_line_builds_with_progress_and_verifies()
    {
        var (exitCode, output, errors) = ProcessRun.Run(Tool, "build", _folder["src"], "--out", _folder["cli"], "--platform", "ios", "--tree", "production", "--version", "9");
        Assert.Equal(0, exitCode);
        // Progress goes to the error stream and the closing summary to the normal output.
        Assert.Contains("building [1/", errors);
        Assert.Contains("mainapp/mainapp_comm.unity3d", errors);
        Assert.Contains("built mainapp, material, paint1 (version 9, given by --version)", output);
        Assert.True(File.Exists(_folder["cli/server/ios/production/9/mainapp.zip"]));

        // Verify also accepts the server folder on its own. Paths in its messages then start below
        // that folder, here with ios/.
        Assert.Equal(0, ProcessRun.Run(Tool, "verify", _folder["cli/server"]).ExitCode);
        _folder.Write("cli/server/ios/production/9/lua/lua.unity3d", "x");
        var failed = ProcessRun.Run(Tool, "verify", _folder["cli/server"]);
        Assert.Equal(1, failed.ExitCode);
        Assert.Contains("error: ios/production/9/mainapp.txt: lua/lua.unity3d has the digest", failed.Errors);
    }

    /// <summary>
    /// Tells the two kinds of failure apart by exit code: 1 for the faulty script folder, 2 for
    /// missing or unknown arguments.
    /// </summary>
    [Fact]
    public void The_command_line_reports_a_bad_source_naming_the_file_and_bad_arguments_with_usage()
    {
        _folder.Write("src/mainapp/lua/Comm/x.txt", "x");
        var (exitCode, _, errors) = ProcessRun.Run(Tool, "build", _folder["src"], "--out", _folder["cli"]);
        Assert.Equal(1, exitCode);
        // The error is the first thing written, so a misplaced file is found before any progress
        // is shown.
        Assert.StartsWith("error: mainapp/lua/Comm/x.txt: ", errors);
        Assert.False(Directory.Exists(_folder["cli"]));

        // The source is still bad here, yet the exit code is 2, so the arguments are judged before
        // the source is.
        Assert.Equal(2, ProcessRun.Run(Tool, "build", _folder["src"]).ExitCode);
        Assert.Equal(2, ProcessRun.Run(Tool, "build", _folder["src"], "--out", _folder["cli"], "--platform", "windows").ExitCode);
        Assert.Equal(2, ProcessRun.Run(Tool).ExitCode);
    }

    /// <summary>
    /// The summary has to say where the version came from. The second case shows that it falls back
    /// to 0 when neither the file nor an argument gives one.
    /// </summary>
    [Theory]
    [InlineData("""{"wrapVersion": 3}""", "(version 3, content.json's wrapVersion)")]
    [InlineData("{}", "(version 0, the default: content.json gives no wrapVersion and --version was not given)")]
    public void The_command_line_says_which_version_it_built_and_why(string config, string said)
    {
        _folder.Write("src/content.json", config);
        var (exitCode, output, errors) = ProcessRun.Run(Tool, "build", _folder["src"], "--out", _folder["cli"]);
        // Passes the error text as the message, so a failing build explains itself in the test
        // report.
        Assert.True(exitCode == 0, errors);
        Assert.Contains(said, output);
    }

    [Fact]
    public void The_command_line_refuses_a_truncated_png_and_a_source_without_content_json()
    {
        var png = SampleSource.Png(4, 4);
        // The closing IEND chunk takes 12 bytes. Cutting 20 also removes the checksum and the last
        // 4 data bytes of the IDAT chunk, while the start of the file still looks like a PNG.
        _folder.Write("src/mainapp/bundles/mainapp_comm/cut.png", png[..(png.Length - 20)]);
        var (exitCode, _, errors) = ProcessRun.Run(Tool, "build", _folder["src"], "--out", _folder["cli"]);
        Assert.Equal(1, exitCode);
        // Progress lines may come first on the error stream, so the last line is the one checked.
        // Trim keeps the final line break from leaving an empty last line.
        Assert.StartsWith("error: mainapp/bundles/mainapp_comm/cut.png: a truncated PNG picture", errors.Trim().Split('\n')[^1]);

        // Takes the broken picture away, so that the second run can fail for the missing
        // content.json alone.
        File.Delete(_folder["src/mainapp/bundles/mainapp_comm/cut.png"]);
        File.Delete(_folder["src/content.json"]);
        (exitCode, _, errors) = ProcessRun.Run(Tool, "build", _folder["src"], "--out", _folder["cli"]);
        Assert.Equal(1, exitCode);
        Assert.StartsWith("error: content.json: missing", errors.Trim().Split('\n')[^1]);
        // Neither failed run may leave an output folder behind.
        Assert.False(Directory.Exists(_folder["cli"]));
    }
}
