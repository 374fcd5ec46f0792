using Pinwheel.Rendering;
using Pinwheel.Tests;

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

    /// <summary>The picture top row first, for comparing with a reference picture.</summary>
    public RgbaImage ToImage() => RgbaImage.FromBottomUp(rgbaBottomUp, width, height);

    public static void AssertNear(Color32 expected, Color32 actual, int tolerance = 2, string? where = null) =>
        Near.Equal(expected, actual, tolerance, where);
}
