using Pinwheel.Content;
using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// Text resources shipped with the app, found by name ("pluginmanager_en"): the file NAME + ".txt" in the
/// installation's "Resources" folder. Until the resource manager serves built-in resources, this is where the
/// shell's own few texts come from.
/// </summary>
public static class TextResources
{
    public const string FolderName = "Resources";

    /// <returns>The text asset, or null when the app ships none of that name.</returns>
    public static TextAsset? Load(string name)
    {
        if (!SafePath.TryCombine(Folders.ApplicationDataFolder + "/" + FolderName, name + ".txt", out string path) || !File.Exists(path)) return null;
        return new TextAsset(name, File.ReadAllBytes(path));
    }
}
