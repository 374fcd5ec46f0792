namespace Pinwheel.Platform;

/// <summary>
/// Named start-up values: the settings file's entries, overridden by <c>--name value</c> or <c>--name=value</c>
/// on the command line. Names are compared without regard to case. Arguments that are not options are kept in order.
/// Each value remembers where it came from, so a refusal can send the user to the right place.
/// </summary>
public sealed class StartupOptions
{
    readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);
    // Names whose value came from the settings file (and not again from the command line).
    readonly HashSet<string> _fromSettingsFile = new(StringComparer.OrdinalIgnoreCase);
    readonly string? _settingsFile;

    public IReadOnlyList<string> Positional { get; }

    StartupOptions(List<string> positional, string? settingsFile)
    {
        Positional = positional;
        _settingsFile = settingsFile;
    }

    public static StartupOptions Empty { get; } = new([], null);

    /// <param name="args">Command line; "--name value", "--name=value", or a lone "--flag" (value "true").</param>
    /// <param name="settings">Values from a settings file; the command line wins over them.</param>
    /// <param name="settingsFile">The file <paramref name="settings"/> came from, named in refusals.</param>
    public static StartupOptions Parse(IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? settings = null, string? settingsFile = null)
    {
        var positional = new List<string>();
        var options = new StartupOptions(positional, settingsFile);
        if (settings != null)
            foreach (var (name, value) in settings)
            {
                options._values[name] = value;
                options._fromSettingsFile.Add(name);
            }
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
            string name = equals >= 0 ? body[..equals] : body;
            if (equals >= 0)
                options._values[name] = body[(equals + 1)..];
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                options._values[name] = args[++i];
            else
                options._values[name] = "true";
            options._fromSettingsFile.Remove(name);
        }
        return options;
    }

    public string? Get(string name) => _values.TryGetValue(name, out var value) ? value : null;

    /// <summary>True when the value of <paramref name="name"/> came from the command line or the settings file.</summary>
    public bool IsGiven(string name) => _values.ContainsKey(name);

    /// <summary>The option as the user wrote it: "--data", or "data" in the settings file "FILE".</summary>
    public string Describe(string name) =>
        _fromSettingsFile.Contains(name) ? $"\"{name}\" in the settings file '{_settingsFile}'" : "--" + name;

    /// <summary>A refusal of the value of <paramref name="name"/> that names the option and where it was given.</summary>
    public ArgumentException Refuse(string name, string reason) => new($"{Describe(name)}: {reason}");
}
