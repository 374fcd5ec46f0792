using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// What a run that ended in the middle of its work (a kill, a power cut) left in the data folder, dealt with when the
/// updater starts, before anything else writes there: unpacks whose entries were all in and checked are finished,
/// the others removed (<see cref="PackageExtraction.RecoverLeftovers"/>), and the temporary copies of stored lists
/// and of the preferences are deleted, since no final name points at them and no later step would. A download's
/// temporary file beside a listed file is kept: the next pass over its package installs it when it is whole. One
/// log line says what was done.
/// </summary>
internal static class InterruptedRun
{
    const string ListSuffix = ".txt";

    public static void Recover(string dataFolder)
    {
        var done = new List<string>();
        string unpacking = PackageExtraction.RecoverLeftovers(dataFolder);
        if (unpacking.Length > 0) done.Add(unpacking);
        int removed = RemoveTemporaryCopies(dataFolder);
        if (removed > 0) done.Add($"removed {removed} temporary cop{(removed == 1 ? "y" : "ies")} of lists or preferences");
        if (done.Count > 0) Log.Message(AppUpdateAndDownloader.LogPrefix + "after an interrupted run: " + string.Join("; ", done));
    }

    /// <summary>
    /// Deletes "NAME.txt_" beside a package list "NAME.txt" at the data folder's root (or where the list is not there
    /// yet: a first list that was being written), and the preferences' temporary file.
    /// </summary>
    static int RemoveTemporaryCopies(string dataFolder)
    {
        int removed = 0;
        if (!FileSystem.FolderExists(dataFolder)) return 0;
        var leftovers = Directory.GetFiles(dataFolder, "*" + ListSuffix + FileReplacement.TemporarySuffix)
            .Append(Path.Combine(dataFolder, Preferences.TemporaryFileName));
        foreach (string file in leftovers)
        {
            if (DataFolderPaths.IsLink(file) || !File.Exists(file)) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning(AppUpdateAndDownloader.LogPrefix + "cannot remove the temporary file " + file + ": " + e.Message);
            }
        }
        return removed;
    }
}
