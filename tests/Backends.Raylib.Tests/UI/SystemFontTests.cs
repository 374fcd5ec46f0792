/*
 * Checks that the default UI font merges faces found on the machine into one set of glyphs, and
 * that missing or broken font files lead to warnings and a fallback, not to a failure. The tests
 * create a font, request code points at a size and weight, and look the glyphs up again. Where the
 * built-in font is expected, the work runs inside gl.Run, which hands the font and the captured
 * warnings back for the assertions.
 */
using Pinwheel.Backends.Raylib.Text;
using Pinwheel.UI;

namespace Pinwheel.Backends.Raylib.Tests.UI;

/// <summary>System fonts through fontconfig and raylib's rasterizer (CPU only: no window needed, but for the built-in font).</summary>
[Collection(GlCollection.Name)]
public sealed class SystemFontTests(GlThread gl)
{
    const string Mixed = "点击继续，同意 使用条款 及 隐私政策。加载......Loading 0123456789";

    /// <summary>
    /// Distinct code points in order of first use: the repeated dots and spaces count once, and a
    /// surrogate pair would be one rune and so one entry.
    /// </summary>
    static int[] CodepointsOf(string text) => text.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();

    [GlFact]
    public void Chinese_Latin_and_digits_all_come_from_one_font_merged_from_a_Latin_and_a_CJK_face()
    {
        using var log = Log.Capture();
        var font = SystemFonts.CreateDefault();
        Assert.NotNull(font);
        var codepoints = CodepointsOf(Mixed);
        font.RequestCharacters(codepoints, 24, bold: false);

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.All(codepoints, cp => Assert.True(font.TryGetGlyph(cp, 24, false, out _), $"no glyph for U+{cp:X4}"));
        // The list has no duplicates, so this holds only if the font stored one glyph per code
        // point and the look-ups above added none.
        Assert.Equal(codepoints.Length, font.GlyphCount);

        // Latin from one face, Chinese from another: both are inked and sit on one baseline.
        Assert.True(font.TryGetGlyph('L', 24, false, out var latin) && latin.Height > 10);
        Assert.True(font.TryGetGlyph('点', 24, false, out var cjk) && cjk.Height > 15);
        Assert.InRange(latin.Top, 15, 20);
        Assert.InRange(cjk.Top, 17, 23);
        // A space has no ink but must still move the pen.
        Assert.True(font.TryGetGlyph(' ', 24, false, out var space) && space.Width == 0 && space.Advance > 4);
    }

    [GlFact]
    public void Bold_uses_the_bold_face_for_Latin_and_thickens_Chinese()
    {
        var font = SystemFonts.CreateDefault()!;
        font.RequestCharacters(CodepointsOf("Wi点"), 24, bold: true);
        font.RequestCharacters(CodepointsOf("Wi"), 24, bold: false);

        Assert.True(font.TryGetGlyph('W', 24, true, out var bold));
        Assert.True(font.TryGetGlyph('W', 24, false, out var regular));
        Assert.True(bold.Advance > regular.Advance);
        Assert.False(bold.NeedsEmboldening);
        Assert.True(font.TryGetGlyph('点', 24, true, out var cjk) && cjk.NeedsEmboldening);
    }

    [GlFact]
    public void A_character_no_face_has_is_reported_once_and_left_out()
    {
        using var log = Log.Capture();
        var font = SystemFonts.CreateDefault()!;
        // The last private-use code point: Unicode assigns no character to it, so a font normally
        // has no glyph for it.
        int[] unassigned = [0x10FFFD];
        font.RequestCharacters(unassigned, 20, false);
        // Asking again at another size must not log the character a second time.
        font.RequestCharacters(unassigned, 30, false);

        Assert.False(font.TryGetGlyph(0x10FFFD, 20, false, out _));
        Assert.Single(log.Entries, e => e.Text.Contains("U+10FFFD"));
    }

    [GlFact]
    public void Without_any_font_file_text_falls_back_to_the_built_in_font_with_a_warning()
    {
        var (font, warnings) = gl.Run(() =>
        {
            using var log = Log.Capture();
            var f = SystemFonts.Create("sans-serif", (_, _) => null);
            f?.RequestCharacters(CodepointsOf("OK点"), 20, false);
            // ToArray takes the texts out before the captured log is disposed at the end of the
            // lambda.
            return (f, log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToArray());
        });

        Assert.NotNull(font);
        Assert.Contains(warnings, w => w.Contains("built-in font"));
        Assert.True(font.TryGetGlyph('O', 20, false, out var o) && o.Width > 5 && o.Height == 20);
        Assert.False(font.TryGetGlyph('点', 20, false, out _));
    }

    [GlTheory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(4096)]
    public void A_file_that_is_no_font_is_refused_with_a_warning_and_the_next_choice_used(int length)
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("pinwheel-font-").FullName, "broken.ttf");
        // The bytes run 0, 7, 14, 21 and wrap at 256 (index 37 gives 259, stored as 3), so the
        // file does not begin like a font; length 0 leaves it empty.
        File.WriteAllBytes(path, Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray());
        try
        {
            var (font, warnings) = gl.Run(() =>
            {
                using var log = Log.Capture();
                // Each look-up gets the same broken path, so no font file is left to choose and
                // the built-in font has to step in.
                var f = SystemFonts.Create("sans-serif", (_, _) => path);
                return (f, log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToArray());
            });

            Assert.NotNull(font);
            Assert.Contains(warnings, w => w.Contains("not a font file"));
            Assert.Contains(warnings, w => w.Contains("built-in font"));
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, recursive: true); }
    }
}
