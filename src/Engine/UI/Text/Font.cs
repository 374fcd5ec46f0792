using Pinwheel.Rendering;

namespace Pinwheel.UI;

/// <summary>
/// One glyph image from a rasterizer: coverage bytes (top row first), where it sits relative to the pen on
/// the baseline (<see cref="Top"/> is the distance of its top row above the baseline) and how far the pen moves.
/// All in pixels.
/// </summary>
public sealed record GlyphBitmap(int Width, int Height, byte[] Coverage, float Left, float Top, float Advance)
{
    /// <summary>Set when a bold glyph was asked for but only a regular face has it: the text thickens it itself.</summary>
    public bool NeedsEmboldening { get; init; }
}

/// <summary>Vertical measures of a font at a pixel size: ascent above and descent below the baseline, and the distance between lines.</summary>
public readonly record struct FontLineMetrics(float Ascent, float Descent, float LineHeight);

/// <summary>
/// Where a font's glyphs come from: a backend that renders font files (several faces merged, the first that
/// has a character wins), or a stand-in for tests.
/// </summary>
public interface IGlyphRasterizer
{
    FontLineMetrics GetLineMetrics(int pixelSize);

    /// <summary>Renders the characters at the pixel size; an entry is null when no face has that character.</summary>
    GlyphBitmap?[] Rasterize(ReadOnlySpan<int> codepoints, int pixelSize, bool bold);
}

/// <summary>A glyph in a font's atlas: its placement in pixels, and its texture coordinates.</summary>
public readonly record struct Glyph(float Left, float Top, float Width, float Height, float Advance, Rect Uv, bool NeedsEmboldening);

/// <summary>
/// A font for text labels: glyphs are rendered on demand, only for the characters, sizes and weights asked
/// for (<see cref="RequestCharacters"/>), and packed into one atlas texture (white, coverage in alpha). When
/// the atlas must grow, every glyph moves; <see cref="AtlasVersion"/> changes so labels rebuild their meshes.
/// </summary>
public sealed class Font : EngineObject
{
    [ThreadStatic] static Font? _default;
    readonly IGlyphRasterizer _rasterizer;
    readonly FontAtlas _atlas;
    readonly Dictionary<(int Codepoint, int Size, bool Bold), int> _slots = new();
    readonly HashSet<int> _missing = new();
    readonly Dictionary<int, FontLineMetrics> _lineMetrics = new();
    readonly List<int> _wanted = new();

    public Font(string name, IGlyphRasterizer rasterizer)
    {
        Name = name;
        _rasterizer = rasterizer ?? throw new ArgumentNullException(nameof(rasterizer));
        _atlas = new FontAtlas(name);
    }

    /// <summary>The font labels use when they have none (a backend installs the system font on the thread that draws).</summary>
    public static Font? Default
    {
        get => _default;
        set => _default = value;
    }

    public Texture2D Texture => _atlas.Texture;
    public int AtlasVersion => _atlas.Version;
    /// <summary>Glyphs rendered so far (each character at each size and weight counts once).</summary>
    public int GlyphCount => _slots.Count;

    public FontLineMetrics GetLineMetrics(int pixelSize)
    {
        if (!_lineMetrics.TryGetValue(pixelSize, out var m)) _lineMetrics[pixelSize] = m = _rasterizer.GetLineMetrics(pixelSize);
        return m;
    }

    /// <summary>Makes sure these characters are in the atlas at this size and weight; renders those that are not yet.</summary>
    public void RequestCharacters(IEnumerable<int> codepoints, int pixelSize, bool bold)
    {
        ThrowIfDestroyed();
        _wanted.Clear();
        foreach (int cp in codepoints)
            if (!_slots.ContainsKey((cp, pixelSize, bold)) && !_wanted.Contains(cp)) _wanted.Add(cp);
        if (_wanted.Count == 0) return;
        var bitmaps = _rasterizer.Rasterize(_wanted.ToArray(), pixelSize, bold);
        for (int i = 0; i < _wanted.Count; i++)
        {
            int cp = _wanted[i];
            var bitmap = i < bitmaps.Length ? bitmaps[i] : null;
            if (bitmap is null && _missing.Add(cp))
                Log.Warning("TEXT", $"font '{Name}' has no glyph for U+{cp:X4} '{char.ConvertFromUtf32(cp)}'; it is left out");
            _slots[(cp, pixelSize, bold)] = bitmap is null ? -1 : _atlas.Add(bitmap);
        }
        _atlas.Upload();
    }

    /// <returns>False for characters that were not requested or that the font lacks.</returns>
    public bool TryGetGlyph(int codepoint, int pixelSize, bool bold, out Glyph glyph)
    {
        glyph = default;
        if (!_slots.TryGetValue((codepoint, pixelSize, bold), out int slot) || slot < 0) return false;
        glyph = _atlas.Glyph(slot);
        return true;
    }

    protected internal override void DestroyNow()
    {
        _atlas.Dispose();
        base.DestroyNow();
    }
}
