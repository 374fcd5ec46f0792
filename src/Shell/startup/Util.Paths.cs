namespace Pinwheel.Shell;

public static partial class Util
{
        /// <summary>On a phone the data folder + "/", elsewhere the packaged-assets folder + "/".</summary>
    public static string DataPath => ShellPaths.Current.DataPath;

    /// <summary>The installation's content: a "jar:file://" URL on Android, "/Raw/" on iOS, the folder itself elsewhere.</summary>
    public static string AppContentPath() => ShellPaths.Current.AppContentPath;

    /// <summary>The URL form of <see cref="DataPath"/> ("file:///" + it on a phone; the packaged assets elsewhere).</summary>
    public static string GetRelativePath() => ShellPaths.Current.RelativePath;
}
