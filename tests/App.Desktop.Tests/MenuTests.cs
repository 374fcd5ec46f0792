/*
 * Plays the project's content through ContentTestRunner with Lua test scripts and reads the
 * outcome from the lines it prints. Two tests run scripts that belong to the content itself. The
 * third copies the content, breaks one game in the copy and runs a script of its own to see the
 * menu recover. ProjectContent finds the content folder for this class and for other test classes.
 */
using Pinwheel.App.Desktop;
using Pinwheel.Boot;

namespace Pinwheel.Tests.App;

/// <summary>The project's content played through the launch chain by the content test runner, as a child would.</summary>
[Collection(nameof(StartupTests))]
public sealed class MenuTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pinwheel-menu-").FullName;

    public void Dispose()
    {
        AppBoot.ResetProcessState();
        Directory.Delete(_root, true);
    }

    internal static string ProjectContent()
    {
        // Climbs from the test binaries' folder to the nearest ancestor holding
        // content/content.json. Past the file system's root the parent is null, and the assertion
        // below fails.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "content", "content.json"))) folder = folder.Parent;
        Assert.NotNull(folder);
        return Path.Combine(folder.FullName, "content");
    }

    [Fact]
    public void The_menu_plays_the_shipped_game_comes_back_through_the_loading_page_and_downloads_another()
    {
        var output = new StringWriter();
        int exit = ContentTestRunner.Run([ProjectContent(), "menu.test.lua"], output);
        // The runner's whole output is the failure message. The exit code does not say which
        // checks ran, so the important ones are also looked for by name.
        Assert.True(exit == 0, output.ToString());
        Assert.Contains("PASS menu.test.lua: ten balloons popped: well done", output.ToString());
        Assert.Contains("PASS menu.test.lua: every bar plays its note, low to high", output.ToString());
    }

    [Fact]
    public void The_colouring_page_is_coloured_to_its_end_and_is_still_coloured_after_the_way_home()
    {
        var output = new StringWriter();
        int exit = ContentTestRunner.Run([ProjectContent(), "colouring.test.lua"], output);
        Assert.True(exit == 0, output.ToString());
        Assert.Contains("PASS colouring.test.lua: erasing colours nothing", output.ToString());
        Assert.Contains("PASS colouring.test.lua: the picture is still coloured after coming back", output.ToString());
    }

    [Fact]
    public void A_game_whose_script_fails_takes_the_child_back_to_the_menu_with_a_friendly_note()
    {
        string tree = Path.Combine(_root, "content");
        foreach (var file in Directory.EnumerateFiles(ProjectContent(), "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(ProjectContent(), file);
            // The content's own tests stay behind, so the script written below is the only one in
            // the copy.
            if (relative.StartsWith("examples", StringComparison.Ordinal) || relative.EndsWith(".test.lua", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(tree, relative))!);
            File.Copy(file, Path.Combine(tree, relative));
        }
        string game = Path.Combine(tree, "dragshapes", "lua", "Dragshapes", "Game.lua");
        // The game notes its start time when it gets its context, and its update indexes a nil
        // half a second later, once it is on screen. Replace changes nothing when its text is not
        // found, so if Game.lua is reworded the game no longer fails and the assertions below do.
        File.WriteAllText(game, File.ReadAllText(game).Replace("local function update()\n", "local function update()\n  if Time.Time > Game.startedAt + 0.5 then local broken = nil; broken.shape = 1 end\n")
            .Replace("  Game.ctx = ctx\n", "  Game.ctx = ctx\n  Game.startedAt = Time.Time\n"));
        // The script runs once before the failure, with Test.restart at 0, and again after the
        // restart. Its Check(false) is reached only if the broken game survives 600 more frames.
        File.WriteAllText(Path.Combine(tree, "oops.test.lua"), """
            if Test.restart == 0 then
              Test.WaitUntil(function() return Menu and Menu.root and Menu.games[1].tile end, 1800, "the menu shows its tiles")
              Test.Tap(Test.Centre(Menu.games[1].tile.rect))
              Test.WaitUntil(function() return DragshapesGame ~= nil end, 600, "Shapes home starts")
              Test.Frames(600)
              Test.Check("a failing game does not stay on screen", false)
            else
              Test.WaitUntil(function() return Menu and Menu.root end, 1200, "the menu is back")
              Test.Check("the menu says what happened, kindly", Menu.oops ~= nil)
            end
            """);
        var output = new StringWriter();
        // Capturing has to begin before the run, or the error checked at the end would be missed.
        using var log = Log.Capture();
        ContentTestRunner.Run([tree, "oops.test.lua"], output);
        string text = output.ToString();
        Assert.Contains("PASS oops.test.lua: the menu says what happened, kindly", text);
        // No FAIL line means the first pass was cut short by the restart before it reached that
        // check.
        Assert.DoesNotContain("FAIL oops.test.lua: a failing game does not stay on screen", text);
        // The log keeps the error with its place in the script and its traceback.
        Assert.Single(log.Texts(LogLevel.Error), t => t.StartsWith("Menu: the game dragshapes failed: Dragshapes/Game.lua:", StringComparison.Ordinal)
            && t.Contains("attempt to index a nil value (local 'broken')") && t.Contains("stack traceback:"));
    }
}
