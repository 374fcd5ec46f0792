using Pinwheel.App.Desktop;
using Pinwheel.Boot;

namespace Pinwheel.Tests.App;

/// <summary>Squish the cake, downloaded from the project's content and played to their wins by their content tests.</summary>
[Collection(nameof(StartupTests))]
public sealed class PressAndPaintGameTests : IDisposable
{
    public void Dispose() => AppBoot.ResetProcessState();

    static string Play(string test)
    {
        var output = new StringWriter();
        int exit = ContentTestRunner.Run([MenuTests.ProjectContent(), test], output);
        Assert.True(exit == 0, output.ToString());
        return output.ToString();
    }

    [Fact]
    public void Squish_the_cake_springs_back_after_a_press_fills_the_tapped_part_and_wins_when_every_part_is_filled()
    {
        string output = Play("cake.test.lua");
        Assert.Contains("PASS cake.test.lua: a held press pushes the cake in", output);
        Assert.Contains("PASS cake.test.lua: let go, the cake springs back", output);
        Assert.Contains("PASS cake.test.lua: a tap beside the cake fills nothing", output);
        Assert.Contains("PASS cake.test.lua: every part filled: well done", output);
    }
}
