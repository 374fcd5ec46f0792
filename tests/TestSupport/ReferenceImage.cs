using System.Runtime.CompilerServices;
using Pinwheel.Rendering;
using Xunit;

namespace Pinwheel.Tests;

/// <summary>RGBA pixels, top row first, as pictures are stored.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Rgba)
{
    /// <summary>From a read-back that starts with the bottom row (render textures, the back buffer).</summary>
    public static RgbaImage FromBottomUp(byte[] rgbaBottomUp, int width, int height)
    {
        var rows = new byte[rgbaBottomUp.Length];
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            Array.Copy(rgbaBottomUp, (height - 1 - y) * stride, rows, y * stride, stride);
        return new RgbaImage(width, height, rows);
    }

    public static RgbaImage Of(RenderTexture texture) => FromBottomUp(texture.ReadPixels(), texture.Width, texture.Height);

    public static RgbaImage Of(Texture2D texture) =>
        FromBottomUp(texture.GetPixels32().SelectMany(c => new[] { c.R, c.G, c.B, c.A }).ToArray(), texture.Width, texture.Height);

    /// <summary>The frame as drawn so far on this thread's screen (the back buffer; call it before the window shows it).</summary>
    public static RgbaImage OfScreen(int width, int height)
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = null;
        var copy = new Texture2D(width, height);
        try
        {
            copy.ReadPixels(new RectInt(0, 0, width, height), 0, 0);
            return Of(copy);
        }
        finally
        {
            RenderTexture.Active = previous;
            EngineObject.DestroyImmediate(copy);
        }
    }

    public Color32 At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public byte[] EncodePng() => PngCodec.Encode(Width, Height, Rgba);
}

/// <summary>
/// Compares a picture with an expected PNG checked in beside the test, in "reference-images/NAME.png". A pixel differs
/// when any channel is further off than the tolerance; the comparison fails when more pixels differ than allowed.
/// On failure the actual picture and a diff (differing pixels red over a faded copy of the expected one) are
/// written beside the expected one as NAME.actual.png and NAME.diff.png and named in the message; a missing
/// expected picture fails the same way, with the actual one written. The tests only compare: the expected pictures
/// are made by `scripts/update-references`, which runs the tests and keeps the actual pictures of those that failed.
/// </summary>
public static class ReferenceImage
{
    public const string Folder = "reference-images";

    /// <param name="maxDifferingPixels">How many pixels may be off (anti-aliased edges differ between GL drivers).</param>
    /// <param name="testFile">The calling test's source file, whose folder holds the reference pictures.</param>
    public static void AssertMatches(RgbaImage actual, string name, int tolerance = 2, int maxDifferingPixels = 0,
        [CallerFilePath] string testFile = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        string folder = Path.Combine(Path.GetDirectoryName(testFile)!, Folder);
        string expectedPath = Path.Combine(folder, name + ".png");
        string actualPath = Path.Combine(folder, name + ".actual.png");
        string diffPath = Path.Combine(folder, name + ".diff.png");
        Directory.CreateDirectory(folder);
        File.Delete(actualPath);
        File.Delete(diffPath);

        if (!File.Exists(expectedPath))
        {
            File.WriteAllBytes(actualPath, actual.EncodePng());
            Assert.Fail($"there is no reference picture {expectedPath}; the actual one is {actualPath} (look at it, then run scripts/update-references to keep it)");
        }
        var decoded = PngCodec.Decode(File.ReadAllBytes(expectedPath));
        var expected = new RgbaImage(decoded.Width, decoded.Height, decoded.Rgba);
        if (expected.Width != actual.Width || expected.Height != actual.Height)
        {
            File.WriteAllBytes(actualPath, actual.EncodePng());
            Assert.Fail($"{name}: expected {expected.Width}x{expected.Height}, got {actual.Width}x{actual.Height}; the actual picture is {actualPath}");
        }

        var (differing, worst, diff) = Compare(expected, actual, tolerance);
        if (differing <= maxDifferingPixels) return;
        File.WriteAllBytes(actualPath, actual.EncodePng());
        File.WriteAllBytes(diffPath, diff.EncodePng());
        Assert.Fail($"{name}: {differing} of {actual.Width * actual.Height} pixels differ by more than {tolerance} (allowed: {maxDifferingPixels}; " +
            $"largest difference {worst}); actual {actualPath}, diff {diffPath}");
    }

    /// <summary>The number of pixels off by more than the tolerance, the largest channel difference, and the diff picture.</summary>
    public static (int Differing, int Worst, RgbaImage Diff) Compare(RgbaImage expected, RgbaImage actual, int tolerance)
    {
        var diff = new byte[expected.Rgba.Length];
        int differing = 0, worst = 0;
        for (int i = 0; i < diff.Length; i += 4)
        {
            int off = 0;
            for (int c = 0; c < 4; c++) off = Math.Max(off, Math.Abs(expected.Rgba[i + c] - actual.Rgba[i + c]));
            worst = Math.Max(worst, off);
            if (off > tolerance)
            {
                differing++;
                (diff[i], diff[i + 1], diff[i + 2], diff[i + 3]) = ((byte)255, (byte)0, (byte)0, (byte)255);
            }
            else
            {
                // A faded grey copy of the expected picture, so the red stands out where it sits.
                byte grey = (byte)(192 + (expected.Rgba[i] + expected.Rgba[i + 1] + expected.Rgba[i + 2]) / 12);
                (diff[i], diff[i + 1], diff[i + 2], diff[i + 3]) = (grey, grey, grey, (byte)255);
            }
        }
        return (differing, worst, new RgbaImage(expected.Width, expected.Height, diff));
    }
}
