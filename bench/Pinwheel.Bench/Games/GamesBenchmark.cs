using Pinwheel.App.Desktop;
using Pinwheel.Shell;

namespace Pinwheel.Bench.Games;

/// <summary>
/// Frame times of the menu and each game while the content test runner plays them headless (content/menu.test.lua,
/// through the launch chain): median, 90th percentile and worst frame per screen.
/// Arguments: [content folder] [rounds=3].
/// </summary>
public sealed class GamesBenchmark : IBenchmark
{
    public string Name => "games";
    public string Description => "frame times of the menu and each game as the content test plays them (headless)";

    public int Run(string[] args)
    {
        string content = args.Length > 0 ? args[0] : FindContent();
        int rounds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3;
        var byScreen = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        for (int round = 0; round < rounds; round++)
        {
            var results = ContentTestRunner.RunTest(content, Path.Combine(content, "menu.test.lua"), 20000, seconds =>
            {
                string screen = Screen();
                if (!byScreen.TryGetValue(screen, out var list)) byScreen[screen] = list = [];
                list.Add(seconds * 1e6);
            });
            if (results.FirstOrDefault(r => !r.Passed) is { } failed)
            {
                Console.WriteLine($"the content test failed: {failed.Name} {failed.Detail}");
                return 1;
            }
        }
        Console.WriteLine($"µs per frame, {rounds} plays of menu.test.lua (frames waiting on downloads and bundle reads included)");
        foreach (var (screen, samples) in byScreen.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            samples.Sort();
            Console.WriteLine($"{screen,-12} frames {samples.Count,6}  median {samples[samples.Count / 2],8:0}  p90 {samples[samples.Count * 9 / 10],8:0}  worst {samples[^1],9:0}");
        }
        return 0;
    }

    // The menu until a game is entered; the game's name while it runs.
    static string Screen() =>
        LuaManager.IsInited && LuaManager.Instance.Lua!.GetGlobal("Menu") is Pinwheel.Lua.LuaTable menu
            ? Using(menu, m => m["current"] is Pinwheel.Lua.LuaTable game ? Using(game, g => g["name"] as string ?? "game") : "menu")
            : "start-up";

    static string Using(Pinwheel.Lua.LuaTable table, Func<Pinwheel.Lua.LuaTable, string> read)
    {
        using (table) return read(table);
    }

    static string FindContent()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "content", "menu.test.lua"))) return Path.Combine(folder.FullName, "content");
        throw new DirectoryNotFoundException("no content/menu.test.lua above " + AppContext.BaseDirectory);
    }
}
