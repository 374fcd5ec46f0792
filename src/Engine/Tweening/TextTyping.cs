using System.Text;

namespace Pinwheel.Tweening;

/// <summary>
/// The visible beginning of a text being typed. With rich text, tags such as &lt;color=#0E78FB&gt; are not counted
/// as characters and are never cut; tags still open at the cut are closed, so every prefix is well-formed.
/// </summary>
public sealed class TextTyping
{
    readonly string _text;
    readonly bool _richText;
    readonly List<(int Start, int End)> _tags = [];

    public TextTyping(string text, bool richText)
    {
        _text = text ?? throw new ArgumentNullException(nameof(text));
        _richText = richText;
        if (richText) FindTags();
        VisibleLength = CountVisible();
    }

    /// <summary>Characters a reader sees (a surrogate pair counts once).</summary>
    public int VisibleLength { get; }

    /// <summary>The text shown at typing progress <paramref name="progress"/> (0 nothing, 1 all).</summary>
    /// <remarks>Each character appears at the start of its share of the time, so the whole text stays up for the
    /// last share instead of only at the very end (which a restarting loop would never show).</remarks>
    public string At(float progress)
    {
        int visible = (int)Math.Clamp(Math.Ceiling(progress * VisibleLength - 1e-4), 0, VisibleLength);
        return Prefix(visible);
    }

    public string Prefix(int visible)
    {
        if (visible >= VisibleLength) return _text;
        var result = new StringBuilder(_text.Length + 16);
        var open = new Stack<string>();
        int shown = 0, tag = 0;
        for (int i = 0; i < _text.Length;)
        {
            if (tag < _tags.Count && _tags[tag].Start == i)
            {
                var (start, end) = _tags[tag++];
                bool closing = _text[start + 1] == '/';
                if (shown == visible && !closing) break;
                result.Append(_text, start, end - start + 1);
                Track(open, _text.AsSpan(start + 1, end - start - 1));
                i = end + 1;
                continue;
            }
            if (shown == visible) break;
            int width = char.IsHighSurrogate(_text[i]) && i + 1 < _text.Length ? 2 : 1;
            result.Append(_text, i, width);
            i += width;
            shown++;
        }
        while (open.Count > 0) result.Append("</").Append(open.Pop()).Append('>');
        return result.ToString();
    }

    static void Track(Stack<string> open, ReadOnlySpan<char> inside)
    {
        if (inside.Length > 0 && inside[0] == '/')
        {
            string name = TagName(inside[1..]);
            if (open.Count > 0 && open.Peek().Equals(name, StringComparison.OrdinalIgnoreCase)) open.Pop();
            return;
        }
        if (inside.Length > 0 && inside[^1] == '/') return;
        open.Push(TagName(inside));
    }

    static string TagName(ReadOnlySpan<char> inside)
    {
        int end = inside.IndexOfAny('=', ' ');
        return (end < 0 ? inside : inside[..end]).ToString();
    }

    // A tag is "<" followed by a name character, up to the next ">", with no "<" in between.
    void FindTags()
    {
        for (int i = 0; i < _text.Length; i++)
        {
            if (_text[i] != '<' || i + 1 >= _text.Length || !(char.IsAsciiLetter(_text[i + 1]) || _text[i + 1] == '/')) continue;
            int close = _text.IndexOf('>', i + 1);
            if (close < 0) return;
            int nested = _text.IndexOf('<', i + 1, close - i - 1);
            if (nested >= 0)
            {
                i = nested - 1;
                continue;
            }
            _tags.Add((i, close));
            i = close;
        }
    }

    int CountVisible()
    {
        int visible = 0, tag = 0;
        for (int i = 0; i < _text.Length;)
        {
            if (tag < _tags.Count && _tags[tag].Start == i)
            {
                i = _tags[tag++].End + 1;
                continue;
            }
            i += char.IsHighSurrogate(_text[i]) && i + 1 < _text.Length ? 2 : 1;
            visible++;
        }
        return visible;
    }
}
