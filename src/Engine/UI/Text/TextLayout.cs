using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces and between CJK characters to stay inside the rectangle.</summary>
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit below the first are left out.</summary>
    Truncate,
    Overflow,
}

/// <summary>How a label lays its text out; sizes are canvas units, <see cref="PixelsPerUnit"/> the screen pixels per unit (glyphs are rendered at that resolution).</summary>
public readonly record struct TextSettings(Font Font, int FontSize, Color Color, TextAnchor Alignment, HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow, float LineSpacing, float PixelsPerUnit);

/// <summary>One character placed by the layout: its glyph quad, its advance box (for link hits) and its look.</summary>
public readonly record struct PlacedChar(int Index, Vector2 QuadMin, Vector2 QuadMax, Rect Uv, bool HasQuad, Rect Box, float Baseline,
    Color32 Color, bool Italic, bool Embolden, int Link);

/// <summary>
/// Lays styled text out in a rectangle: breaks it into lines (at line feeds; when wrapping, after spaces and
/// between CJK characters, never before closing punctuation, and inside a word only when nothing else fits),
/// places the lines by the alignment with the line height of their largest size times the line spacing,
/// and gives every character its glyph quad from the font.
/// </summary>
public sealed class TextLayout
{
    const float ItalicSlant = 0.2f;

    readonly List<PlacedChar> _placed = new();
    readonly List<(int Start, int End)> _lines = new();
    float[] _advance = [];
    int[] _pixelSize = [];

    public IReadOnlyList<PlacedChar> Chars => _placed;
    /// <summary>Lines laid out (after truncation).</summary>
    public int LineCount { get; private set; }
    /// <summary>Width of the widest line, and height of all lines, in canvas units.</summary>
    public Vector2 Size { get; private set; }

    public void Build(StyledText text, in TextSettings s, Rect rect)
    {
        _placed.Clear();
        _lines.Clear();
        var chars = text.Chars;
        float scale = s.PixelsPerUnit > 0 ? s.PixelsPerUnit : 1;
        Measure(chars, s, scale);
        BreakLines(chars, s.HorizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity);

        // Line heights, and how many lines fit.
        var heights = new List<(float Ascent, float Descent, float Height)>(_lines.Count);
        float total = 0;
        foreach (var (start, end) in _lines)
        {
            var m = LineMetrics(chars, start, end, s, scale);
            if (heights.Count > 0 && s.VerticalOverflow == VerticalWrapMode.Truncate && total + m.Ascent + m.Descent > rect.Height + 0.01f) break;
            heights.Add(m);
            total += m.Height;
        }
        LineCount = heights.Count;

        int row = (int)s.Alignment / 3, column = (int)s.Alignment % 3;
        float y = row switch { 0 => rect.YMax, 1 => rect.Center.Y + total / 2, _ => rect.YMin + total };
        float widest = 0;
        for (int l = 0; l < LineCount; l++)
        {
            var (start, end) = _lines[l];
            var (ascent, descent, height) = heights[l];
            float baseline = y - ascent;
            float width = LineWidth(chars, start, end);
            widest = Math.Max(widest, width);
            float x = column switch { 0 => rect.XMin, 1 => rect.Center.X - width / 2, _ => rect.XMax - width };
            for (int i = start; i < end; i++)
            {
                Place(chars[i], i, x, baseline, ascent, descent, s, scale);
                x += _advance[i];
            }
            y -= height;
        }
        Size = new Vector2(widest, total);
    }

