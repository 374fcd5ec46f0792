namespace Pinwheel.Shell;

public partial class ResManager
{
    static ShellPaths? _paths;
    static ShellPaths Paths => _paths ??= ShellPaths.Current;

    /// <summary>Base URL of the shipped files for the URL reader (on Android a "jar:file://" URL), ending in "/".</summary>
    public static string streamingAssetPath => Paths.StreamingAssetPath;
    /// <summary>"file://" + data folder + "/".</summary>
    public static string persistentDataPath => Paths.PersistentDataPath;
    /// <summary>"file://" + cache folder + "/".</summary>
    public static string temporaryCachePath => Paths.TemporaryCachePath;
}
