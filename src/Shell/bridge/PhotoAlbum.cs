using System.Globalization;
using Pinwheel.IO;
using Pinwheel.Platform;

namespace Pinwheel.Shell;

/// <summary>Saving a picture into the device's photo album, shared by the internal and the share facades.</summary>
static class PhotoAlbum
{
    public const string SavedMessage = "OnSaveImageSuccessed";
    public const string FailedMessage = "OnSaveImageFailed";

    /// <summary>Saves the picture (below the device's storage root unless another root is given), then tells the scene object named <paramref name="reportTo"/> (if any) how it went.</summary>
    /// <returns>The full path of the written file, or null when the save failed.</returns>
    public static string? SaveAndReport(byte[]? imageBytes, string? folder, string reportTo, string? root = null)
    {
        string? path = Save(imageBytes, folder, root ?? ZVKInternalAdapter.Instance.getSDCardPath());
        if (!string.IsNullOrEmpty(reportTo) && SceneObject.Find(reportTo) is { } receiver)
        {
            if (path is not null) receiver.SendMessage(SavedMessage, "saved successfully");
            else receiver.SendMessage(FailedMessage, "saved failed");
        }
        return path;
    }

    /// <summary>
    /// Writes the bytes to storage root + "/" + folder + "/" + local time "yyyyMMddHHmmss" + ".png" (a second picture
    /// in the same second gets "_2", "_3"... before ".png") and has the album pick the file up. Input/output errors fail the save; errors of the native side reach the caller.
    /// </summary>
    static string? Save(byte[]? imageBytes, string? folder, string? root)
    {
        if (imageBytes is null || string.IsNullOrEmpty(root)) return null;
        try
        {
            string directory = root + "/" + folder;
            if (!IsInside(root, directory))
            {
                Log.Warning($"saving a picture: the folder \"{folder}\" lies outside the storage root");
                return null;
            }
            string file = FreeName(directory + "/" + PlatformInfo.LocalNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
            FileSystem.WriteAllBytes(file, imageBytes);
            ZVKInternalAdapter.Instance.refreshDCIM(file);
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"saving a picture into \"{folder}\" failed: {ex.Message}");
            return null;
        }
    }

    // Two saves in one second must not overwrite the first picture.
    static string FreeName(string stem)
    {
        string file = stem + ".png";
        for (int n = 2; FileSystem.FileExists(file); n++) file = $"{stem}_{n}.png";
        return file;
    }

    // The folder comes from the game logic; it must not climb out of the storage root.
    static bool IsInside(string root, string directory)
    {
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory));
        return full == fullRoot || full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
