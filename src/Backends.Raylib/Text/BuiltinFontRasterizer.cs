/*
 * Serves glyphs from raylib's default font by nearest-pixel scaling. Load copies each glyph once
 * into managed coverage arrays of BaseSize rows, keyed by codepoint, and Rasterize then reads only
 * those copies. The private constructor makes Load the way in, so callers must handle its null.
 */
using Pinwheel.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pinwheel.Backends.Raylib.Text;

/// <summary>
/// Raylib's built-in 10-pixel bitmap font (printable ASCII only), scaled up without smoothing. Available once
/// a window has been opened; it is what text falls back to when no system font can be found.
/// </summary>
sealed class BuiltinFontRasterizer : IGlyphRasterizer
{
    const int BaseSize = 10;
    readonly Dictionary<int, (int Width, byte[] Coverage)> _glyphs = new();

    BuiltinFontRasterizer() { }

    /// <returns>Null when raylib has no built-in font loaded (no window yet).</returns>
    public static unsafe BuiltinFontRasterizer? Load()
    {
        var font = RL.GetFontDefault();
        if (font.Glyphs == null || font.GlyphCount == 0) return null;
        var rasterizer = new BuiltinFontRasterizer();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            int w = g.Image.Width, h = g.Image.Height;
            // A glyph skipped here has no entry, so Rasterize leaves its result null.
            if (g.Image.Data == null || h == 0) continue;
            int bytesPerPixel = g.Image.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1;
            var pixels = new ReadOnlySpan<byte>(g.Image.Data, w * h * bytesPerPixel);
            var coverage = new byte[w * BaseSize];
            // Takes the last byte of each pixel, which is alpha in the two-byte format: pixel 3
            // reads byte 7. Rows past BaseSize are cut, and missing ones stay zero.
            for (int y = 0; y < Math.Min(h, BaseSize); y++)
                for (int x = 0; x < w; x++)
                    coverage[y * w + x] = pixels[(y * w + x) * bytesPerPixel + bytesPerPixel - 1];
            rasterizer._glyphs[g.Value] = (w, coverage);
        }
        return rasterizer;
    }

    /// <summary>
    /// The 0.8 must match the glyph top given in Rasterize, or text shifts off its baseline.
    /// </summary>
    public FontLineMetrics GetLineMetrics(int pixelSize) => new(pixelSize * 0.8f, pixelSize * 0.2f, pixelSize * 1.2f);

    public GlyphBitmap?[] Rasterize(ReadOnlySpan<int> codepoints, int pixelSize, bool bold)
    {
        var result = new GlyphBitmap?[codepoints.Length];
        float k = (float)pixelSize / BaseSize;
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (!_glyphs.TryGetValue(codepoints[i], out var g)) continue;
            // Halves round to even: at size 25, k is 2.5 and a 5-pixel glyph becomes 12 wide, not
            // 13.
            int w = Math.Max(1, (int)MathF.Round(g.Width * k)), h = pixelSize;
            var coverage = new byte[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    coverage[y * w + x] = g.Coverage[Math.Min(BaseSize - 1, (int)(y / k)) * g.Width + Math.Min(g.Width - 1, (int)(x / k))];
            // The advance adds one scaled source pixel as spacing, at least 1; bold is only passed
            // on as a flag.
            result[i] = new GlyphBitmap(w, h, coverage, 0, pixelSize * 0.8f, w + MathF.Max(1, k)) { NeedsEmboldening = bold };
        }
        return result;
    }
}
