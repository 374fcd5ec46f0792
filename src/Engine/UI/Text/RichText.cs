/*
 * Turns label text with inline tags into a flat list of code points, each carrying its resolved
 * style, plus a list of link targets. Parse scans left to right and hands each '<' to TryTag,
 * which pushes to or pops from a stack of open tags shared through the loop. Every other character
 * goes through Style, which folds that stack into one StyledChar. Nothing fails on malformed
 * markup: a rejected tag falls back to literal characters.
 */
using System.Globalization;
using System.Text;
using Pinwheel.Rendering;

namespace Pinwheel.UI;

/// <summary>One character of a label with the style its tags give it.</summary>
public readonly record struct StyledChar(int Codepoint, Color? Color, bool Bold, bool Italic, int? Size, int Link);

/// <summary>A label's characters and the targets of its links (a character's <see cref="StyledChar.Link"/> indexes them; -1: none).</summary>
public sealed record StyledText(IReadOnlyList<StyledChar> Chars, IReadOnlyList<string> Links)
{
    public string PlainText
    {
        get
        {
            var sb = new StringBuilder(Chars.Count);
            foreach (var c in Chars) sb.Append(char.ConvertFromUtf32(c.Codepoint));
            return sb.ToString();
        }
    }
}

/// <summary>
/// Reads the tags of rich text: &lt;color=#RRGGBB&gt; or #RRGGBBAA, &lt;b&gt;, &lt;i&gt;, &lt;size=n&gt; and
/// &lt;a href=target&gt; (values may be quoted), each closed by its end tag. Tags nest; an end tag must close
/// the innermost open one. Anything that is not a well-formed tag, or an end tag that closes nothing open,
/// stays as text; tags left open apply to the end.
/// </summary>
public static class RichText
{
    enum Kind { Color, Bold, Italic, Size, Link }

    /// <summary>
    /// An entry of the open-tag stack; only the field that belongs to Kind carries meaning, the
    /// others are filler.
    /// </summary>
    readonly record struct Open(Kind Kind, Color Color, int Size, int Link);

    public static StyledText Parse(string text, bool richText = true)
    {
        var chars = new List<StyledChar>(text.Length);
        var links = new List<string>();
        var open = new List<Open>();
        int i = 0;
        while (i < text.Length)
        {
            // On rejection only the '<' becomes text and scanning resumes right after it, so in "a
            // < b <b>x</b>" the first '<' stays literal while the later <b> still opens.
            if (richText && text[i] == '<' && TryTag(text, i, open, links, out int end))
            {
                i = end;
                continue;
            }
            // A surrogate pair becomes one code point above 0xFFFF, so two UTF-16 units are
            // consumed for one entry.
            int codepoint = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i) : text[i];
            i += codepoint > 0xFFFF ? 2 : 1;
            // Dropping it makes "\r\n" a single line feed; with tags and pairs, this means indexes
            // into the result differ from indexes into the text.
            if (codepoint == '\r') continue;
            chars.Add(Style(codepoint, open));
        }
        return new StyledText(chars, links);
    }

    static StyledChar Style(int codepoint, List<Open> open)
    {
        Color? color = null;
        bool bold = false, italic = false;
        int? size = null;
        int link = -1;
        // Runs from outermost to innermost, so the inner tag wins: within size 10, a nested size
        // 20 gives 20, and closing it brings 10 back.
        foreach (var o in open)
            switch (o.Kind)
            {
                case Kind.Color: color = o.Color; break;
                case Kind.Bold: bold = true; break;
                case Kind.Italic: italic = true; break;
                case Kind.Size: size = o.Size; break;
                case Kind.Link: link = o.Link; break;
            }
        return new StyledChar(codepoint, color, bold, italic, size, link);
    }

    /// <summary>
    /// Changes the stack and the links only when it returns true; the caller ignores end otherwise.
    /// </summary>
    static bool TryTag(string text, int start, List<Open> open, List<string> links, out int end)
    {
        // The first '>' ends the tag, even one inside a quoted value.
        end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1).Trim();
        end++;
        if (body.Length > 0 && body[0] == '/')
        {
            // In "<b><i>x</b>" the innermost open tag is italic, so "</b>" is kept as text and
            // both styles stay on.
            if (open.Count == 0 || !Matches(open[^1].Kind, body[1..].Trim())) return false;
            open.RemoveAt(open.Count - 1);
            return true;
        }
        int nameEnd = 0;
        while (nameEnd < body.Length && body[nameEnd] != '=' && !char.IsWhiteSpace(body[nameEnd])) nameEnd++;
        var name = body[..nameEnd];
        var rest = body[nameEnd..].TrimStart();
        var value = rest.StartsWith('=') ? Unquote(rest[1..].Trim()) : ReadOnlySpan<char>.Empty;
        switch (name)
        {
            case "b" when rest.IsEmpty: open.Add(new Open(Kind.Bold, default, 0, -1)); return true;
            case "i" when rest.IsEmpty: open.Add(new Open(Kind.Italic, default, 0, -1)); return true;
            case "color" when TryColor(value, out var color): open.Add(new Open(Kind.Color, color, 0, -1)); return true;
            // NumberStyles.None admits digits only, so signs, inner spaces, overflow and an absent
            // value all reject the tag, as does zero.
            case "size" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int size) && size > 0:
                open.Add(new Open(Kind.Size, default, size, -1));
                return true;
            case "a" when TryHref(rest, out var href):
                // Each link tag gets its own entry, even for a repeated target, and its characters
                // store that index.
                links.Add(href);
                open.Add(new Open(Kind.Link, default, 0, links.Count - 1));
                return true;
            default: return false;
        }
    }

    static bool Matches(Kind kind, ReadOnlySpan<char> name) => kind switch
    {
        Kind.Color => name.SequenceEqual("color"),
        Kind.Bold => name.SequenceEqual("b"),
        Kind.Italic => name.SequenceEqual("i"),
        Kind.Size => name.SequenceEqual("size"),
        _ => name.SequenceEqual("a"),
    };

    // "href=x", the attribute after the tag name "a".
    static bool TryHref(ReadOnlySpan<char> rest, out string href)
    {
        href = "";
        if (!rest.StartsWith("href")) return false;
        rest = rest[4..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        href = Unquote(rest[1..].Trim()).ToString();
        return true;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length is not (7 or 9) || value[0] != '#') return false;
        if (!uint.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba)) return false;
        // Six digits lack alpha, so they shift up and gain an opaque one: 0x112233 becomes
        // 0x112233FF, matching the eight-digit layout unpacked below.
        if (value.Length == 7) rgba = rgba << 8 | 0xFF;
        color = new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        return true;
    }
}