    void Measure(IReadOnlyList<StyledChar> chars, in TextSettings s, float scale)
    {
        if (_advance.Length < chars.Count)
        {
            _advance = new float[chars.Count];
            _pixelSize = new int[chars.Count];
        }
        var groups = new Dictionary<(int Size, bool Bold), List<int>>();
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            _pixelSize[i] = PixelSize(c.Size ?? s.FontSize, scale);
            if (c.Codepoint == '\n') continue;
            var key = (_pixelSize[i], c.Bold);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            list.Add(c.Codepoint);
        }
        foreach (var ((size, bold), codepoints) in groups) s.Font.RequestCharacters(codepoints, size, bold);
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            _advance[i] = c.Codepoint != '\n' && s.Font.TryGetGlyph(c.Codepoint, _pixelSize[i], c.Bold, out var g)
                ? (g.Advance + (g.NeedsEmboldening ? 1 : 0)) / scale
                : 0;
        }
    }

    static int PixelSize(int size, float scale) => Math.Clamp((int)MathF.Round(size * scale), 1, 512);

    void BreakLines(IReadOnlyList<StyledChar> chars, float width)
    {
        int lineStart = 0, lastBreak = -1;
        float x = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            int cp = chars[i].Codepoint;
            if (cp == '\n')
            {
                _lines.Add((lineStart, i));
                lineStart = i + 1;
                lastBreak = -1;
                x = 0;
                continue;
            }
            if (i > lineStart && CanBreakBefore(chars[i - 1].Codepoint, cp)) lastBreak = i;
            if (i > lineStart && cp != ' ' && x + _advance[i] > width + 0.001f)
            {
                int next = lastBreak > lineStart ? lastBreak : i;
                _lines.Add((lineStart, next));
                lineStart = next;
                lastBreak = -1;
                x = 0;
                for (int j = lineStart; j < i; j++) x += _advance[j];
            }
            x += _advance[i];
        }
        _lines.Add((lineStart, chars.Count));
    }

    static bool CanBreakBefore(int previous, int current)
    {
        if (IsClosingPunctuation(current)) return false;
        if (previous == ' ') return current != ' ';
        if (IsOpeningPunctuation(previous)) return false;
        return IsCjk(current) || IsCjk(previous);
    }

    static bool IsCjk(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    static bool IsClosingPunctuation(int cp) => cp is '，' or '。' or '、' or '；' or '：' or '！' or '？' or '）' or '」' or '』' or '】' or '》' or '〉'
        or '”' or '’' or '…' or '·' or ',' or '.' or ';' or ':' or '!' or '?' or ')' or ']' or '}';

    static bool IsOpeningPunctuation(int cp) => cp is '（' or '「' or '『' or '【' or '《' or '〈' or '“' or '‘' or '(' or '[' or '{';

    (float Ascent, float Descent, float Height) LineMetrics(IReadOnlyList<StyledChar> chars, int start, int end, in TextSettings s, float scale)
    {
        float ascent = 0, descent = 0, height = 0;
        if (start == end)
        {
            var m = s.Font.GetLineMetrics(PixelSize(s.FontSize, scale));
            return (m.Ascent / scale, m.Descent / scale, m.LineHeight / scale * s.LineSpacing);
        }
        for (int i = start; i < end; i++)
        {
            var m = s.Font.GetLineMetrics(_pixelSize[i]);
            ascent = Math.Max(ascent, m.Ascent / scale);
            descent = Math.Max(descent, m.Descent / scale);
            height = Math.Max(height, m.LineHeight / scale);
        }
        return (ascent, descent, height * s.LineSpacing);
    }

    // Trailing spaces do not count for alignment.
    float LineWidth(IReadOnlyList<StyledChar> chars, int start, int end)
    {
        while (end > start && chars[end - 1].Codepoint == ' ') end--;
        float width = 0;
        for (int i = start; i < end; i++) width += _advance[i];
        return width;
    }

    void Place(StyledChar c, int index, float x, float baseline, float ascent, float descent, in TextSettings s, float scale)
    {
        var box = new Rect(x, baseline - descent, _advance[index], ascent + descent);
        var color = c.Color is { } tagged ? new Color(tagged.R, tagged.G, tagged.B, tagged.A * s.Color.A) : s.Color;
        if (!s.Font.TryGetGlyph(c.Codepoint, _pixelSize[index], c.Bold, out var g) || g.Width == 0 || g.Height == 0)
        {
            _placed.Add(new PlacedChar(index, default, default, default, false, box, baseline, color, c.Italic, false, c.Link));
            return;
        }
        var min = new Vector2(x + g.Left / scale, baseline + (g.Top - g.Height) / scale);
        var max = min + new Vector2(g.Width, g.Height) / scale;
        _placed.Add(new PlacedChar(index, min, max, g.Uv, true, box, baseline, color, c.Italic, g.NeedsEmboldening, c.Link));
    }

    /// <summary>Adds the glyph quads; italic ones lean right, emboldened ones are drawn twice a pixel apart.</summary>
    public void AddToMesh(UiMesh mesh, float pixelsPerUnit)
    {
        float pixel = 1 / (pixelsPerUnit > 0 ? pixelsPerUnit : 1);
        foreach (var p in _placed)
        {
            if (!p.HasQuad) continue;
            AddQuad(mesh, p, 0);
            if (p.Embolden) AddQuad(mesh, p, pixel);
        }
    }

    static void AddQuad(UiMesh mesh, in PlacedChar p, float shift)
    {
        float baseline = p.Baseline;
        float slant = p.Italic ? ItalicSlant : 0;
        float x0 = p.QuadMin.X + shift, x1 = p.QuadMax.X + shift, y0 = p.QuadMin.Y, y1 = p.QuadMax.Y;
        float lean0 = (y0 - baseline) * slant, lean1 = (y1 - baseline) * slant;
        var uv = p.Uv;
        int first = mesh.AddVertex(new Vector3(x0 + lean0, y0, 0), new Vector2(uv.XMin, uv.YMin), p.Color);
        mesh.AddVertex(new Vector3(x0 + lean1, y1, 0), new Vector2(uv.XMin, uv.YMax), p.Color);
        mesh.AddVertex(new Vector3(x1 + lean1, y1, 0), new Vector2(uv.XMax, uv.YMax), p.Color);
        mesh.AddVertex(new Vector3(x1 + lean0, y0, 0), new Vector2(uv.XMax, uv.YMin), p.Color);
        mesh.AddQuadIndices(first);
    }

    /// <summary>The link whose characters cover the local point, or -1.</summary>
    public int LinkAt(Vector2 local)
    {
        foreach (var p in _placed)
            if (p.Link >= 0 && p.Box.Contains(local)) return p.Link;
        return -1;
    }
}
