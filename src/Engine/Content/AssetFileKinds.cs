namespace Pinwheel.Content;

/// <summary>How a content source file becomes an asset: its type name, its asset name and the extension kept with it.</summary>
public readonly record struct AssetFileKind(string TypeName, string AssetName, string Extension);

/// <summary>
/// The asset type of a source file, by its extension. An import-settings file beside a picture
/// ("a.png.import.json") may turn a texture into a sprite or a sprite sheet.
/// </summary>
public static class AssetFileKinds
{
    public const string ImportSettingsSuffix = ".import.json";

    // Longer suffixes first, so "x.template.json" is a template and not a text.
    static readonly (string Suffix, string Type)[] Kinds =
    [
        (".template.json", AssetTypeNames.Template),
        (".scene.json", AssetTypeNames.Scene),
        (".material.json", AssetTypeNames.Material),
        (".anim.json", AssetTypeNames.Animation),
        (".mesh.json", AssetTypeNames.Mesh),
        (".png", AssetTypeNames.Texture), (".jpg", AssetTypeNames.Texture), (".jpeg", AssetTypeNames.Texture),
        (".wav", AssetTypeNames.Audio), (".ogg", AssetTypeNames.Audio), (".mp3", AssetTypeNames.Audio),
        (".glsl", AssetTypeNames.Shader), (".shader", AssetTypeNames.Shader),
        (".txt", AssetTypeNames.Text), (".json", AssetTypeNames.Text), (".xml", AssetTypeNames.Text),
        (".csv", AssetTypeNames.Text), (".lua", AssetTypeNames.Text), (".bytes", AssetTypeNames.Text),
        (".bin", AssetTypeNames.Text),
    ];

    public static IEnumerable<string> KnownSuffixes => Kinds.Select(k => k.Suffix);

    /// <summary>The kind of a file name, or null for a name with no known suffix (and for import-settings files).</summary>
    public static AssetFileKind? Classify(string fileName)
    {
        if (IsImportSettings(fileName)) return null;
        foreach (var (suffix, type) in Kinds)
        {
            if (fileName.Length > suffix.Length && fileName.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
                return new AssetFileKind(type, fileName[..^suffix.Length], suffix.ToLowerInvariant());
        }
        return null;
    }

    public static bool IsImportSettings(string fileName) =>
        fileName.EndsWith(ImportSettingsSuffix, StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether import settings may change a file of this type into the other type.</summary>
    public static bool CanBecome(string fileType, string settingsType) =>
        fileType == settingsType || fileType == AssetTypeNames.Texture && settingsType is AssetTypeNames.Sprite or AssetTypeNames.SpriteSheet;
}
