using Pinwheel.Backends.Raylib;

namespace Pinwheel.Bench;

/// <summary>The 1280x720 window the drawing benchmarks and their LÖVE peers draw into.</summary>
public static class BenchWindow
{
    /// <returns>The window, or null after saying why it could not open (no display: run under xvfb-run).</returns>
    public static RaylibWindow? Open(string benchmark)
    {
        try { return RaylibWindow.Open(new WindowOptions(1280, 720, benchmark) { Resizable = false }); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"{benchmark}: {e.Message}");
            return null;
        }
    }
}
