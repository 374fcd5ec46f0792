using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Pinwheel.Serialization;

/// <summary>
/// Reads an XML document (such as a sprite-atlas description) into an element tree. Document type declarations
/// are refused and nothing outside the text is ever fetched, so a document cannot expand entities or reach files.
/// Nesting is limited to <see cref="MaxDepth"/> levels, as JSON's is: building the tree costs time that grows with
/// the square of the depth, and real documents are a few levels deep.
/// </summary>
public static class XmlDocumentReader
{
    public const int MaxDepth = 1000;

    static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <returns>The root element.</returns>
    /// <exception cref="FormatException">The text is not well-formed XML; the message gives line and position.</exception>
    public static XElement Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            // A first pass, linear, stops a document nested too deep before the tree is built.
            using (var scan = XmlReader.Create(new StringReader(text), Settings))
                while (scan.Read())
                    if (scan.Depth >= MaxDepth)
                        throw new FormatException($"XML document nests deeper than {MaxDepth} levels (line {((IXmlLineInfo)scan).LineNumber})");
            using var reader = XmlReader.Create(new StringReader(text), Settings);
            return XDocument.Load(reader, LoadOptions.SetLineInfo).Root
                ?? throw new FormatException("XML document has no root element");
        }
        catch (XmlException e)
        {
            throw new FormatException($"XML document could not be read: {e.Message}", e);
        }
    }

    /// <summary>UTF-8 bytes, with or without a byte-order mark.</summary>
    public static XElement Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        return Parse(Encoding.UTF8.GetString(utf8));
    }

    /// <summary>The attribute's text.</summary>
    /// <exception cref="FormatException">The element lacks the attribute.</exception>
    public static string RequiredAttribute(this XElement element, string name) =>
        element.Attribute(name)?.Value
        ?? throw new FormatException($"<{element.Name}>{LineInfo(element)} has no attribute '{name}'");

    /// <summary>The attribute as a finite decimal number, read the same way on every device (invariant culture).</summary>
    /// <exception cref="FormatException">The attribute is missing, not a number, or beyond a float's range.</exception>
    public static float NumberAttribute(this XElement element, string name)
    {
        string text = element.RequiredAttribute(name);
        // "1e999" reads as infinity and "NaN" as a number: neither is a measure.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            ? value
            : throw new FormatException($"<{element.Name}>{LineInfo(element)} attribute '{name}' is not a number: '{text}'");
    }

    static string LineInfo(XElement element) =>
        element is IXmlLineInfo info && info.HasLineInfo() ? $" (line {info.LineNumber})" : "";
}
