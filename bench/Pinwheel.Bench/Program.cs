using System.Reflection;

namespace Pinwheel.Bench;

/// <summary>One benchmark of the harness: prints its figures (and a peer's, measured in the same run).</summary>
public interface IBenchmark
{
    /// <summary>Name used on the command line, such as "frame" or "md5".</summary>
    string Name { get; }
    string Description { get; }
    /// <returns>The process exit code: 0 when the figures were taken.</returns>
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var benchmarks = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            Console.WriteLine("usage: bench NAME [ARGS...]   (or 'all')");
            foreach (var b in benchmarks) Console.WriteLine($"  {b.Name,-18} {b.Description}");
            return args.Length == 0 ? 1 : 0;
        }
        var selected = args[0] == "all" ? benchmarks : benchmarks.Where(b => b.Name == args[0]).ToList();
        if (selected.Count == 0)
        {
            Console.Error.WriteLine($"bench: no benchmark named '{args[0]}'");
            return 2;
        }
        // The engine's own messages (a line per download, ...) would bury the figures; warnings still show.
        Log.ConsoleLevel = LogLevel.Warning;
        Console.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        int rc = 0;
        foreach (var b in selected)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            try { rc |= b.Run(args.Skip(1).ToArray()); }
            catch (Exception e) when (selected.Count > 1)
            {
                // One broken benchmark must not hide the others' figures.
                Console.WriteLine($"!!! {b.Name} FAILED: {e.GetType().Name}: {e.Message}");
                rc |= 1;
            }
        }
        if (selected.Count > 1)
        {
            Console.WriteLine("== summary (ratio above 1: ours is better)");
            foreach (var c in Comparison.Printed) Console.WriteLine(c.Line());
        }
        return rc;
    }
}
