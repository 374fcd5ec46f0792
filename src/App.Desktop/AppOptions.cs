/*
 * Turns the app's command line into one immutable set of options and rejects combinations that
 * contradict each other. The parser walks the arguments once from left to right, replacing the
 * record with a changed copy for each option, and checks the combinations after the walk so that
 * their order does not matter. Start-up and SDK options are not interpreted here: their names and
 * values are collected in two lists for the code that sets up the platform and the SDK. The first
 * error stops the parsing with a message for the user.
 */
namespace Pinwheel.App.Desktop;

/// <summary>The command line of the app.</summary>
public sealed record AppOptions
{
    /// <summary>
    /// This text is written by hand, not derived from the parser, so an option added to or changed
    /// in TryParse has to be changed here as well.
    /// </summary>
    public const string Usage = """
        usage: pinwheel [--server URL | --offline | --content-version N] [--content DIR] [--lua-dev DIR [--no-launch]] [--demo] [--frames N] [--size WxH] [--screenshot FILE]
                        [--demo-keys KEYS] [--headless] [start-up options]
          (by default the main job runs: the content of "content/" is built into ".artifacts/content" when it changed,
          a content server for it starts inside the app on 127.0.0.1 at a free port, and the window opens on the
          launch scene, with the SDK stand-in answering as an Android device; the title and the log say which
          server and folders are in use)
          --server URL       update from this content server instead of the one inside the app
          --offline          no content server and no network: start with the installed content
          --content DIR      the content source folder (default: "content/" of the checkout the app runs from)
          --content-version N  the content version the server inside the app offers (default: the newest one
                             built; the installation is the first, the later ones come from content/versions/N/)
          --demo             the demo scene instead of the main job
          --frames N         run N frames and stop (headless: default 600, then print frame timings)
          --headless         no window: step the engine (the main job, or with --demo an empty scene) and print frame timings
          --size WxH         window size in pixels (default 1280x720)
          --screenshot FILE  open the window hidden, run N frames, save the last one as PNG
          --demo-keys KEYS   keys the demo scene presses by itself, KEY@FRAME with commas: A@10,T@60
                             (T toast, A advert, R rewarded, B banner, P banner place, D dialog, Q question, L loading)
          -h, --help         this text
        start-up options (each also readable from the settings file named by --settings, a JSON object of strings):
          --data DIR         the data folder, where downloads and logs/pinwheel.log go
                             (default: $XDG_DATA_HOME/Pinwheel, else ~/.local/share/Pinwheel)
          --assets DIR       the packaged-assets folder (default: "assets" beside the app)
          --cache DIR        the temporary cache folder (default: $XDG_CACHE_HOME/Pinwheel, else ~/.cache/Pinwheel)
          --appdata DIR      the application data folder (default: the app's own folder)
          --platform P       desktop (default), android or ios: behave as that device
          --language L       the device's system language (default: the system's)
          --network N        none, lan, carrier or auto (default): the reported reachability
          --settings FILE    a JSON settings file with any of the start-up options
          --lua-dev DIR      development mode: run the game in the content source tree DIR: its assets are built
                             (into a folder of the system's temporary folder), its scripts read from the tree; a
                             saved script runs again in the window, a changed asset is rebuilt and the game
                             restarted, a Lua error shows as a panel over the game. The launch chain runs when DIR
                             has its own (builtin/scenes.json), otherwise Main() of Comm/Main.lua is called straight
          --no-launch        with --lua-dev: call Main() straight, without the launch chain
          --lua-time-limit S a call into Lua running longer than S seconds is stopped (default 5); "off" turns
                             the watchdog off, in development mode only (to pause scripts in a debugger)
          --lua-memory-limit MB  scripts get "not enough memory" past MB mebibytes of Lua memory (default 1024)
          paths are relative to the folder the app is started from; unknown keys in the settings file are warned about
        the desktop stand-in for the device SDK reads nativesdk.json beside the app, then --sdk-NAME VALUE
        (for example --sdk-test-mode false, --sdk-in-china true, --sdk-network-available false)
        """;

    /// <summary>Start-up options handed on to the engine's platform and folder set-up.</summary>
    public static readonly string[] StartupOptionNames = ["data", "assets", "cache", "appdata", "platform", "language", "network", "settings", "lua-dev", "lua-time-limit", "lua-memory-limit"];

