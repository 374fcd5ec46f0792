using System.Buffers;
using System.Text;

namespace Pinwheel.Shell;

/// <summary>Reads CSV text: rows end at CR or CR LF (a lone LF stays in the field), fields at commas, quotes hold anything.</summary>
public static class CSV
{
    static readonly SearchValues<char> Marks = SearchValues.Create("\r,\"");

    /// <summary>The rows of the text, each a list of fields; null for null.</summary>
    public static List<List<string>>? Decode(string? text)
    {
        if (text is null) return null;
        var rows = new List<List<string>>();
        var row = new List<string>();
        var field = new StringBuilder();
        bool atFieldStart = true, inQuotes = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inQuotes)
            {
                if (c != '"')
                {
                    // Everything up to the next quote belongs to the field, line breaks included.
                    int quote = text.IndexOf('"', i);
                    int end = quote < 0 ? text.Length : quote;
                    field.Append(text, i, end - i);
                    i = end - 1;
                }
                else if (i + 1 < text.Length && text[i + 1] == '"')
                {
                    field.Append('"');
                    i++;
                }
                else inQuotes = false;
                continue;
            }
            switch (c)
            {
                case '\r':
                    if (field.Length > 0 || atFieldStart) row.Add(field.ToString());
                    rows.Add(row);
                    row = new List<string>();
                    field.Clear();
                    if (i + 1 < text.Length && text[i + 1] == '\n') i++;
                    atFieldStart = true;
                    break;
                case '"' when atFieldStart:
                    // The field still counts as just started, so an empty quoted field ("") is kept.
                    inQuotes = true;
                    break;
                case ',':
                    row.Add(field.ToString());
                    field.Clear();
                    atFieldStart = true;
                    break;
                default:
                    // A run of ordinary characters at once; a quote inside a field is ordinary and ends the run.
                    int next = text.AsSpan(i + 1).IndexOfAny(Marks);
                    int stop = next < 0 ? text.Length : i + 1 + next;
                    field.Append(text, i, stop - i);
                    i = stop - 1;
                    atFieldStart = false;
                    break;
            }
        }
        if (field.Length > 0 || (atFieldStart && row.Count > 0)) row.Add(field.ToString());
        if (row.Count > 0) rows.Add(row);
        return rows;
    }
}
