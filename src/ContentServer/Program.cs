/*
 * Runs the content server from the command line until a stop signal arrives. Main turns the
 * arguments into options through ParseArguments, checks the root folder, registers the signal
 * handlers and only then starts the server, so a signal during startup is already caught. Bad
 * arguments surface as a FormatException, which Main answers with a message, the usage text and
 * exit code 2. After a signal Main returns 0, and leaving it disposes the server.
 */
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;

namespace Pinwheel.ContentServer;

public static class ContentServerProgram
{
    const string Usage =
        "usage: pinwheel-content-server --root DIR [--port N] [--address IP] [--max-age SECONDS] [--quiet]\n" +
        "                               [--fault PATH:delay=MS,status=CODE,drop=BYTES,times=N,endless=1]... [--offer N|newest]\n" +
        "Serves DIR (a content tree such as android/test/3/...) on 127.0.0.1; port 0 picks a free one.\n" +
        "--offer answers every version folder (the one an installation asks for) with version N, or with the\n" +
        "newest version folder of the request's platform and tree; without it each folder is served as it is.\n" +
        "A fault PATH ending in \"*\" matches every path with that prefix.";

    public static async Task<int> Main(string[] args)
    {
        ContentServerOptions options;
        bool quiet;
        try
        {
            (options, quiet) = ParseArguments(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // StartAsync makes the same check but throws; testing here first gives a one-line error
        // and exit code 2 instead of an unhandled exception.
        if (!Directory.Exists(options.Root))
        {
            Console.Error.WriteLine($"error: the content root \"{options.Root}\" does not exist");
            return 2;
        }

        var stop = new TaskCompletionSource();
        // Ctrl+C and a plain kill both end the server cleanly after the requests in flight.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        void Stop(PosixSignalContext signal)
        {
            // Without this the runtime goes on to the signal's default action and ends the process
            // before the server is disposed.
            signal.Cancel = true;
            // A second signal finds the task already completed; SetResult would throw there,
            // TrySetResult just returns false.
            stop.TrySetResult();
        }

        // The logging variant is a field-by-field copy, so an option added to ParseArguments must
        // be copied here too, or it takes effect only with --quiet.
        var logged = quiet ? options : new ContentServerOptions
        {
            Root = options.Root, Address = options.Address, Port = options.Port, FileMaxAge = options.FileMaxAge,
            Faults = options.Faults, Offer = options.Offer, OnRequest = entry => Console.WriteLine(entry),
        };
        await using var server = await StaticContentServer.StartAsync(logged);
        // BaseUrl is known only after the start: with port 0 this line is where the user learns
        // which port was picked.
        Console.WriteLine($"Serving {Path.GetFullPath(options.Root)} at {server.BaseUrl}");
        if (options.Offer is { } offer) Console.WriteLine($"offering {offer} at every version folder");
        foreach (var fault in options.Faults) Console.WriteLine($"fault {fault}");
        await stop.Task;
        return 0;
    }

    static (ContentServerOptions Options, bool Quiet) ParseArguments(string[] args)
    {
        string? root = null;
        int port = 0;
        var address = IPAddress.Loopback;
        var maxAge = TimeSpan.FromHours(1);
        var faults = new List<FaultRule>();
        bool quiet = false;
        VersionOffer? offer = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ lands on the next flag: for "--port
            // 8080 --quiet" i goes 0, 1, then 2. When nothing follows, i stays put and the message
            // names the flag itself.
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--root": root = Value(); break;
                case "--port": port = ParseInt(Value(), "--port", 0, 65535); break;
                case "--address":
                    var text = Value();
                    address = IPAddress.TryParse(text, out var parsed) ? parsed : throw new FormatException($"\"{text}\" is not an IP address");
                    break;
                case "--max-age": maxAge = TimeSpan.FromSeconds(ParseInt(Value(), "--max-age", 0, int.MaxValue)); break;
                case "--fault":
                    // Main catches only FormatException, so a rejected fault rule is rethrown as
                    // one; a missing value already is one and passes through.
                    try { faults.Add(FaultRule.Parse(Value())); }
                    catch (ArgumentException e) { throw new FormatException(e.Message); }
                    break;
                case "--quiet": quiet = true; break;
                case "--offer": offer = VersionOffer.Parse(Value()); break;
                default: throw new FormatException($"unknown argument \"{args[i]}\"");
            }
        }
        if (root is null) throw new FormatException("--root is required");
        return (new ContentServerOptions { Root = root, Address = address, Port = port, FileMaxAge = maxAge, Faults = faults, Offer = offer }, quiet);
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "-1", "+5" and " 80" fail to parse, as does a
    /// number too large for int. "65536" parses but fails the port's range, and all of these get
    /// the same message.
    /// </summary>
    static int ParseInt(string text, string flag, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max
            ? value
            : throw new FormatException($"{flag} takes a whole number from {min} to {max}; got \"{text}\"");
}
