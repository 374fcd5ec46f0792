/*
 * Plays two games' content tests, cake.test.lua and toy.test.lua, through ContentTestRunner on the
 * project's content. Play runs one script, fails on a non-zero exit and returns the output, in
 * which each test looks for the checks it cares about.
 */
using Pinwheel.App.Desktop;
using Pinwheel.Boot;

namespace Pinwheel.Tests.App;

/// <summary>Squish the cake and Paint the spinning top, downloaded from the project's content and played to their wins by their content tests.</summary>
[Collection(nameof(StartupTests))]
public sealed class PressAndPaintGameTests : IDisposable
{
    /// <summary>
    /// The runner starts the app in this process, so its state is reset before another start-up
    /// test runs.
    /// </summary>
    public void Dispose() => AppBoot.ResetProcessState();

    static string Play(string test)
    {
        var output = new StringWriter();
        int exit = ContentTestRunner.Run([MenuTests.ProjectContent(), test], output);
        // The output is the failure message, so a failed run shows which check broke.
        Assert.True(exit == 0, output.ToString());
        return output.ToString();
    }

    [Fact]
    public void Squish_the_cake_springs_back_after_a_press_fills_the_tapped_part_wins_when_every_part_is_filled_and_keeps_its_fills()
    {
        // The expected lines repeat the check names in the Lua script word for word; renaming one
        // there breaks the match here.
        string output = Play("cake.test.lua");
        Assert.Contains("PASS cake.test.lua: a held press pushes the cake in", output);
        Assert.Contains("PASS cake.test.lua: let go, the cake springs back", output);
        Assert.Contains("PASS cake.test.lua: a tap beside the cake fills nothing", output);
        Assert.Contains("PASS cake.test.lua: every part filled: well done", output);
        Assert.Contains("PASS cake.test.lua: after the way home every part is filled again with its own choice", output);
    }

    [Fact]
    public void Paint_the_spinning_top_paints_where_a_stroke_meets_the_toy_turns_on_a_drag_beside_it_and_wins_painted_all_round_and_keeps_its_strokes()
    {
        string output = Play("toy.test.lua");
        Assert.Contains("PASS toy.test.lua: a stroke across the toy paints it", output);
        Assert.Contains("PASS toy.test.lua: a drag beside the toy turns it and paints nothing", output);
        Assert.Contains("PASS toy.test.lua: painted all round: well done", output);
        Assert.Contains("PASS toy.test.lua: after the way home the strokes are painted again: still done", output);
    }
}
