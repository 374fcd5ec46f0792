namespace Pinwheel.IO;

/// <summary>The process's preferences store: "preferences.json" in the data folder, opened on first use.</summary>
public static class Preferences
{
    public const string FileName = "preferences.json";
    /// <summary>What a save that a crash ended may leave beside the file.</summary>
    public const string TemporaryFileName = FileName + PreferencesStore.TemporarySuffix;

    static PreferencesStore? _store;

    public static PreferencesStore Store => _store ??= Open(Path.Combine(Folders.DataFolder, FileName));

    /// <summary>Makes <paramref name="store"/> the process's store (start-up, tests).</summary>
    public static void Use(PreferencesStore store) => _store = store;

    /// <summary>Forgets the store without saving it; the next use opens the data folder's file again (<see cref="ProcessState.Reset"/>).</summary>
    internal static void Reset() => _store = null;

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A damaged file is kept beside it as path + ".bad" for a person to
    /// look at, logged, and replaced by an empty store, so the app still starts.
    /// </summary>
    public static PreferencesStore Open(string path)
    {
        try
        {
            return new PreferencesStore(path);
        }
        catch (InvalidDataException e)
        {
            Log.Warning("PREFS", $"{e.Message}; kept as {path}.bad, starting with empty preferences");
            File.Move(path, path + ".bad", overwrite: true);
            return new PreferencesStore(path);
        }
    }
}
