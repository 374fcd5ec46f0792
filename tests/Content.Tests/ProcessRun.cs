using System.Diagnostics;

namespace Pinwheel.Content.Tests;

/// <summary>Runs one of our programs (its assembly through the dotnet host) and collects what it printed.</summary>
static class ProcessRun
{
    public static Process Start(string assemblyPath, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(assemblyPath);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        return Process.Start(info)!;
    }

    public static (int ExitCode, string Output, string Errors) Run(string assemblyPath, params string[] args)
    {
        using var process = Start(assemblyPath, args);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) { process.Kill(); throw new TimeoutException($"{assemblyPath} did not finish"); }
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>The standard md5sum's digest of a file, to hold ours against.</summary>
    public static string Md5Sum(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("md5sum", [path]) { RedirectStandardOutput = true })!;
        string line = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return line.Split(' ')[0];
    }
}
