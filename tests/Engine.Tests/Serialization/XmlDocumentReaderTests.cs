/*
 * Checks XML parsing into elements and the attribute helpers used on them. Parse takes text or
 * UTF-8 bytes and reports a document it refuses as a FormatException. RequiredAttribute and
 * NumberAttribute do the same for a single attribute, so a caller has one exception type to
 * handle.
 */
using System.Globalization;

namespace Pinwheel.Serialization.Tests;

public sealed class XmlDocumentReaderTests
{
    /// <summary>
    /// The closing quotes set the indentation that is stripped. The XML declaration therefore
    /// starts at the very first character, where XML requires it.
    /// </summary>
    const string Atlas = """
        <?xml version="1.0" encoding="UTF-8"?>
        <!-- made by a packer -->
        <TextureAtlas imagePath="icons.png">
            <SubTexture name="ui/btn_ok" x="0" y="0" width="64" height="64.5"/>
            text between elements
            <sprite name="star" x="64" y="10" width="32" height="32"/>
        </TextureAtlas>
        """;

    [Fact]
    public void Reads_every_child_element_whatever_its_name_and_skips_other_nodes()
    {
        var root = XmlDocumentReader.Parse(Atlas);
        Assert.Equal("TextureAtlas", root.Name.LocalName);
        var sprites = root.Elements().ToList();
        // The two elements have different names, and the text between them must not appear in the
        // list.
        Assert.Equal(["ui/btn_ok", "star"], sprites.Select(e => e.RequiredAttribute("name")));
        Assert.Equal(64.5f, sprites[0].NumberAttribute("height"));
        Assert.Equal(10f, sprites[1].NumberAttribute("y"));
    }

    [Fact]
    public void Numbers_read_the_same_under_a_comma_decimal_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German uses the dot to group digits, so parsing by the current culture would turn
            // 64.5 into 645.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(64.5f, XmlDocumentReader.Parse(Atlas).Elements().First().NumberAttribute("height"));
        }
        finally
        {
            // Restored even when the assertion fails, so that later code on this thread does not
            // inherit the German culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Bytes_with_a_byte_order_mark_are_read()
    {
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. "<a><b name=\"按钮\"/></a>"u8];
        Assert.Equal("按钮", XmlDocumentReader.Parse(bytes).Elements().Single().RequiredAttribute("name"));
    }

    [Theory]
    [InlineData("<a><b></a>", "could not be read")]
    [InlineData("", "could not be read")]
    // Entity expansion and outside files are refused, not resolved.
    [InlineData("<!DOCTYPE a [<!ENTITY e \"x\">]><a>&e;</a>", "DTD")]
    [InlineData("<!DOCTYPE a SYSTEM \"file:///etc/passwd\"><a/>", "DTD")]
    public void Bad_or_unsafe_documents_are_format_errors(string text, string mention)
    {
        var error = Assert.Throws<FormatException>(() => XmlDocumentReader.Parse(text));
        Assert.Contains(mention, error.Message);
    }

    [Fact]
    public void Missing_or_non_numeric_attributes_name_the_element_and_line()
    {
        var sprite = XmlDocumentReader.Parse("<a>\n<s x=\"ten\"/></a>").Elements().Single();
        Assert.Contains("line 2", Assert.Throws<FormatException>(() => sprite.NumberAttribute("x")).Message);
        Assert.Contains("'name'", Assert.Throws<FormatException>(() => sprite.RequiredAttribute("name")).Message);
    }

    /// <summary>
    /// Builds the given number of elements, one inside the other, with the innermost empty.
    /// </summary>
    static string Nested(int levels) => string.Concat(Enumerable.Repeat("<a>", levels)) + string.Concat(Enumerable.Repeat("</a>", levels));

    [Fact]
    public void Nesting_is_limited_like_json()
    {
        // Exactly MaxDepth levels are accepted, and one more is refused.
        Assert.Equal("a", XmlDocumentReader.Parse(Nested(XmlDocumentReader.MaxDepth)).Name.LocalName);
        // The huge depth must end in the same exception; a stack overflow could not be caught and
        // would stop the whole test run.
        foreach (int levels in new[] { XmlDocumentReader.MaxDepth + 1, 100_000 })
            Assert.Contains($"nests deeper than {XmlDocumentReader.MaxDepth} levels", Assert.Throws<FormatException>(() => XmlDocumentReader.Parse(Nested(levels))).Message);
    }

    [Theory]
    [InlineData("1e999")]
    [InlineData("NaN")]
    [InlineData("-Infinity")]
    public void A_number_beyond_a_floats_range_is_not_a_number(string text)
    {
        // Float parsing in current .NET turns 1e999 into infinity and accepts NaN, so a successful
        // parse is not enough: the result must also be finite.
        var sprite = XmlDocumentReader.Parse($"<s x=\"{text}\"/>");
        Assert.Contains($"is not a number: '{text}'", Assert.Throws<FormatException>(() => sprite.NumberAttribute("x")).Message);
    }
}
