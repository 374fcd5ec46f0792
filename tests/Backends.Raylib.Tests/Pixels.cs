using Pinwheel.Rendering;

namespace Pinwheel.Backends.Raylib.Tests;

/// <summary>Read-back helpers: pixels of a render texture addressed like the canvas (origin top left, y down).</summary>
public sealed class Pixels(byte[] rgbaBottomUp, int width, int height)
{
    public int Width => width;
    public int Height => height;

    public static Pixels Of(RenderTexture texture) => new(texture.ReadPixels(), texture.Width, texture.Height);

    /// <summary>The pixel at canvas column x and row y (row 0 is the top).</summary>
    public Color32 AtCanvas(int x, int y) => AtBottomUp(x, height - 1 - y);

    public Color32 AtBottomUp(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color32(rgbaBottomUp[i], rgbaBottomUp[i + 1], rgbaBottomUp[i + 2], rgbaBottomUp[i + 3]);
    }

    public static void AssertNear(Color32 expected, Color32 actual, int tolerance = 2, string? where = null)
    {
        bool near = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(near, $"expected {expected} ±{tolerance}, got {actual}{(where == null ? "" : " at " + where)}");
    }
}
