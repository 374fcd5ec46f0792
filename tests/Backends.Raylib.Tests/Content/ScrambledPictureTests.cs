/*
 * Loads one picture twice through ResManager, once as a plain PNG and once from a file holding the
 * same bytes in reverse order, and checks that both textures carry the pixels first generated. The
 * files lie in a temporary folder, which Folders.Use must set before the first load. ReadBack
 * fetches the pixels while the textures still exist; DisposeAll must then destroy them.
 */
using Pinwheel.IO;
using Pinwheel.Rendering;
using Pinwheel.Shell;

namespace Pinwheel.Backends.Raylib.Tests.Content;

[Collection(GlCollection.Name)]
public sealed class ScrambledPictureTests(GlThread gl)
{
    [Fact]
    public void A_scrambled_png_reaches_the_gpu_with_the_plain_pictures_pixels_and_leaves_no_texture_behind()
    {
        var random = new Random(19);
        var picture = new Texture2D(29, 17);
        // Alpha stays 255 so that blending cannot change the colours when ReadBack copies the
        // picture.
        picture.SetPixels32(Enumerable.Range(0, 29 * 17).Select(_ => new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255)).ToArray());
        byte[] png = picture.EncodeToPng();
        var expected = picture.GetPixels32();
        string root = Directory.CreateTempSubdirectory("pinwheel-scrambled-").FullName;
        var layout = new FolderLayout(root + "/data", root + "/assets", root + "/cache", root);
        Directory.CreateDirectory(layout.PackagedAssetsFolder);
        File.WriteAllBytes(Path.Combine(layout.PackagedAssetsFolder, "plain.png"), png);
        // The file ends in .png.txt, yet the load below asks for scrambled.png: the loader has to
        // find it under the longer name and turn its bytes round.
        File.WriteAllBytes(Path.Combine(layout.PackagedAssetsFolder, "scrambled.png.txt"), png.Reverse().ToArray());
        try
        {
            var (plain, scrambled, destroyed) = gl.Run(() =>
            {
                Folders.Use(layout);
                using var host = new HeadlessHost();
                host.Engine.AddSystem(new RenderSystem());
                var answers = new List<ResManager.Asset>();
                foreach (var name in new[] { "plain.png", "scrambled.png" })
                    ResManager.Instance.LoadAsset(new ResManager.Asset(name, AssetType.Texture2D, AssetPath.StreamingAssets, false), answers.Add, null);
                // The answers come through callbacks as the host runs, so it runs until both are
                // in or 20 seconds have passed.
                host.RunUntilDelivered(() => answers.Count == 2, TimeSpan.FromSeconds(20));
                // The callbacks may come in either order; sorting by url puts plain.png first and
                // scrambled.png second.
                var read = answers.OrderBy(a => a.url).Select(a => ReadBack(a.texture!)).ToArray();
                var textures = answers.Select(a => a.texture!).ToArray();
                ResManager.Instance.DisposeAll(true);
                return (read[0], read[1], textures.All(t => t.IsDestroyed));
            });
            Assert.Equal(expected, plain);
            Assert.Equal(expected, scrambled);
            Assert.True(destroyed);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // The texture keeps no readable copy: its pixels come back from the GPU.
    static Color32[] ReadBack(Texture2D texture)
    {
        Assert.False(texture.IsReadable);
        using var target = new RenderTexture(texture.Width, texture.Height);
        // The target has the texture's size, so each texel lands on one pixel. ReadPixels names no
        // source and relies on Blit leaving the target active; Active is cleared before the using
        // disposes it.
        Graphics.Blit(texture, target);
        var copy = new Texture2D(texture.Width, texture.Height);
        copy.ReadPixels(new RectInt(0, 0, texture.Width, texture.Height), 0, 0);
        RenderTexture.Active = null;
        var pixels = copy.GetPixels32();
        EngineObject.DestroyImmediate(copy);
        return pixels;
    }
}
