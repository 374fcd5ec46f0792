/*
 * Runs the file, texture and runtime helpers of Util against real files in the folders of a
 * ShellRig, which each test creates and disposes for itself. The first test takes one file through
 * write, read and delete. The second saves pictures through Util and loads them back, with a
 * headless graphics device installed for its duration. The last covers a process with no Lua
 * runtime, where ClearMemory must still unload a released clip.
 */
using Pinwheel.Rendering;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Services;

/// <summary>The file, picture and runtime helpers of Util, in the rig's data and packaged-assets folders.</summary>
[Collection(ProcessStateCollection.Name)]
public class UtilFileTests
{
    [Fact]
    public void Files_are_written_with_their_folders_read_and_deleted()
    {
        using var rig = new ShellRig();
        string folder = Path.Combine(rig.Layout.DataFolder, "saves", "deep");
        string file = Path.Combine(folder, "a.txt");
        // Neither "saves" nor "deep" is created here, so the write has to make the missing folders
        // itself.
        Util.WriteBytes(file, "你好"u8.ToArray());
        Assert.True(Util.HaveFile(file) && Util.HaveDirectory(folder));
        Assert.Equal("你好", Util.GetFileText(file));
        Util.DeleteFile(file);
        // The repeated delete finds no file and must pass quietly; the repeated folder delete
        // below checks the same.
        Util.DeleteFile(file);
        Assert.False(Util.HaveFile(file));
        Util.WriteBytes(file, [1]);
        Util.DeleteDirectory(Path.Combine(rig.Layout.DataFolder, "saves"), recursive: true);
        Util.DeleteDirectory(Path.Combine(rig.Layout.DataFolder, "saves"), recursive: true);
        Assert.False(Util.HaveDirectory(folder));
    }

    [Fact]
    public void Pictures_save_as_png_and_load_from_the_data_folder_before_the_packaged_assets()
    {
        using var rig = new ShellRig();
        GraphicsDevice.Install(new HeadlessGraphicsDevice());
        try
        {
            // The two pictures differ in size as well as colour, so the loaded width and height
            // tell which folder a picture came from.
            var red = new Texture2D(3, 2);
            red.SetPixels32(Enumerable.Repeat(new Color32(255, 0, 0, 255), 6).ToArray());
            var blue = new Texture2D(2, 2);
            blue.SetPixels32(Enumerable.Repeat(new Color32(0, 0, 255, 255), 4).ToArray());
            Util.SaveTexture2D(Path.Combine(rig.Layout.DataFolder, "pics/one.png"), red);
            Util.SaveTexture2D(Path.Combine(rig.Layout.PackagedAssetsFolder, "pics/one.png"), blue);
            Util.SaveTexture2D(Path.Combine(rig.Layout.PackagedAssetsFolder, "pics/two.png"), blue);
            // A null texture is skipped without an error, and no file is left behind.
            Util.SaveTexture2D(Path.Combine(rig.Layout.DataFolder, "none.png"), null);
            Assert.False(File.Exists(Path.Combine(rig.Layout.DataFolder, "none.png")));

            var one = Util.LoadTexture2D("pics/one.png", readOnly: false)!;
            Assert.Equal((3, 2, TextureFormat.ARGB32, false, true), (one.Width, one.Height, one.Format, one.HasMipmaps, one.IsReadable));
            Assert.Equal(new Color32(255, 0, 0, 255), one.GetPixels32()[0]);
            var two = Util.LoadTexture2D("pics/two.png", readOnly: true)!;
            Assert.Equal((2, 2, false), (two.Width, two.Height, two.IsReadable));
            // A path found in neither folder gives null.
            Assert.Null(Util.LoadTexture2D("pics/three.png", readOnly: true));

            var canvas = new RenderTexture(4, 4);
            RenderTexture.Active = canvas;
            GL.Clear(false, true, new Color(0, 1, 0, 1));
            RenderTexture.Active = null;
            // The rectangle covers x 1 to 3 and y 1 to 4, so it lies inside the 4 by 4 canvas and
            // each copied pixel must be the clear colour.
            var part = Util.RenderTextureToTexture2D(canvas, new Rect(1, 1, 2, 3))!;
            Assert.Equal((2, 3, TextureFormat.ARGB32), (part.Width, part.Height, part.Format));
            Assert.All(part.GetPixels32(), p => Assert.Equal(new Color32(0, 255, 0, 255), p));
            // Reading the canvas must leave the active target as it was, which is null since the
            // clear above.
            Assert.Null(RenderTexture.Active);
            Assert.Null(Util.RenderTextureToTexture2D(null, new Rect(0, 0, 1, 1)));

            string saved = Path.Combine(rig.Layout.DataFolder, "canvas/whole.png");
            Util.SaveRenderTexture(saved, canvas);
            Util.SaveRenderTexture(saved + ".none", null);
            var back = Texture2D.FromImage(File.ReadAllBytes(saved))!;
            Assert.Equal((4, 4, new Color32(0, 255, 0, 255)), (back.Width, back.Height, back.GetPixels32()[5]));
            Assert.False(File.Exists(saved + ".none"));
        }
        finally
        {
            // The installed device outlives the test body, so it is removed even when an assertion
            // fails.
            GraphicsDevice.Install(null);
        }
    }

    [Fact]
    public void Without_a_lua_runtime_CallMethod_answers_null_and_ClearMemory_still_unloads_what_no_one_holds()
    {
        using var rig = new ShellRig();
        TestSounds.UseBuiltins(rig.Host.Engine, Path.Combine(rig.Root, "builtin"), new Dictionary<string, double> { ["Sound/click"] = 0.1 });
        var builtins = Content.ContentLibrary.Of(rig.Host.Engine).Builtins!;
        var clip = builtins.Load<Audio.AudioClip>("Sound/click")!;
        // The only load is given back first, because ClearMemory unloads just what has no holder
        // left.
        builtins.Release(clip);
        Assert.Null(Util.CallMethod("Game", "Start", 1));
        Util.ClearMemory();
        Assert.True(clip.IsDestroyed);
        Assert.True(Util.CheckEnvironment());
        Assert.Equal(0, Util.CheckRuntimeFile());
        Assert.False(Util.IsMobile() || Util.IsAndroid() || Util.IsIOS() || Util.IsEditor());
    }
}
