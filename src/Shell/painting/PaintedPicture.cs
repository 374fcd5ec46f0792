using Pinwheel.IO;
using Pinwheel.Platform;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// A painted canvas as a picture file: read back from the GPU once, encoded as PNG, and saved into the photo album
/// (on a device through the native side; on the desktop below the data folder's "Album" folder).
/// </summary>
public static class PaintedPicture
{
    public const string DesktopAlbumFolder = "Album";

    /// <summary>The canvas as PNG bytes, rows top first as the picture is seen.</summary>
    public static byte[] EncodeToPNG(RenderTexture canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var picture = new Texture2D(canvas.Width, canvas.Height);
        try
        {
            picture.LoadRawTextureData(canvas.ReadPixels());
            return picture.EncodeToPng();
        }
        finally
        {
            EngineObject.DestroyImmediate(picture);
        }
    }

    /// <summary>
    /// Saves the canvas into the album's folder and tells the scene object named reportTo (if any) with
    /// "OnSaveImageSuccessed" or "OnSaveImageFailed".
    /// </summary>
    /// <returns>The written file, or null when the save failed.</returns>
    public static string? SaveToAlbum(RenderTexture canvas, string folder, string reportTo = "")
    {
        var png = EncodeToPNG(canvas);
        string? root = PlatformInfo.IsMobile ? null : Path.Combine(Folders.DataFolder, DesktopAlbumFolder);
        return PhotoAlbum.SaveAndReport(png, folder, reportTo, root);
    }
}
