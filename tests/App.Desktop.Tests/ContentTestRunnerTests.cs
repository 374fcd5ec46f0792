/*
 * Runs the content test command in this process and judges it by its return code and the report it
 * writes. The single test makes three runs: the untouched example returns 0, the same tree with
 * three added scripts returns 1, and the temporary root returns 2.
 */
using Pinwheel.App.Desktop;
using Pinwheel.Boot;

namespace Pinwheel.Tests.App;

/// <summary>`pinwheel test-content` on the drag example: its own test passes, broken ones fail with their reason.</summary>
[Collection(nameof(StartupTests))]
public sealed class ContentTestRunnerTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pinwheel-testcontent-").FullName;

    public void Dispose()
    {
        AppBoot.ResetProcessState();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void The_drag_example_passes_its_own_test_and_failed_checks_errors_and_timeouts_fail_with_their_reason()
    {
        string tree = LuaDevelopmentModeTests.CopyExample("drag", _root);
        var output = new StringWriter();
        Assert.Equal(0, ContentTestRunner.Run([tree], output));
        Assert.Contains("PASS drag.test.lua: every shape is home, on its outline", output.ToString());
        Assert.EndsWith($"4 passed, 0 failed (1 test script in {tree})", output.ToString().TrimEnd());

        File.WriteAllText(Path.Combine(tree, "broken.test.lua"), """
            Test.Check("nothing is home before anyone plays", DragGame.homeCount == 0)
            Test.Check("the game is won without playing", DragGame.done)
            Test.Frames(2)
            local nothing = nil
            nothing.field = 1
            """);
        // Asking for 100000 frames against the limit of 300 makes this script end by the limit.
        File.WriteAllText(Path.Combine(tree, "slow.test.lua"), "Test.Frames(100000)");
        File.WriteAllText(Path.Combine(tree, "empty.test.lua"), "-- nothing checked");
        output = new StringWriter();
        // Naming scripts narrows the run: drag.test.lua is still in the tree, yet the total counts
        // three scripts.
        Assert.Equal(1, ContentTestRunner.Run([tree, "--frames", "300", "broken.test.lua", "slow.test.lua", "empty.test.lua"], output));
        string text = output.ToString();
        Assert.Contains("PASS broken.test.lua: nothing is home before anyone plays", text);
        Assert.Contains("FAIL broken.test.lua: the game is won without playing", text);
        Assert.Contains("FAIL broken.test.lua: the test script runs to its end", text);
        Assert.Contains("broken.test.lua:5: attempt to index a nil value (local 'nothing')", text);
        Assert.Contains("FAIL slow.test.lua: the test script ends within 300 frames", text);
        Assert.Contains("FAIL empty.test.lua: the test script makes at least one check", text);
        // Four failures: two from broken.test.lua, one each from the slow and the empty script.
        Assert.EndsWith("1 passed, 4 failed (3 test scripts in " + tree + ")", text.TrimEnd());

        Assert.Equal(2, ContentTestRunner.Run([_root], new StringWriter()));
    }
}
