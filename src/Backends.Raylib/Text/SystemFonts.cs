using Pinwheel.UI;

namespace Pinwheel.Backends.Raylib.Text;

/// <summary>
/// The fonts of the machine for UI text. <see cref="CreateDefault"/> builds one font from the system's
/// sans-serif face (found through fontconfig; on Debian DejaVu Sans from fonts-dejavu-core), completed by
/// whatever faces cover the characters it lacks (Chinese from fonts-droid-fallback), with the bold face of
/// the family. Without any system font it falls back to raylib's built-in font, with a warning.
/// </summary>
public static class SystemFonts
{
    public const string DefaultFamily = "sans-serif";

    /// <summary>Creates the default font and makes it <see cref="Font.Default"/> on the calling thread.</summary>
    /// <param name="systemFont">The system's font made beforehand by <see cref="CreateFromSystem"/> (on any thread); when
    /// null, the default font is made here, raylib's built-in one where the system has none.</param>
    /// <returns>The font, or null when not even the built-in font exists (no window opened yet).</returns>
    public static Font? InstallDefault(Font? systemFont = null)
    {
        var font = systemFont ?? CreateDefault();
        Font.Default = font;
        return font;
    }

    public static Font? CreateDefault() => Create(DefaultFamily);

    /// <summary>
    /// The font of the system's faces only, without the built-in fallback: it reads font files and asks fontconfig
    /// but touches no GL until it draws, so it can be made on a worker while the window opens. Null without a system font.
    /// </summary>
    public static Font? CreateFromSystem(string family = DefaultFamily) => CreateFromFiles(family, Fontconfig.Match);

    /// <param name="family">A fontconfig pattern naming the family ("sans-serif", "DejaVu Serif").</param>
    public static Font? Create(string family) => Create(family, Fontconfig.Match);

    /// <param name="family">A fontconfig pattern naming the family ("sans-serif", "DejaVu Serif").</param>
    /// <param name="findFontFile">Where font files come from: the file for a pattern, optionally one that must cover a
    /// character (-1: any), or null. <see cref="Create(string)"/> asks fontconfig.</param>
    public static Font? Create(string family, Func<string, int, string?> findFontFile)
    {
        if (CreateFromFiles(family, findFontFile) is { } font) return font;
        if (BuiltinFontRasterizer.Load() is { } builtin)
        {
            Log.Warning("TEXT", $"no system font found for '{family}'; text uses raylib's built-in font (Latin letters only)");
            return new Font("raylib built-in", builtin);
        }
        Log.Error("TEXT", $"no system font found for '{family}' and no built-in font is loaded (no window open); text is not drawn");
        return null;
    }

    static Font? CreateFromFiles(string family, Func<string, int, string?> findFontFile)
    {
        var primary = findFontFile($"{family}:lang=en", -1) is { } path ? FontFile.Open(path) : null;
        if (primary is null) return null;
        var bold = findFontFile($"{family}:lang=en:weight=200", -1) is { } boldPath ? FontFile.Open(boldPath) : null;
        var cjk = findFontFile(family, '中') is { } cjkPath && cjkPath != primary.Path ? FontFile.Open(cjkPath) : null;
        return new Font(family, new SystemFontRasterizer(primary, bold, family, findFontFile, cjk is null ? null : [cjk]));
    }
}
