/*
 * Runs the content tool from the command line. Main matches the arguments to build or verify, and
 * turns the failures it expects into one error line and an exit code: 0 for success, 1 for a
 * failed build, check or file operation, 2 for wrong usage or arguments. Build gathers the flags
 * into a BuildOptions and hands it to ContentBuilder; Verify runs ContentVerifier over each folder
 * and adds up the problems.
 */
using System.Globalization;

namespace Pinwheel.ContentTool;

public static class ContentToolProgram
{
    const string Usage = """
        usage: pinwheel-content build SOURCE --out DIR [--platform android,ios] [--tree test,production] [--version N]
               pinwheel-content verify DIR...

        build   Builds a content source tree into DIR: build/ (every package as the server's version folder
                holds it), builtin/, packaged-assets/PLATFORM/ and server/PLATFORM/TREE/VERSION/. The version
                is the source's wrapVersion unless --version says otherwise; each folder versions/N/ of the
                source (only the files version N changes or adds) makes the later server version N. The
                installation is the first version. DIR is replaced as a whole.
        verify  Checks that every listed file exists and matches its digest, that meta files match their
                archives and that archives and bundles are whole, in DIR and the content trees below it.
        """;

    public static int Main(string[] args)
    {
        try
        {
            // A source starting with "--" doesn't match, so "build --out DIR" prints the usage
            // instead of taking "--out" for the source. The same happens to "verify" without
            // folders.
            return args switch
            {
                ["build", var source, .. var rest] when !source.StartsWith("--") => Build(source, rest),
                ["verify", .. var folders] when folders.Length > 0 => Verify(folders),
                ["help" or "--help" or "-h"] => Print(Usage, 0),
                _ => Print(Usage, 2),
            };
        }
        catch (ContentBuildException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Requested help goes to standard output; usage shown because of a mistake goes to standard
    /// error, so it doesn't mix with piped output.
    /// </summary>
    static int Print(string text, int exitCode)
    {
        (exitCode == 0 ? Console.Out : Console.Error).WriteLine(text);
        return exitCode;
    }

    static int Build(string source, string[] args)
    {
        string? output = null;
        var options = new BuildOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own step then reaches the next flag. When
            // nothing follows, i stays put and the message names the flag itself.
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--out": output = Value(); break;
                case "--platform": options = With(options, platforms: List(Value())); break;
                case "--tree": options = With(options, trees: List(Value())); break;
                case "--version":
                    string text = Value();
                    // NumberStyles.None accepts digits only, so "-1", "+2" and " 3" are refused,
                    // as is a number too large for an int.
                    options = With(options, version: int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v)
                        ? v : throw new FormatException($"--version takes a whole number; got \"{text}\""));
                    break;
                default: throw new FormatException($"unknown argument \"{args[i]}\"\n{Usage}");
            }
        }
        // Checked after the loop because the flags may come in any order.
        if (output is null) throw new FormatException($"build needs --out DIR\n{Usage}");
        var result = ContentBuilder.Build(source, output, options, Progress.ForConsole());
        string later = result.LaterVersions.Count == 0 ? ""
            : $"; later version{(result.LaterVersions.Count > 1 ? "s" : "")} {string.Join(", ", result.LaterVersions)} from {ContentVersions.Folder}/";
        Console.WriteLine($"built {string.Join(", ", result.Packages)} (version {result.Version}, {result.VersionChosenBy}{later}): {result.Files} files, {result.Bytes:N0} bytes in {result.Output}");
        return 0;
    }

    /// <summary>
    /// Blank entries are dropped and spaces trimmed: "android, ,ios" gives two names.
    /// </summary>
    static string[] List(string text) => text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Makes a copy in which null means "keep the earlier value", so flags can be applied one at a
    /// time. A property added to BuildOptions must be copied here too, or the next flag parsed
    /// would reset it.
    /// </summary>
    static BuildOptions With(BuildOptions o, string[]? platforms = null, string[]? trees = null, int? version = null) => new()
    {
        Platforms = platforms ?? o.Platforms,
        Trees = trees ?? o.Trees,
        Version = version ?? o.Version,
    };

    /// <summary>
    /// Goes on to the next folder after a problem, so one run reports on all of them; a single
    /// problem anywhere makes the exit code 1.
    /// </summary>
    static int Verify(string[] folders)
    {
        int failures = 0;
        foreach (var folder in folders)
        {
            var problems = ContentVerifier.Verify(folder, Progress.ForConsole());
            foreach (var problem in problems) Console.Error.WriteLine($"error: {problem}");
            if (problems.Count == 0) Console.WriteLine($"{folder}: all lists, meta files, archives and bundles match");
            failures += problems.Count;
        }
        return failures == 0 ? 0 : 1;
    }
}
