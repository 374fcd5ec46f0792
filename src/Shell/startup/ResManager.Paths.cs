namespace Pinwheel.Shell;

public sealed partial class ResManager
{
    // Worked out at each use: the folders are those of the process's layout now.
    static ShellPaths Paths => ShellPaths.Current;

    /// <summary>Base URL of the shipped files for the URL reader (on Android a "jar:file://" URL), ending in "/".</summary>
    public static string streamingAssetPath => Paths.StreamingAssetPath;
    /// <summary>"file://" + data folder + "/".</summary>
    public static string persistentDataPath => Paths.PersistentDataPath;
    /// <summary>"file://" + cache folder + "/".</summary>
    public static string temporaryCachePath => Paths.TemporaryCachePath;
}
