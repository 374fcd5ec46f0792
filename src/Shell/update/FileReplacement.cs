using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// Replacing a final file in the data folder in one step (a rename over it), so it is never found half written or
/// missing; a failure is logged and reported, not thrown.
/// </summary>
internal static class FileReplacement
{
    public const string TemporarySuffix = "_";

    /// <summary>Moves <paramref name="source"/> over <paramref name="destination"/>.</summary>
    public static bool TryMove(string source, string destination)
    {
        try
        {
            FileSystem.MoveFile(source, destination);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("AppUpdateAndDownload>> cannot move " + source + " into place: " + ex.Message);
            return false;
        }
    }

    /// <summary>Writes <paramref name="text"/> beside <paramref name="path"/>, on the disk, and moves it over.</summary>
    public static bool TryWriteText(string path, string text)
    {
        string temporary = path + TemporarySuffix;
        try
        {
            // On the disk before the rename, so a crash never leaves the name pointing at an empty file.
            FileSystem.WriteAllBytes(temporary, new System.Text.UTF8Encoding(false).GetBytes(text), flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("AppUpdateAndDownload>> cannot write " + path + ": " + ex.Message);
            FileSystem.DeleteFile(temporary);
            return false;
        }
        return TryMove(temporary, path);
    }
}
