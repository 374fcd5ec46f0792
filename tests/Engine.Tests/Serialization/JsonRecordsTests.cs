/*
 * Checks JSON reading into plain classes with public fields. Read throws a FormatException for bad
 * text, while TryRead returns false with a default object and the same message. Field initialisers
 * supply the values that the text leaves out.
 */
namespace Pinwheel.Serialization.Tests;

public sealed class JsonRecordsTests
{
    // Shapes like the build configuration and the server lists the shell reads.
    public sealed class Settings
    {
        public int wrapVersion;
        /// <summary>
        /// A default other than 0 shows whether the initialiser survived reading.
        /// </summary>
        public int resVersion = 5;
        public bool prelaunch;
        public string androidLocalPro = "";
        public List<Server> urls = [];
    }

    public sealed class Server
    {
        public string url = "";
        public string slash = "/";
    }

    [Fact]
    public void Fields_are_read_by_exact_name_and_missing_ones_keep_their_defaults()
    {
        // The differently cased key comes second with 9, so a reader that ignored case would
        // overwrite the 3.
        var settings = JsonRecords.Read<Settings>(
            """{"wrapVersion": 3, "WrapVersion": 9, "unknown": {"deep": [1, 2]}, "urls": [{"url": "http://a/"}]}""");
        Assert.Equal(3, settings.wrapVersion);
        Assert.Equal(5, settings.resVersion);
        Assert.False(settings.prelaunch);
        Assert.Equal("", settings.androidLocalPro);
        Assert.Equal("http://a/", Assert.Single(settings.urls).url);
        Assert.Equal("/", settings.urls[0].slash);
    }

    [Fact]
    public void Utf8_bytes_with_a_byte_order_mark_are_read()
    {
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. """{"androidLocalPro": "涂色,拼图"}"""u8];
        Assert.Equal("涂色,拼图", JsonRecords.Read<Settings>(bytes).androidLocalPro);
    }

    [Theory]
    [InlineData("not json", "could not be read")]
    [InlineData("""{"wrapVersion": "3"}""", "wrapVersion")]
    [InlineData("""{"prelaunch": 1}""", "prelaunch")]
    [InlineData("null", "null")]
    [InlineData("[1]", "could not be read")]
    public void Bad_text_is_a_format_error_that_says_where(string json, string mention)
    {
        // Values are not converted: a quoted "3" is no int and 1 is no bool.
        var error = Assert.Throws<FormatException>(() => JsonRecords.Read<Settings>(json));
        Assert.Contains(mention, error.Message);
        Assert.False(JsonRecords.TryRead<Settings>(json, out var fallback, out string text));
        // Even on failure the result is a usable object with its defaults, not null.
        Assert.Equal(5, fallback.resVersion);
        Assert.Equal(error.Message, text);
    }
}
