using Pinwheel.App.Desktop;
using Pinwheel.Boot;

namespace Pinwheel.Tests.App;

/// <summary>The window and the headless mode both come from the boot; these configure the process, so they run with the start-up tests.</summary>
[Collection(nameof(StartupTests))]
public sealed class DesktopAppTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pinwheel-app-").FullName;

    public void Dispose()
    {
        Startup.Shutdown();
        AppBoot.ResetProcessState();
        Directory.Delete(_root, true);
    }

    List<string> SystemsAfterFrames(params string[] args)
    {
        Assert.True(AppOptions.TryParse([.. args, "--data", $"{_root}/data", "--appdata", _root, "--frames", "3"], out var options, out var error), error);
        Assert.True(Startup.TryConfigure(options, out error), error);
        using var app = DesktopApp.Start(options);
        for (int i = 0; i < 3; i++) app.Engine.Step(1.0 / 60);
        return app.Engine.Systems.Select(s => s.GetType().Name).ToList();
    }

    [Fact]
    public void Headless_runs_the_same_systems_as_the_window_which_adds_only_its_presenter()
    {
        var window = SystemsAfterFrames("--screenshot", Path.Combine(_root, "unused.png"));
        var headless = SystemsAfterFrames("--headless");

        Assert.Equal("RaylibWindowSystem", window[^1]);
        Assert.Equal(headless, window[..^1]);
        // Everything the boot's table names is there, at its place in the frame.
        Assert.Equal(AppBoot.SystemTable.Select(t => t.Name).Order(), headless.Intersect(AppBoot.SystemTable.Select(t => t.Name)).Order());
        Assert.Equal(["InputSystem", "UiSystem", "EventSystem"], headless.Take(3));
        Assert.Equal(["SdkOverlayView", "RenderSystem"], headless.Where(n => n is "SdkOverlayView" or "RenderSystem"));
    }
}
