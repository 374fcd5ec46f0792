namespace Pinwheel.Platform;

/// <summary>
/// Named start-up values: the settings file's entries, overridden by <c>--name value</c> or <c>--name=value</c>
/// on the command line. Names are compared without regard to case. Arguments that are not options are kept in order.
/// </summary>
public sealed class StartupOptions
{
    readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyList<string> Positional { get; }

    StartupOptions(List<string> positional) => Positional = positional;

    public static StartupOptions Empty { get; } = new([]);

    /// <param name="args">Command line; "--name value", "--name=value", or a lone "--flag" (value "true").</param>
    /// <param name="settings">Values from a settings file; the command line wins over them.</param>
    public static StartupOptions Parse(IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? settings = null)
    {
        var positional = new List<string>();
        var options = new StartupOptions(positional);
        if (settings != null)
            foreach (var (name, value) in settings) options._values[name] = value;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                positional.Add(arg);
                continue;
            }
            string body = arg[2..];
            int equals = body.IndexOf('=');
            if (equals >= 0)
                options._values[body[..equals]] = body[(equals + 1)..];
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                options._values[body] = args[++i];
            else
                options._values[body] = "true";
        }
        return options;
    }

    public string? Get(string name) => _values.TryGetValue(name, out var value) ? value : null;
}