    /// <summary>Frames to run; null: until the window closes (600 headless).</summary>
    public int? Frames { get; init; }
    /// <summary>
    /// An explicit number wins in every mode. Without one, a plain window gets int.MaxValue and
    /// runs until it is closed, while a headless run or a screenshot stops after 600 frames, since
    /// no user is there to end it.
    /// </summary>
    public int FrameLimit => Frames ?? (Window && Screenshot is null ? int.MaxValue : 600);
    public bool ShowHelp { get; init; }
    /// <summary>The demo scene instead of the main job.</summary>
    public bool Demo { get; init; }
    /// <summary>An outside content server's base URL for the main job.</summary>
    public string? Server { get; init; }
    /// <summary>Development mode starts the Lua runtime straight away instead of through the launch chain.</summary>
    public bool NoLaunch { get; init; }
    /// <summary>The content source tree of development mode (--lua-dev on the command line), or null.</summary>
    public string? LuaDevelopmentFolder =>
        StartupArguments.ToList().IndexOf("--lua-dev") is >= 0 and var at && at + 1 < StartupArguments.Count ? StartupArguments[at + 1] : null;
    /// <summary>The main job without network or server.</summary>
    public bool Offline { get; init; }
    /// <summary>The content version the server inside the app offers; null: the newest built.</summary>
    public int? ContentVersion { get; init; }
    /// <summary>The main job's content source folder; null finds "content/" above the app.</summary>
    public string? ContentSource { get; init; }
    /// <summary>
    /// The window and headless options write the same flag, so the last one given decides; a
    /// screenshot option sets it to true as well.
    /// </summary>
    public bool Window { get; init; } = true;
    /// <summary>
    /// The file to save the last frame to, or null. Being set also gives the run a frame limit, see
    /// FrameLimit.
    /// </summary>
    public string? Screenshot { get; init; }
    /// <summary>Keys the demo scene presses by itself.</summary>
    public IReadOnlyList<DemoKeyPress> DemoKeys { get; init; } = [];
    /// <summary>
    /// Changed only together with Height, after both passed the check for at least 1 pixel.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The start-up options as given, "--name value" pairs, for <see cref="Platform.StartupOptions"/>.</summary>
    public IReadOnlyList<string> StartupArguments { get; init; } = [];
    /// <summary>The "--sdk-NAME value" options, for the desktop SDK's settings.</summary>
    public IReadOnlyList<string> SdkArguments { get; init; } = [];

