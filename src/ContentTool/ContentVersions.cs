using System.Globalization;

namespace Pinwheel.ContentTool;

/// <summary>
/// The later versions of a content source. "versions/N/" holds only the sources that version N changes or adds, laid
/// out as the source itself ("versions/2/mainapp/bundles/mainapp_menu/background.picture.json"); version N is the
/// source with every overlay up to N laid over it in order. The source itself is the first version, numbered by its
/// wrapVersion, so authors editing the games and the one preparing the next version touch different files.
/// </summary>
public static class ContentVersions
{
    public const string Folder = "versions";

    /// <summary>What belongs to the installation rather than to the server's versions, so an overlay may not hold it.</summary>
    static readonly string[] InstallationOnly = [ContentSource.ConfigFile, ContentSource.BuiltinFolder];

    /// <summary>The overlays of the source, lowest version first; each must be numbered above <paramref name="firstVersion"/>.</summary>
    public static IReadOnlyList<(int Number, string Folder)> Find(string sourceRoot, int firstVersion)
    {
        string folder = Path.Combine(sourceRoot, Folder);
        if (!Directory.Exists(folder)) return [];
        var found = new List<(int, string)>();
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
        {
            string name = Path.GetFileName(entry);
            if (name.StartsWith('.')) continue;
            string at = $"{Folder}/{name}";
            if (!Directory.Exists(entry) || !int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int number)
                || number.ToString(CultureInfo.InvariantCulture) != name)
                throw new ContentBuildException(at, $"{Folder}/ holds one folder per later version, named by its number (such as {Folder}/{firstVersion + 1}/)");
            if (number <= firstVersion)
                throw new ContentBuildException(at, $"a later version is numbered above the source's own version {firstVersion}");
            foreach (var reserved in InstallationOnly)
                if (Path.Exists(Path.Combine(entry, reserved)))
                    throw new ContentBuildException($"{at}/{reserved}", "belongs to the installation, which every version shares; a version changes packages only");
            found.Add((number, entry));
        }
        return found.OrderBy(v => v.Item1).ToList();
    }

    /// <summary>
    /// A folder holding the source with the overlays laid over it in order (later files replace earlier ones of the
    /// same path); the caller deletes it.
    /// </summary>
    public static string LayOut(string sourceRoot, IEnumerable<string> overlays)
    {
        string merged = Directory.CreateTempSubdirectory("pinwheel-content-version-").FullName;
        try
        {
            CopyInto(sourceRoot, merged, skipTopLevel: Folder);
            foreach (var overlay in overlays) CopyInto(overlay, merged, skipTopLevel: null);
            return merged;
        }
        catch
        {
            Directory.Delete(merged, recursive: true);
            throw;
        }
    }

    /// <summary>Where a file of a laid-out version came from, for messages: the overlay that holds it last, or the source.</summary>
    public static string SourcePathOf(string relative, IEnumerable<(int Number, string Folder)> overlays) =>
        overlays.LastOrDefault(o => File.Exists(Path.Combine(o.Folder, relative))) is { Folder: not null } from
            ? $"{Folder}/{from.Number}/{relative}"
            : relative;

    static void CopyInto(string from, string to, string? skipTopLevel)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            string[] parts = relative.Split(Path.DirectorySeparatorChar);
            if (parts[0] == skipTopLevel || parts.Any(p => p.StartsWith('.'))) continue;
            string target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
