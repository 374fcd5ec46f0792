using Pinwheel.UI;

namespace Pinwheel.Backends.Raylib.Text;

/// <summary>
/// Glyphs merged from several font files: each character comes from the first file that has it. The
/// chain starts with a primary file (its metrics are the font's); a character none of the files has sends
/// the finder (fontconfig) looking for one that covers it, which then joins the chain (so a Latin face is completed by a
/// CJK face the first time Chinese text appears). Bold comes from the bold file of the primary family when
/// there is one, and is thickened by the text otherwise.
/// </summary>
sealed class SystemFontRasterizer : IGlyphRasterizer
{
    readonly List<FontFile> _regular;
    readonly FontFile? _bold;
    readonly string _family;
    readonly Func<string, int, string?> _findFontFile;
    readonly HashSet<int> _searched = new();
    readonly Lock _gate = new();

    public SystemFontRasterizer(FontFile primary, FontFile? bold, string family, Func<string, int, string?> findFontFile, IEnumerable<FontFile>? fallbacks = null)
    {
        _findFontFile = findFontFile;
        _regular = [primary, .. fallbacks ?? []];
        _bold = bold is not null && bold.Path != primary.Path ? bold : null;
        _family = family;
    }

    public FontLineMetrics GetLineMetrics(int pixelSize) => _regular[0].LineMetrics(pixelSize);

    public GlyphBitmap?[] Rasterize(ReadOnlySpan<int> codepoints, int pixelSize, bool bold)
    {
        lock (_gate)
        {
            var result = new GlyphBitmap?[codepoints.Length];
            var pending = Enumerable.Range(0, codepoints.Length).ToList();
            if (bold && _bold is not null) Fill(_bold, codepoints, SizeFor(_bold, pixelSize), result, pending, emboldened: false);
            for (int face = 0; face < _regular.Count && pending.Count > 0; face++)
            {
                Fill(_regular[face], codepoints, SizeFor(_regular[face], pixelSize), result, pending, emboldened: bold);
                if (face == _regular.Count - 1) FindCoveringFaces(codepoints, pending);
            }
            return result;
        }
    }

    // Faces fill in for each other at the same em size, not at the same ascent-to-descent height.
    int SizeFor(FontFile face, int pixelSize) =>
        face == _regular[0] ? pixelSize : Math.Max(1, (int)MathF.Round(pixelSize * _regular[0].EmPerPixelSize / face.EmPerPixelSize));

    static void Fill(FontFile file, ReadOnlySpan<int> codepoints, int pixelSize, GlyphBitmap?[] result, List<int> pending, bool emboldened)
    {
        var wanted = new int[pending.Count];
        for (int k = 0; k < wanted.Length; k++) wanted[k] = codepoints[pending[k]];
        var bitmaps = file.Rasterize(wanted, pixelSize);
        var still = new List<int>();
        for (int k = 0; k < pending.Count; k++)
        {
            if (bitmaps[k] is { } b) result[pending[k]] = emboldened ? b with { NeedsEmboldening = true } : b;
            else still.Add(pending[k]);
        }
        pending.Clear();
        pending.AddRange(still);
    }

    // Adds the files fontconfig finds for characters the chain lacks; each character is searched for once.
    void FindCoveringFaces(ReadOnlySpan<int> codepoints, List<int> pending)
    {
        foreach (int i in pending)
        {
            int cp = codepoints[i];
            if (!_searched.Add(cp)) continue;
            var path = _findFontFile(_family, cp);
            if (path is null || _regular.Any(f => f.Path == path)) continue;
            if (FontFile.Open(path) is { } file)
            {
                _regular.Add(file);
                return;
            }
        }
    }
}
