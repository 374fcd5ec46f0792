/*
 * Checks the text pipeline from markup to glyphs: parsing into styled characters, breaking and
 * aligning lines, filling the font atlas, and reporting taps on links. BoxGlyphs stands in for a
 * real rasterizer, so widths can be worked out by hand and the glyphs rendered can be counted. Lay
 * and Lines test the layout alone, while the other tests go through a Label in a scene. Label
 * results such as Mesh and the preferred sizes are worked out when read, so some tests touch them
 * without running a frame.
 */
using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Tests.UI;

/// <summary>
/// Glyphs as filled boxes: Latin characters half a pixel size wide, CJK characters a whole one, spaces a quarter
/// and blank; ascent 0.8 and descent 0.2 of the size. The snowman is missing. Every rendered glyph is counted.
/// </summary>
sealed class BoxGlyphs : IGlyphRasterizer
{
    /// <summary>
    /// Every glyph produced is added, even one produced before, so a repeated entry would reveal
    /// that the font failed to reuse what it had.
    /// </summary>
    public readonly List<(int Codepoint, int Size, bool Bold)> Rendered = new();

    public FontLineMetrics GetLineMetrics(int px) => new(px * 0.8f, px * 0.2f, px);

    /// <summary>
    /// The result runs parallel to the requested codepoints, and an entry left null tells the font
    /// that the character is missing.
    /// </summary>
    public GlyphBitmap?[] Rasterize(ReadOnlySpan<int> codepoints, int px, bool bold)
    {
        var result = new GlyphBitmap?[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if (cp == '☃') continue;
            Rendered.Add((cp, px, bold));
            // At size 10 a space advances 2.5, a Latin letter 5 and a CJK character 10. Full-width
            // punctuation lies above 0x2E80 as well and counts as a whole character.
            float advance = cp == ' ' ? px / 4f : cp >= 0x2E80 ? px : px / 2f;
            int w = cp == ' ' ? 0 : (int)advance, h = cp == ' ' ? 0 : (int)(px * 0.8f);
            // Fully opaque pixels let a test recognise a glyph in the atlas. A space gets an empty
            // bitmap but keeps its advance.
            result[i] = new GlyphBitmap(w, h, Enumerable.Repeat((byte)255, w * h).ToArray(), 0, h, advance);
        }
        return result;
    }
}

public class TextTests
{
    /// <summary>
    /// The space before the first link's text is inside its tag and so belongs to the link. The
    /// spaces around the word between the links lie outside.
    /// </summary>
    const string Consent = "点击继续，同意<color=#0E78FB><a href=1> 使用条款</a></color> 及 <color=#0E78FB><a href=2>隐私政策</a></color>。";

    [Fact]
    public void The_consent_line_reads_as_plain_text_with_two_coloured_links()
    {
        var styled = RichText.Parse(Consent);

        Assert.Equal("点击继续，同意 使用条款 及 隐私政策。", styled.PlainText);
        Assert.Equal(["1", "2"], styled.Links);
        var blue = (Color)new Color32(0x0E, 0x78, 0xFB, 0xFF);
        // The link number on a character is an index into Links, not the href: index 0 stands for
        // "1", and -1 means no link.
        string LinkOf(int link) => string.Concat(styled.Chars.Where(c => c.Link == link).Select(c => char.ConvertFromUtf32(c.Codepoint)));
        Assert.Equal(" 使用条款", LinkOf(0));
        Assert.Equal("隐私政策", LinkOf(1));
        Assert.All(styled.Chars.Where(c => c.Link >= 0), c => Assert.Equal(blue, c.Color));
        Assert.All(styled.Chars.Where(c => c.Link < 0), c => Assert.Null(c.Color));
    }

