/*
 * Checks that a finished URL read can be turned into a texture. Pictures are written to the
 * fixture's temporary folder, read back through ReadToEnd, and compared by name, size and pixel. A
 * file that is no picture, or is missing, must give null.
 */
using Pinwheel.Net;
using Pinwheel.Rendering;

namespace Pinwheel.Tests.Rendering;

public sealed class UrlReaderTextureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder, released by Dispose.
    /// </summary>
    readonly UrlReadFixture _reads = new();
    TempFolder _temp => _reads.Temp;

    public void Dispose() => _reads.Dispose();

    UrlReader ReadToEnd(string url) => _reads.ReadToEnd(url);

    [Fact]
    public void The_url_reader_answers_with_a_texture_of_the_pictures_size_or_nothing()
    {
        var picture = new Texture2D(3, 2);
        picture.SetPixel(2, 1, new Color(1, 0, 0, 1));
        picture.Apply();
        File.WriteAllBytes(_temp.File("icon.png"), picture.EncodeToPng());
        File.WriteAllText(_temp.File("fake.png"), "not a picture");
        using var log = Log.Capture();

        // Backslashes are turned round because a file URL needs forward slashes.
        using var icon = ReadToEnd("file://" + _temp.File("icon.png").Replace('\\', '/'));
        var texture = icon.GetTexture();
        Assert.Equal(("icon", 3, 2), (texture!.Name, texture.Width, texture.Height));
        Assert.Equal((Color32)new Color(1, 0, 0, 1), (Color32)texture.GetPixel(2, 1));
        // A second call must return the same object, not decode again.
        Assert.Same(texture, icon.GetTexture());

        using var fake = ReadToEnd(_temp.File("fake.png"));
        Assert.Null(fake.GetTexture());
        Assert.True(log.Contains("not a PNG or JPEG picture", LogLevel.Warning));
        using var missing = ReadToEnd(_temp.File("missing.png"));
        Assert.Null(missing.GetTexture());
    }
}
