/*
 * Runs AppOptions.TryParse over literal argument arrays and FrameTimings over four known samples,
 * without starting the app. Refusals are compared by the start of their message only, so the
 * wording after the tested prefix may change.
 */
using Pinwheel.App.Desktop;

namespace Pinwheel.Tests.App;

public class AppOptionsTests
{
    /// <summary>
    /// A zero frame count is refused with the same message as a missing one. In refused rows the
    /// frames column is never read.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, true, 600, "")]
    [InlineData(new[] { "--headless", "--frames", "5" }, true, 5, "")]
    [InlineData(new[] { "--frames" }, false, 0, "--frames needs")]
    [InlineData(new[] { "--frames", "0" }, false, 0, "--frames needs")]
    [InlineData(new[] { "--bogus" }, false, 0, "unknown argument '--bogus'")]
    public void The_command_line_is_read_or_refused_with_a_reason(string[] args, bool ok, int frames, string error)
    {
        Assert.Equal(ok, AppOptions.TryParse(args, out var options, out var message));
        if (ok) Assert.Equal(frames, options.FrameLimit);
        else Assert.StartsWith(error, message);
    }

    [Theory]
    [InlineData(new[] { "--frames", "3", "--screenshot", "out/shot.png" }, "", 3, "out/shot.png", 1280, 720)]
    [InlineData(new[] { "--size", "640x480" }, "", int.MaxValue, null, 640, 480)]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs", 0, null, 0, 0)]
    [InlineData(new[] { "--size", "640" }, "--size needs", 0, null, 0, 0)]
    public void Window_and_screenshot_options_are_read_or_refused(string[] args, string error, int frames, string? shot, int width, int height)
    {
        // An empty error column doubles as the expected success. Refused rows return early, so
        // their remaining columns are placeholders.
        bool ok = AppOptions.TryParse(args, out var options, out var message);
        Assert.Equal(error == "", ok);
        if (!ok) { Assert.StartsWith(error, message); return; }
        Assert.True(options.Window);
        Assert.Equal((frames, shot, width, height), (options.FrameLimit, options.Screenshot, options.Width, options.Height));
    }

    [Fact]
    public void Frame_timings_summarise_the_frames_run()
    {
        // Samples go in as seconds and come out as milliseconds: 0.001 is reported as "min 1.000".
        // The smallest is neither first nor last.
        var t = new FrameTimings(4);
        foreach (var s in new[] { 0.004, 0.001, 0.003, 0.002 }) t.Add(s);
        var text = t.Summary();
        Assert.StartsWith("frames: 4", text);
        Assert.Contains("min 1.000", text);
        Assert.Contains("max 4.000", text);
    }
}
