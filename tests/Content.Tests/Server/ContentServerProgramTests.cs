/*
 * Runs the content server as a separate process and checks what a user of its command line sees:
 * the printed lines, the answers over HTTP, the exit codes and the reaction to a signal. The first
 * test reads standard output line by line in the order the program prints it, and takes the
 * server's address from the first line. The second expects the program to end by itself.
 */
using System.Diagnostics;
using Pinwheel.ContentServer;

namespace Pinwheel.Content.Tests.Server;

public sealed class ContentServerProgramTests
{
    static readonly string Program = typeof(StaticContentServer).Assembly.Location;

    [Fact]
    public async Task The_program_serves_a_tree_on_the_port_it_prints_logs_requests_and_stops_on_a_signal()
    {
        using var tree = new TempFolder();
        tree.Write("android/test/1/mainapp.zip.txt", "0123456789abcdef0123456789abcdef|10");
        // Port 0 lets the system choose a free port, so the real one is known only from the
        // banner.
        using var process = ProcessRun.Start(Program, "--root", tree.Path, "--port", "0",
            "--fault", "/android/test/1/gone.zip:status=410");
        string banner = (await process.StandardOutput.ReadLineAsync())!;
        string faultLine = (await process.StandardOutput.ReadLineAsync())!;
        Assert.StartsWith("Serving " + tree.Path + " at http://127.0.0.1:", banner);
        Assert.Equal("fault /android/test/1/gone.zip:status=410", faultLine);
        // Searching from the end keeps a folder path that itself contains " at " from being cut in
        // the wrong place; 4 is the length of that separator.
        var baseUrl = new Uri(banner[(banner.LastIndexOf(" at ", StringComparison.Ordinal) + 4)..]);

        using var http = new HttpClient();
        Assert.Equal("0123456789abcdef0123456789abcdef|10", await http.GetStringAsync(new Uri(baseUrl, "android/test/1/mainapp.zip.txt?ran=1")));
        using var gone = await http.GetAsync(new Uri(baseUrl, "android/test/1/gone.zip"));
        Assert.Equal(410, (int)gone.StatusCode);
        string logLine = (await process.StandardOutput.ReadLineAsync())!;
        // 35B is the meta file's body: 32 digits, the bar and "10".
        Assert.Contains("GET /android/test/1/mainapp.zip.txt?ran=1 200 35B", logLine);

        // Process.Kill would end the program outright on Unix, so SIGTERM is sent with the kill
        // tool to let it shut down and return 0.
        Process.Start("kill", ["-TERM", process.Id.ToString()]).WaitForExit();
        Assert.True(process.WaitForExit(10_000), "the server did not stop on SIGTERM");
        Assert.Equal(0, process.ExitCode);
    }

    [Theory]
    [InlineData("--port", "0")]
    [InlineData("--root", "/nonexistent/pinwheel", "--port", "0")]
    [InlineData("--root", ".", "--port", "70000")]
    [InlineData("--root", ".", "--fault", "/x:speed=3")]
    [InlineData("--root", ".", "--address", "localhost:80")]
    [InlineData("--root", ".", "--offer", "latest")]
    public void The_program_refuses_bad_arguments_with_a_message(params string[] args)
    {
        // If the program accepted the arguments and began to serve, Run would kill it after 120
        // seconds and throw.
        var (exitCode, _, errors) = ProcessRun.Run(Program, args);
        Assert.Equal(2, exitCode);
        Assert.StartsWith("error: ", errors);
    }
}
