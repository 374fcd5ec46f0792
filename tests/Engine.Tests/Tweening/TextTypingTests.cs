/*
 * Checks how a text is revealed bit by bit: each test builds its own TextTyping from a string and
 * a rich text flag, then compares the visible length and the strings it returns for a count or a
 * progress.
 */
namespace Pinwheel.Tweening.Tests;

public sealed class TextTypingTests
{
    /// <summary>
    /// Fourteen visible characters: 7 before the tags, 5 inside them (a space and four characters)
    /// and 2 after.
    /// </summary>
    const string Consent = "点击继续，同意<color=#0E78FB><a href=1> 使用条款</a></color> 及";

    /// <summary>
    /// At 7 no tag has been reached, so none is written; at 8 a single visible space brings both
    /// opening tags and both closing ones, innermost first.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(2, "点击")]
    [InlineData(7, "点击继续，同意")]
    [InlineData(8, "点击继续，同意<color=#0E78FB><a href=1> </a></color>")]
    [InlineData(12, "点击继续，同意<color=#0E78FB><a href=1> 使用条款</a></color>")]
    [InlineData(14, Consent)]
    public void Rich_text_tags_are_kept_whole_and_closed(int visible, string expected)
    {
        var typing = new TextTyping(Consent, richText: true);
        Assert.Equal(14, typing.VisibleLength);
        Assert.Equal(expected, typing.Prefix(visible));
    }

    [Fact]
    public void Without_rich_text_tags_are_plain_characters()
    {
        var typing = new TextTyping("<b>x</b>", richText: false);
        Assert.Equal(8, typing.VisibleLength);
        Assert.Equal("<b>", typing.Prefix(3));
    }

    [Theory]
    [InlineData("a < b and c > d", 15)]   // a lone "<" followed by a space is text
    [InlineData("x<b>y", 2)]              // an unclosed tag is still a tag
    [InlineData("😀😀", 2)]                // surrogate pairs count once and are never split
    public void Visible_length_counts_what_a_reader_sees(string text, int visible)
    {
        var typing = new TextTyping(text, richText: true);
        Assert.Equal(visible, typing.VisibleLength);
        // At full length the text comes back unchanged, so the unclosed tag gets no closing one.
        Assert.Equal(text, typing.Prefix(visible));
        if (text.StartsWith("😀", StringComparison.Ordinal)) Assert.Equal("😀", typing.Prefix(1));
    }

    /// <summary>
    /// Fractions round up: 0.3 of 4 characters is 1.2 and shows two, while exactly 0.25 shows one.
    /// </summary>
    [Theory]
    [InlineData(0f, "")]
    [InlineData(0.25f, "a")]
    [InlineData(0.3f, "ab")]
    [InlineData(0.5f, "ab")]
    [InlineData(0.99f, "abcd")]
    [InlineData(1f, "abcd")]
    public void Progress_maps_to_whole_characters(float progress, string expected)
    {
        Assert.Equal(expected, new TextTyping("abcd", richText: true).At(progress));
    }
}
