using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pinwheel.Content;

/// <summary>The JSON settings every content file is written with, so equal content gives equal bytes.</summary>
public static class ContentJson
{
    public static readonly JsonSerializerOptions Indented = new()
    {
        WriteIndented = true,
        NewLine = "\n",
        // Keep names such as "中文" and "<" readable in the files instead of escaping them.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