    /// <summary>
    /// On success error is empty. On failure error holds the message and options holds just what
    /// was read before the fault, so callers must not use it. A repeated single-value option keeps
    /// the last value; start-up and SDK options pile up in their lists.
    /// </summary>
    public static bool TryParse(string[] args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        // A case that takes a value moves i onto it, so the loop's own step then lands on the next
        // option.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "-h" or "--help":
                    // Parsing goes on after the help option, so a later bad argument still makes
                    // the whole call fail.
                    options = options with { ShowHelp = true };
                    break;
                case "--frames":
                    // The length test runs first and keeps args[++i] within bounds when the option
                    // stands last. Zero, negative numbers and numbers too large for an int all end
                    // in the same message.
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], out int n) || n < 1)
                    {
                        error = "--frames needs a whole number of frames >= 1";
                        return false;
                    }
                    options = options with { Frames = n };
                    break;
                case "--demo":
                    options = options with { Demo = true };
                    break;
                case "--no-launch":
                    options = options with { NoLaunch = true };
                    break;
                case "--offline":
                    options = options with { Offline = true };
                    break;
                case "--server":
                    if (i + 1 >= args.Length || !Uri.TryCreate(args[i + 1], UriKind.Absolute, out var server)
                        || server.Scheme is not ("http" or "https") || server.Query.Length > 0)
                    {
                        error = "--server needs the content server's http or https base URL, such as http://127.0.0.1:8080/";
                        return false;
                    }
                    // The text is kept as typed; the parsed Uri served only for the check.
                    options = options with { Server = args[++i] };
                    break;
                case "--content":
                    // A following option counts as a missing value, so "--content --demo" reports
                    // an error instead of taking "--demo" as the folder. A folder whose name does
                    // start with two dashes can be given as "./--name".
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--"))
                    {
                        error = "--content needs the content source folder";
                        return false;
                    }
                    options = options with { ContentSource = args[++i] };
                    break;
                case "--content-version":
                    // NumberStyles.None admits digits only: "1" and "0" pass, while "-1", "+1" and
                    // " 1" are refused.
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, null, out int version))
                    {
                        error = "--content-version needs a version number, such as 1";
                        return false;
                    }
                    i++;
                    options = options with { ContentVersion = version };
                    break;
                case "--window":
                    options = options with { Window = true };
                    break;
                case "--headless":
                    options = options with { Window = false };
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--"))
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }
                    // Saving a picture needs a window, so this overrides an earlier headless
                    // option; a headless option further along turns the window off again.
                    options = options with { Window = true, Screenshot = args[++i] };
                    break;
                case "--demo-keys":
                    if (i + 1 >= args.Length || !DemoKeyPress.TryParseList(args[++i], out var presses))
                    {
                        error = "--demo-keys needs KEY@FRAME pairs separated by commas, such as A@10,T@60";
                        return false;
                    }
                    // A second key list replaces the first rather than adding to it.
                    options = options with { DemoKeys = presses };
                    break;
                case "--size":
                    // A missing value becomes an empty array and fails the length test below, as
                    // do "1280" with one part and "1x2x3" with three. The split is on a lowercase
                    // x, so "1280X720" is refused too.
                    var parts = i + 1 < args.Length ? args[++i].Split('x') : [];
                    if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 1 || h < 1)
                    {
                        error = "--size needs WIDTHxHEIGHT in pixels, such as 1280x720";
                        return false;
                    }
                    options = options with { Width = w, Height = h };
                    break;
                // The names in StartupOptionNames carry no dashes, so "--data" is looked up as
                // "data". A name added to that array is accepted here without a case of its own.
                case var name when name.StartsWith("--") && StartupOptionNames.Contains(name[2..]):
                    // Values starting with two dashes are refused, which keeps names and values
                    // apart in the flat list: LuaDevelopmentFolder searches it for "--lua-dev" and
                    // can only hit a name, never another option's value.
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--"))
                    {
                        error = $"{name} needs a value";
                        return false;
                    }
                    // Name and value go in as two neighbouring entries, dashes included. Repeats
                    // are all kept: "--lua-dev a --lua-dev b" adds four entries, and
                    // LuaDevelopmentFolder returns "a", the first.
                    options = options with { StartupArguments = [.. options.StartupArguments, name, args[++i]] };
                    break;
                // The rest of the name is not checked here, so a misspelt SDK option gets through
                // the parser.
                case var name when name.StartsWith("--sdk-"):
                    // The form with an equals sign stays one entry, "--sdk-test-mode=false", while
                    // the form with a space adds two. A reader of SdkArguments must handle both
                    // and cannot step through the list in pairs.
                    if (name.Contains('='))
                    {
                        options = options with { SdkArguments = [.. options.SdkArguments, name] };
                        break;
                    }
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--"))
                    {
                        error = $"{name} needs a value";
                        return false;
                    }
                    options = options with { SdkArguments = [.. options.SdkArguments, name, args[++i]] };
                    break;
                default:
                    // Bare words end here as well, since no option takes its value by position
                    // alone.
                    error = $"unknown argument '{args[i]}'";
                    return false;
            }
        }
        // Checked after the loop so that the two options may come in either order. Only the
        // command line counts: a tree named in the settings file does not appear in
        // StartupArguments and leaves LuaDevelopmentFolder null.
        if (options.NoLaunch && options.LuaDevelopmentFolder is null)
        {
            error = "--no-launch needs --lua-dev DIR";
            return false;
        }
        if (options.Server is not null && options.Offline)
        {
            error = "--server and --offline exclude each other";
            return false;
        }
        // The version is a choice for the server inside the app, and either of the other two
        // options means that server is not used; an error tells the user, where ignoring the
        // number would hide it.
        if (options.ContentVersion is not null && (options.Server is not null || options.Offline))
        {
            error = "--content-version chooses what the server inside the app offers; with --server or --offline there is none";
            return false;
        }
        return true;
    }
}
