using Pinwheel.App.Desktop;
using Pinwheel.Boot;

namespace Pinwheel.Tests.App;

/// <summary>Wake up the friends, downloaded from the project's content and played to its win by its content test.</summary>
[Collection(nameof(StartupTests))]
public sealed class SceneGameTests : IDisposable
{
    public void Dispose() => AppBoot.ResetProcessState();

    [Fact]
    public void Wake_up_the_friends_downloads_leans_a_tapped_friend_and_wins_when_all_are_awake()
    {
        var output = new StringWriter();
        int exit = ContentTestRunner.Run([MenuTests.ProjectContent(), "scene.test.lua"], output);
        Assert.True(exit == 0, output.ToString());
        Assert.Contains("PASS scene.test.lua: a tapped friend leans with a skew and a turn", output.ToString());
        Assert.Contains("PASS scene.test.lua: every friend awake: well done", output.ToString());
    }
}
