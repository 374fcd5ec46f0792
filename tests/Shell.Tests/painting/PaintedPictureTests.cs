/*
 * Saves a small painted render texture as a PNG and checks the file, its path and the report that
 * a named scene object receives. A second save, with a folder name that climbs out of the album,
 * must return null, report failure and create no folder.
 */
using Pinwheel.IO;
using Pinwheel.Rendering;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Painting;

[Collection(ProcessStateCollection.Name)]
public class PaintedPictureTests
{
    [Fact]
    public void A_painted_canvas_is_saved_once_as_a_png_below_the_data_folders_album_and_reported()
    {
        using var rig = new ShellRig();
        var receiver = new SceneObject("Page").AddComponent<SaveReceiver>();
        using var canvas = new RenderTexture(6, 4);
        // GL.Clear fills the active target, so the canvas is made active for the clear and
        // released afterwards.
        RenderTexture.Active = canvas;
        GL.Clear(true, true, new Color(0, 0, 1, 1));
        RenderTexture.Active = null;

        string? saved = PaintedPicture.SaveToAlbum(canvas, "Colouring", "Page");
        Assert.NotNull(saved);
        Assert.StartsWith(Path.Combine(Folders.DataFolder, PaintedPicture.DesktopAlbumFolder, "Colouring") + "/", saved);
        // Decoding the file shows that the size and the far corner pixel (5, 3) came through the
        // save.
        var picture = Texture2D.FromImage(File.ReadAllBytes(saved))!;
        Assert.Equal((6, 4), (picture.Width, picture.Height));
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)picture.GetPixel(5, 3));
        rig.Host.Step();
        Assert.Equal(["OnSaveImageSuccessed"], receiver.Heard);

        Assert.Null(PaintedPicture.SaveToAlbum(canvas, "../../outside", "Page"));
        rig.Host.Step();
        Assert.Equal(["OnSaveImageSuccessed", "OnSaveImageFailed"], receiver.Heard);
        Assert.False(Directory.Exists(Path.Combine(Folders.DataFolder, "..", "outside")));
    }

    /// <summary>
    /// Sits on the object called "Page", the name each save passes as its third argument, and
    /// records which report arrives.
    /// </summary>
    sealed class SaveReceiver : Behaviour
    {
        public readonly List<string> Heard = [];
        public void OnSaveImageSuccessed(string _) => Heard.Add("OnSaveImageSuccessed");
        public void OnSaveImageFailed(string _) => Heard.Add("OnSaveImageFailed");
    }
}
