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
        int rc = 0;
        foreach (var b in selected)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            rc |= b.Run(args.Skip(1).ToArray());
        }
        return rc;
    }
}