    /// <summary>
    /// A closing tag that doesn't match an open one stays as text, here the stray i tag, while the
    /// b tag after it still closes. A size of 0 and a named colour make the whole tag plain text, a
    /// tag left open is still consumed, and a carriage return with a line feed becomes a single
    /// line feed.
    /// </summary>
    public static TheoryData<string, string> Markup => new()
    {
        // rich text → plain text shown
        { "<b>bold</b> and <i>slanted</i>", "bold and slanted" },
        { "<size=30>big</size><color=#FF000080>red</color>", "bigred" },
        { "<b>closed by the wrong tag</i></b>", "closed by the wrong tag</i>" },
        { "a < b and </b> alone", "a < b and </b> alone" },
        { "<color=red>named colours are not tags</color>", "<color=red>named colours are not tags</color>" },
        { "<size=0>zero</size>", "<size=0>zero</size>" },
        { "<a href=\"https://example.org/x?a=1\">quoted</a>", "quoted" },
        { "<b>left open", "left open" },
        { "line\r\nbreak", "line\nbreak" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Tags_that_are_well_formed_are_read_and_everything_else_is_text(string markup, string plain)
    {
        Assert.Equal(plain, RichText.Parse(markup).PlainText);
    }

    [Fact]
    public void Tags_give_their_characters_bold_italic_size_colour_and_link()
    {
        var s = RichText.Parse("<b>b<i>i<size=30>s</size></i></b><color=#FF000080>c</color><a href='x'>l</a>");
        // The fields are codepoint, colour, bold, italic, size and link. Null for colour or size
        // means that no tag set one.
        Assert.Equal(new StyledChar('b', null, true, false, null, -1), s.Chars[0]);
        Assert.Equal(new StyledChar('i', null, true, true, null, -1), s.Chars[1]);
        Assert.Equal(new StyledChar('s', null, true, true, 30, -1), s.Chars[2]);
        // The last two digits of an eight-digit colour are the alpha: 0x80 is 128 of 255.
        Assert.Equal(128 / 255f, s.Chars[3].Color!.Value.A, 3);
        Assert.Equal(0, s.Chars[4].Link);
        Assert.Equal(["x"], s.Links);
        Assert.Equal("<b>x</b>", RichText.Parse("<b>x</b>", richText: false).PlainText);
    }

    /// <summary>
    /// Lays text out at size 10 without a scene. The default height of 1000 is ample for the short
    /// samples, so lines are dropped only where a test passes a smaller one.
    /// </summary>
    static TextLayout Lay(string text, float width, TextAnchor alignment = TextAnchor.UpperLeft, float height = 1000,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vertical = VerticalWrapMode.Truncate)
    {
        var layout = new TextLayout();
        var font = new Font("boxes", new BoxGlyphs());
        layout.Build(RichText.Parse(text), new TextSettings(font, 10, Color.White, alignment, wrap, vertical, 1, 1), new Rect(0, 0, width, height));
        return layout;
    }

    static string Lines(TextLayout layout, string plain)
    {
        // Characters grouped by their baseline, top line first.
        return string.Join("|", layout.Chars.GroupBy(c => c.Baseline).OrderByDescending(g => g.Key)
            .Select(g => string.Concat(g.Select(c => plain[c.Index]))));
    }

    /// <summary>
    /// At size 10 "aaa bbb" is 15 + 2.5 + 15 = 32.5 wide: too much for 30, but it fits 40. The
    /// space at a break stays on the upper line. A full-width comma may not begin a line, so the
    /// character before it moves down with it although both would fit by width. "Loading." fills
    /// exactly 8 * 5 = 40, and an exact fit counts as fitting.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 30, "aaa |bbb |ccc")]
    [InlineData("aaa bbb ccc", 40, "aaa bbb |ccc")]
    [InlineData("aaa bbb ccc", 100, "aaa bbb ccc")]
    [InlineData("abcdefghij", 20, "abcd|efgh|ij")]
    [InlineData("点击继续同意", 35, "点击继|续同意")]
    [InlineData("点击，继续", 20, "点|击，|继续")]
    [InlineData("Loading......", 40, "Loading.|.....")]
    [InlineData("ab\n\ncd", 100, "ab|cd")]
    public void Lines_break_at_spaces_between_CJK_characters_and_inside_words_only_when_they_must(string text, float width, string expected)
    {
        var layout = Lay(text, width);
        Assert.Equal(expected, Lines(layout, RichText.Parse(text).PlainText));
    }

    [Fact]
    public void Lines_are_aligned_inside_the_rectangle_and_those_that_do_not_fit_are_left_out()
    {
        // "ab" is 10 wide, "abcd" 20; lines are 10 high with the baseline 8 below their top.
        var layout = Lay("ab\nabcd", 40, TextAnchor.MiddleRight, height: 40);
        Assert.Equal(2, layout.LineCount);
        var first = layout.Chars[0];
        Assert.Equal(30, first.Box.X, 3);
        // Two lines of 10 centred in a height of 40 have their top at 30, and y runs up, so the
        // first baseline is 30 - 8 = 22.
        Assert.Equal(20 + 10 - 8, first.Baseline, 3);
        // Entry 2 is the first letter of the second line, as the line break has no entry. Its left
        // edge is 40 - 20 = 20.
        Assert.Equal(20, layout.Chars[2].Box.X, 3);

        var truncated = Lay("one\ntwo\nthree", 100, height: 25);
        Assert.Equal(2, truncated.LineCount);
        Assert.Equal(3, Lay("one\ntwo\nthree", 100, height: 25, vertical: VerticalWrapMode.Overflow).LineCount);
        // The first line is kept even when the height is less than a single line.
        Assert.Equal(1, Lay("one\ntwo", 100, height: 2).LineCount);
    }

    [Fact]
    public void Glyphs_are_rendered_once_for_the_characters_in_use_and_missing_ones_are_reported_once()
    {
        using var ui = new UiScene();
        var glyphs = new BoxGlyphs();
        var font = new Font("boxes", glyphs);
        var label = ui.Rect("label", Vector2.Zero, new Vector2(400, 50)).SceneObject.AddComponent<Label>();
        label.Font = font;
        label.FontSize = 20;
        label.Text = "加载......";
        // Reading the mesh makes the label lay out its text and ask the font for glyphs.
        _ = label.Mesh;
        // Six dots lead to a single rendering, in the order of first use.
        Assert.Equal(['加', '载', '.'], glyphs.Rendered.Select(r => (char)r.Codepoint));

        using var log = Log.Capture();
        // Two characters are already in the font and must not be rendered again. New are the plain
        // space and the seven distinct bold letters of "Loading", eight in all. The missing
        // character occurs twice but may be logged only once.
        label.Text = "加载☃ <b>Loading</b>☃";
        _ = label.Mesh;
        Assert.Equal(" Loading".Distinct().Count(), glyphs.Rendered.Count - 3);
        Assert.Single(log.Entries, e => e.Text.Contains("U+2603"));
        // Bold is requested only for what the tag encloses, and the space stands before it.
        Assert.All(glyphs.Rendered.Skip(3), r => Assert.Equal(r.Codepoint == ' ', !r.Bold));
    }

    [Fact]
    public void Glyphs_are_rendered_at_the_screen_resolution_of_a_scaled_canvas()
    {
        using var ui = new UiScene(1600, 1200);
        ui.Canvas.SceneObject.AddComponent<CanvasScaler>().ScaleFactor = 2;
        var glyphs = new BoxGlyphs();
        var label = ui.Rect("label", Vector2.Zero, new Vector2(400, 50)).SceneObject.AddComponent<Label>();
        label.Font = new Font("boxes", glyphs);
        label.FontSize = 20;
        label.Text = "<size=15>a</size>b";
        // The frame lets the scaler apply its factor of 2 before the mesh is built, so sizes 15
        // and 20 are rendered at 30 and 40 pixels.
        ui.Frame();
        _ = label.Mesh;

        Assert.Equal([30, 40], glyphs.Rendered.Select(r => r.Size));
        // Quads stay in canvas units: "a" is 7.5 units wide at size 15.
        Assert.Equal(7.5f, label.Layout.Chars[0].QuadMax.X - label.Layout.Chars[0].QuadMin.X, 3);
    }

    [Fact]
    public void A_full_atlas_grows_and_moves_every_glyph_without_overlaps()
    {
        var font = new Font("boxes", new BoxGlyphs());
        int version = font.AtlasVersion;
        // Each of these glyphs is 40 x 32 pixels, so the atlas needs at least 120 * 40 * 32 =
        // 153600 pixels.
        var codepoints = Enumerable.Range(0x4E00, 120).ToArray();
        font.RequestCharacters(codepoints, 40, false);

        // A higher version is the sign that the atlas was rebuilt, after which texture coordinates
        // read earlier no longer hold. That is why they are fetched only below this point.
        Assert.True(font.AtlasVersion > version);
        Assert.True(font.Texture.Width * font.Texture.Height >= 120 * 40 * 32);
        var uvs = codepoints.Select(cp => font.TryGetGlyph(cp, 40, false, out var g) ? g.Uv : throw new Xunit.Sdk.XunitException($"no glyph {cp}")).ToArray();
        Assert.All(uvs, uv => Assert.True(uv.XMin >= 0 && uv.YMin >= 0 && uv.XMax <= 1 && uv.YMax <= 1, $"{uv}"));
        // Compares each pair of glyphs once.
        for (int i = 0; i < uvs.Length; i++)
            for (int j = i + 1; j < uvs.Length; j++)
                Assert.False(uvs[i].Overlaps(uvs[j]), $"{uvs[i]} overlaps {uvs[j]}");
        // Samples one pixel in from the corner of the last glyph. Full alpha there shows that its
        // pixels really are where its coordinates point.
        var pixel = font.Texture.GetPixel((int)(uvs[^1].XMin * font.Texture.Width) + 1, (int)(uvs[^1].YMin * font.Texture.Height) + 1);
        Assert.Equal(1, pixel.A, 3);
    }

    [Fact]
    public void A_tap_on_the_second_link_calls_back_with_2_and_a_tap_beside_the_links_with_nothing()
    {
        using var ui = new UiScene();
        var label = ui.Rect("consent", Vector2.Zero, new Vector2(600, 40)).SceneObject.AddComponent<Label>();
        label.Font = new Font("boxes", new BoxGlyphs());
        label.FontSize = 20;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Text = Consent;
        var heard = new List<string>();
        label.OnLinkClick.AddListener(heard.Add);
        ui.Frame();

        // Finds the first character of the given part in the plain text and returns the centre of
        // its box on screen. World units equal pixels on an overlay canvas, so the transformed
        // point can be used for input directly. The label has to be laid out before this is
        // called.
        Vector2 ScreenOf(string plainPart)
        {
            int index = label.Styled.PlainText.IndexOf(plainPart, StringComparison.Ordinal);
            var box = label.Layout.Chars.Single(c => c.Index == index).Box;
            var world = label.Transform.TransformPoint(new Vector3(box.Center, 0));
            return new Vector2(world.X, world.Y);
        }

        // The taps hit the second link, then plain text, then the first link.
        foreach (var at in new[] { ScreenOf("私"), ScreenOf("同"), ScreenOf("使") })
        {
            ui.Input.PointerDown(at).NextFrame().PointerUp().NextFrame();
            ui.Frame(2);
        }
        // Listeners get the href value, not the link's index, and the tap on plain text adds
        // nothing.
        Assert.Equal(["2", "1"], heard);
    }

    [Fact]
    public void The_preferred_size_is_the_unwrapped_width_and_the_wrapped_height()
    {
        using var ui = new UiScene();
        var label = ui.Rect("label", Vector2.Zero, new Vector2(30, 10)).SceneObject.AddComponent<Label>();
        label.Font = new Font("boxes", new BoxGlyphs());
        label.FontSize = 10;
        label.Text = "aaa bbb ccc";
        // Nine letters of 5 and two spaces of 2.5 make 50, regardless of the rectangle's width of
        // 30.
        Assert.Equal(9 * 5 + 2 * 2.5f, label.PreferredWidth, 3);
        // The height does depend on that width: at 30 the text wraps into three lines of 10. The
        // rectangle's own height of 10 doesn't limit it.
        Assert.Equal(30, label.PreferredHeight, 3);
    }
}
