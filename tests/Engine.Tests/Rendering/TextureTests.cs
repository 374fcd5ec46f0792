/*
 * Checks how textures store, load and read pixels, without a graphics device. Texture rows count
 * from the bottom while PNG rows count from the top, so several tests use different colours per
 * row to expose a missed flip. The others cover wrap modes, failed and unreadable loads, and a
 * render texture cleared in memory.
 */
using Pinwheel.Rendering;

namespace Pinwheel.Tests.Rendering;

public class TextureTests
{
    [Theory]
    [InlineData(TextureFormat.RGBA32, new byte[] { 10, 20, 30, 40 })]
    [InlineData(TextureFormat.ARGB32, new byte[] { 40, 10, 20, 30 })]
    [InlineData(TextureFormat.RGB24, new byte[] { 10, 20, 30 })]
    [InlineData(TextureFormat.Alpha8, new byte[] { 40 })]
    public void Raw_data_follows_the_format_byte_order_bottom_row_first(TextureFormat format, byte[] firstPixel)
    {
        var t = new Texture2D(2, 2, format);
        t.SetPixel(0, 0, new Color32(10, 20, 30, 40));
        // The opposite corner gets its own colour, so the copy must carry more than the first
        // pixel.
        t.SetPixel(1, 1, new Color32(1, 2, 3, 4));
        var raw = t.GetRawTextureData();
        Assert.Equal(firstPixel, raw[..firstPixel.Length]);

        var copy = new Texture2D(2, 2, format);
        copy.LoadRawTextureData(raw);
        // Raw bytes are compared because RGB24 and Alpha8 do not keep all four channels.
        Assert.Equal(t.GetRawTextureData(), copy.GetRawTextureData());
    }

    [Fact]
    public void A_decoded_picture_keeps_its_top_row_at_the_top()
    {
        // Top row red, bottom row blue (PNG stores the top row first).
        byte[] topDown = [255, 0, 0, 255, 0, 0, 255, 255];
        var t = Texture2D.FromImage(PngCodec.Encode(1, 2, topDown))!;
        Assert.Equal((1, 2), (t.Width, t.Height));
        // Row 0 is the bottom one, so it holds the blue that came last in the PNG.
        Assert.Equal(Color.Blue, t.GetPixel(0, 0));
        Assert.Equal(Color.Red, t.GetPixel(0, 1));
        Assert.Equal(Texture2D.FromImage(t.EncodeToPng())!.GetPixels32(), t.GetPixels32());
    }

    [Theory]
    [InlineData(TextureWrapMode.Clamp, -3, 0)]
    [InlineData(TextureWrapMode.Repeat, -1, 3)]
    [InlineData(TextureWrapMode.Mirror, 4, 3)]
    public void Pixel_reads_outside_the_texture_follow_the_wrap_mode(TextureWrapMode wrap, int x, int expectedColumn)
    {
        var t = new Texture2D(4, 1) { WrapMode = wrap };
        // Red is ten times the column, so a colour tells which column was read. Clamp takes -3 to
        // 0, Repeat takes -1 to 3, and Mirror takes 4 back to 3, repeating the edge.
        for (int i = 0; i < 4; i++) t.SetPixel(i, 0, new Color32((byte)(i * 10), 0, 0, 255));
        Assert.Equal(new Color32((byte)(expectedColumn * 10), 0, 0, 255), (Color32)t.GetPixel(x, 0));
    }

    [Fact]
    public void Undecodable_bytes_leave_the_texture_as_it_was_and_unreadable_ones_say_why()
    {
        var t = new Texture2D(3, 5);
        Assert.False(t.LoadImage([1, 2, 3]));
        Assert.Equal((3, 5), (t.Width, t.Height));

        // A successful load replaces the 3x5 size, and the flag then gives up pixel access.
        Assert.True(t.LoadImage(PngCodec.Encode(2, 2, new byte[16]), markNonReadable: true));
        Assert.False(t.IsReadable);
        var e = Assert.Throws<InvalidOperationException>(() => t.GetPixel(0, 0));
        Assert.Contains("not readable", e.Message);
    }

    [Fact]
    public void A_headless_render_texture_keeps_what_it_was_cleared_to()
    {
        using var rt = new RenderTexture(4, 3);
        // Clear works on the active target, so this must come first.
        RenderTexture.Active = rt;
        GL.Clear(true, true, new Color(1, 0, 0, 0.5f));
        RenderTexture.Active = null;
        var pixels = rt.ReadPixels();
        Assert.Equal(4 * 3 * 4, pixels.Length);
        // Alpha 0.5 is 127.5 of 255 and is stored as 128.
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, pixels[^4..]);
        rt.Resize(2, 2);
        Assert.Equal(16, rt.ReadPixels().Length);
    }
}
