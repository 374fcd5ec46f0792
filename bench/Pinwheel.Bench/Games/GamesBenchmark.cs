using System.Globalization;
using Pinwheel.App.Desktop;
using Pinwheel.Shell;

namespace Pinwheel.Bench.Games;

/// <summary>
/// Frame times of the menu and each game while the content test runner plays them headless (content/menu.test.lua,
/// through the launch chain): median, 90th percentile and worst frame per screen, and how many sprites and UI
/// graphics the screen draws; beside LÖVE's frame times for the sprite benchmark's scene at that count (one
/// love.graphics.draw per 64 x 64 sprite in a 1280 x 720 window), in alternating rounds. Ours is headless (the
/// engine's side of the frame, no GL), LÖVE's includes its drawing: read the two as what a game costs us beside what
/// the same number of sprites costs LÖVE, not as a like-for-like ratio. Run under xvfb-run for the peer.
/// Arguments: [content folder] [rounds=3].
/// </summary>
public sealed class GamesBenchmark : IBenchmark
{
    const int PeerFrameCount = 300, PeerWarmFrames = 10;

    public string Name => "games";
    public string Description => "frame times of the menu and each game as the content test plays them (headless), beside LÖVE's sprite frames at the same sprite count";

    public int Run(string[] args)
    {
        string content = args.Length > 0 ? args[0] : FindContent();
        int rounds = Math.Max(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : SideBySide.DefaultRounds, SideBySide.DefaultRounds);
        var peer = Peers.LoveProgram("love_sprite_frames");
        var screens = new SortedDictionary<string, Screen>(StringComparer.Ordinal);
        var peerByCount = new Dictionary<int, List<PeerFrames>>();
        for (int round = 0; round < rounds; round++)
        {
            // Ours first in the first round: the sprite counts the peer draws come from a play.
            bool oursFirst = round % 2 == 0;
            if (oursFirst && !PlayOnce(content, screens)) return 1;
            if (peer is not null)
                foreach (int count in screens.Values.Select(s => s.Sprites).Distinct().Order())
                    if (RunPeer(peer, count) is { } frames)
                    {
                        if (!peerByCount.TryGetValue(count, out var list)) peerByCount[count] = list = [];
                        list.Add(frames);
                    }
            if (!oursFirst && !PlayOnce(content, screens)) return 1;
        }

        Console.WriteLine($"µs per frame, {rounds} plays of menu.test.lua (frames waiting on downloads and bundle reads included), ours headless;");
        Console.WriteLine($"LÖVE: {PeerFrameCount} frames of the sprite scene at each screen's count, medians of its rounds (worst: the worst round), order swapped each round");
        foreach (var (name, screen) in screens)
        {
            var all = screen.Frames.Order().ToArray();
            string ours = $"{name,-12} frames {all.Length,6}  sprites {screen.Sprites,4}  median {all[all.Length / 2],7:0}  p90 {all[all.Length * 9 / 10],7:0}  worst {all[^1],8:0}";
            string love = peerByCount.TryGetValue(screen.Sprites, out var runs) && runs.Count > 0
                ? $"LÖVE median {SideBySide.Median(runs.Select(r => r.Median).ToList()),7:0}  p90 {SideBySide.Median(runs.Select(r => r.P90).ToList()),7:0}  worst {runs.Max(r => r.Worst),8:0}  (n={runs.Count}; ours n={screen.Rounds})"
                : "LÖVE: NOT MEASURED";
            Console.WriteLine($"{ours}  |  {love}");
        }
        return 0;
    }

    /// <summary>One screen's frames over every play, and the sprites it draws (the median of the first play's counts).</summary>
    sealed class Screen
    {
        public List<double> Frames { get; } = [];
        public List<int> Counts { get; } = [];
        public int Rounds { get; set; }
        public int Sprites => Counts.Count == 0 ? 0 : Counts.Order().ElementAt(Counts.Count / 2);
    }

    sealed record PeerFrames(double Median, double P90, double Worst);

    static bool PlayOnce(string content, SortedDictionary<string, Screen> screens)
    {
        int frame = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var results = ContentTestRunner.RunTest(content, Path.Combine(content, "menu.test.lua"), 20000, seconds =>
        {
            string name = ScreenName();
            if (!screens.TryGetValue(name, out var screen)) screens[name] = screen = new Screen();
            if (seen.Add(name)) screen.Rounds++;
            screen.Frames.Add(seconds * 1e6);
            // Counted outside the timed frame, every tenth frame, and only in the first play: the peer draws that many.
            if (frame++ % 10 == 0 && screen.Rounds == 1 && Engine.Current is { } engine) screen.Counts.Add(DrawnSprites(engine));
        });
        if (results.FirstOrDefault(r => !r.Passed) is not { } failed) return true;
        Console.WriteLine($"the content test failed: {failed.Name} {failed.Detail}");
        return false;
    }

    // Every active sprite, mesh and other renderer and every active UI graphic, in all loaded scenes.
    static int DrawnSprites(Engine engine)
    {
        int count = 0;
        foreach (var scene in engine.Scenes.LoadedScenes.Append(engine.Scenes.KeepAliveScene).Distinct())
            foreach (var root in scene.GetRootObjects())
            {
                foreach (var renderer in root.GetComponentsInChildren<Pinwheel.Rendering.Renderer>()) if (renderer.IsActiveAndEnabled) count++;
                foreach (var graphic in root.GetComponentsInChildren<Pinwheel.UI.Graphic>()) if (graphic.IsActiveAndEnabled) count++;
            }
        return count;
    }

    static PeerFrames? RunPeer(string peer, int count)
    {
        var lines = Peers.RunLove(peer, [count.ToString(CultureInfo.InvariantCulture), PeerFrameCount.ToString(CultureInfo.InvariantCulture),
            PeerWarmFrames.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(120));
        // RESULT frames <count> <frames> <median µs> <p90 µs> <worst µs>
        var f = lines.FirstOrDefault(l => l.StartsWith("RESULT frames ", StringComparison.Ordinal))?.Split(' ');
        return f is { Length: >= 7 }
            ? new PeerFrames(double.Parse(f[4], CultureInfo.InvariantCulture), double.Parse(f[5], CultureInfo.InvariantCulture), double.Parse(f[6], CultureInfo.InvariantCulture))
            : null;
    }

    // The menu until a game is entered; the game's name while it runs.
    static string ScreenName() =>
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
