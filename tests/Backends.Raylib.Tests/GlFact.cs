using Pinwheel.Backends.Raylib;

namespace Pinwheel.Backends.Raylib.Tests;

/// <summary>A test that needs a window and GL: skipped, with what to do, where there is no display.</summary>
public sealed class GlFactAttribute : FactAttribute
{
    public const string NoDisplay = "no display: run under xvfb-run or ./run-tests";

    public GlFactAttribute()
    {
        if (!RaylibWindow.HasDisplay) Skip = NoDisplay;
    }
}

/// <summary>A table of cases that needs a window and GL: skipped, with what to do, where there is no display.</summary>
public sealed class GlTheoryAttribute : TheoryAttribute
{
    public GlTheoryAttribute()
    {
        if (!RaylibWindow.HasDisplay) Skip = GlFactAttribute.NoDisplay;
    }
}
