/*
 * Takes textures through image files, the GPU and back, and checks size and content at the end. GL
 * work goes through gl.Run, and results come back as plain pixels or bytes for the test thread to
 * compare. The last test shows what happens when that rule is broken.
 */
using Pinwheel.Rendering;
using Pinwheel.Tests;

namespace Pinwheel.Backends.Raylib.Tests;

[Collection(GlCollection.Name)]
public sealed class TextureTests(GlThread gl)
{
    /// <summary>
    /// A fixed seed gives the same picture on each run. Alpha is random as well, so a copy that
    /// blended would be found out.
    /// </summary>
    static Texture2D RandomPicture(int width, int height, int seed)
    {
        var random = new Random(seed);
        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        texture.SetPixels32(pixels);
        return texture;
    }

    [GlFact]
    public void A_png_goes_through_the_gpu_and_back_to_png_unchanged()
    {
        var original = RandomPicture(37, 23, seed: 7);
        var png = original.EncodeToPng();
        var (readBack, reencoded) = gl.Run(() =>
        {
            using var uploaded = Texture2D.FromImage(png, readable: false)!;
            using var rt = new RenderTexture(37, 23);
            // ReadPixels takes its data from the active target, and nothing else sets one here:
            // the read relies on Blit leaving rt active. It is reset before rt is disposed.
            Graphics.Blit(uploaded, rt);
            var copy = new Texture2D(37, 23);
            copy.ReadPixels(new RectInt(0, 0, 37, 23), 0, 0);
            RenderTexture.Active = null;
            return (copy.GetPixels32(), copy.EncodeToPng());
        });
        Assert.Equal(original.GetPixels32(), readBack);
        Assert.Equal(original.GetPixels32(), Texture2D.FromImage(reencoded)!.GetPixels32());
    }

    [GlFact]
    public void A_jpeg_decodes_to_its_own_size_and_corrupt_bytes_leave_the_texture_alone()
    {
        // JPEG is lossy, so colours are tested against limits, at columns 2 and 21, well away from
        // the border at column 12.
        var jpeg = TestPictures.Jpeg(24, 16);
        var picture = gl.Run(() => Texture2D.FromImage(jpeg));
        Assert.NotNull(picture);
        Assert.Equal((24, 16), (picture!.Width, picture.Height));
        // The left half was blue, the right half white (rows bottom first, as textures read).
        Assert.True(picture.GetPixel(2, 8).B > 0.8f && picture.GetPixel(2, 8).R < 0.2f, picture.GetPixel(2, 8).ToString());
        Assert.True(picture.GetPixel(21, 8).R > 0.9f, picture.GetPixel(21, 8).ToString());

        var texture = new Texture2D(2, 2);
        // The first 40 bytes are not enough for a picture. The load must return false and leave
        // the size at 2 x 2.
        var broken = jpeg.Take(40).ToArray();
        Assert.False(gl.Run(() => texture.LoadImage(broken)));
        Assert.Equal((2, 2), (texture.Width, texture.Height));
    }

    [GlFact]
    public void A_render_texture_resizes_clears_and_reads_back_at_its_new_size()
    {
        var pixels = gl.Run(() =>
        {
            using var rt = new RenderTexture(16, 16, 24);
            RenderTexture.Active = rt;
            GL.Clear(true, true, Color.Red);
            RenderTexture.Active = null;
            // Resizing drops the GL texture, and using the target again creates it at the new
            // size. The earlier red would show up if old content survived.
            rt.Resize(10, 6);
            Assert.False(rt.IsCreated);
            RenderTexture.Active = rt;
            GL.Clear(true, true, new Color(0, 0, 1, 0.5f));
            RenderTexture.Active = null;
            return Pixels.Of(rt);
        });
        Assert.Equal((10, 6), (pixels.Width, pixels.Height));
        // The last column and row of a 10 x 6 target. Alpha 0.5 is stored as about 128.
        Pixels.AssertNear(new Color32(0, 0, 255, 128), pixels.AtCanvas(9, 5));
    }

    [GlFact]
    public void Gl_work_from_another_thread_is_refused_with_a_clear_message()
    {
        // The device is fetched on the GL thread, so the only step on the wrong thread is
        // CreateMesh.
        var device = gl.Run(() => GraphicsDevice.Current);
        var e = Assert.Throws<InvalidOperationException>(() => device.CreateMesh());
        Assert.Contains("thread that opened the window", e.Message);
    }
}
