/*
 * Turns a fontconfig pattern into the path of one font file by calling the native library
 * directly. Match does the whole query under one lock: Ready loads the configuration on first use,
 * then the pattern is parsed, completed and matched, and the file path is read from the result.
 * The loaded configuration and the failure flag are shared by all calls and last as long as the
 * process. Native patterns are freed on every way out, so callers only ever receive a managed
 * string or null.
 */
using System.Runtime.InteropServices;

namespace Pinwheel.Backends.Raylib.Text;

/// <summary>
/// Finds font files through the system's fontconfig library (libfontconfig.so.1): the best match for a
/// pattern such as "sans-serif:weight=200", or for one that must cover a character. Only single-font files
/// are returned (raylib cannot read collections). Without the library every query answers null.
/// </summary>
static partial class Fontconfig
{
    const string Lib = "libfontconfig.so.1";
    const int MatchPattern = 0, ResultMatch = 0;

    /// <summary>
    /// Guards _config and _unavailable as well as the native calls, since fonts can be made on a
    /// worker thread while another thread asks for one.
    /// </summary>
    static readonly Lock Gate = new();
    static IntPtr _config;
    static bool _unavailable;

    [LibraryImport(Lib)] private static partial IntPtr FcInitLoadConfigAndFonts();
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr FcNameParse(string name);
    [LibraryImport(Lib)] private static partial int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);
    [LibraryImport(Lib)] private static partial void FcDefaultSubstitute(IntPtr pattern);
    [LibraryImport(Lib)] private static partial IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial int FcPatternGetString(IntPtr pattern, string name, int n, out IntPtr value);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial int FcPatternGetInteger(IntPtr pattern, string name, int n, out int value);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial int FcPatternAddCharSet(IntPtr pattern, string name, IntPtr charset);
    [LibraryImport(Lib)] private static partial void FcPatternDestroy(IntPtr pattern);
    [LibraryImport(Lib)] private static partial IntPtr FcCharSetCreate();
    [LibraryImport(Lib)] private static partial int FcCharSetAddChar(IntPtr charset, uint codepoint);
    [LibraryImport(Lib)] private static partial void FcCharSetDestroy(IntPtr charset);

    /// <summary>The file of the best match for a fontconfig pattern, or null.</summary>
    public static string? Match(string pattern, int coveringCodepoint = -1)
    {
        lock (Gate)
        {
            if (!Ready()) return null;
            var p = FcNameParse(pattern);
            if (p == IntPtr.Zero) return null;
            try
            {
                // Zero and above count as a character; the default of -1 leaves the pattern
                // without a charset.
                if (coveringCodepoint >= 0)
                {
                    var charset = FcCharSetCreate();
                    FcCharSetAddChar(charset, (uint)coveringCodepoint);
                    FcPatternAddCharSet(p, "charset", charset);
                    // The pattern holds its own reference to the charset, so ours is released
                    // here.
                    FcCharSetDestroy(charset);
                }
                // Fontconfig expects both substitutions before a match: the configuration's rules
                // first (aliases such as sans-serif), then defaults for whatever is still unset.
                FcConfigSubstitute(_config, p, MatchPattern);
                FcDefaultSubstitute(p);
                var match = FcFontMatch(_config, p, out int result);
                if (match == IntPtr.Zero) return null;
                try
                {
                    if (result != ResultMatch || FcPatternGetString(match, "file", 0, out var file) != ResultMatch) return null;
                    // A missing index passes as 0. Any other value selects something beyond the
                    // file's first face, which a path alone cannot express.
                    if (FcPatternGetInteger(match, "index", 0, out int index) == ResultMatch && index != 0) return null;
                    // The string belongs to the match, so it is copied before the finally block
                    // destroys that pattern.
                    var path = Marshal.PtrToStringUTF8(file);
                    // The first face of a collection also has index 0, so collections are
                    // recognised by extension too.
                    return path is null || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otc", StringComparison.OrdinalIgnoreCase) ? null : path;
                }
                finally { FcPatternDestroy(match); }
            }
            finally { FcPatternDestroy(p); }
        }
    }

    /// <summary>
    /// Call with Gate held. The first outcome is kept: a failed load is not tried again, so the
    /// warning appears at most once.
    /// </summary>
    static bool Ready()
    {
        if (_unavailable) return false;
        if (_config != IntPtr.Zero) return true;
        try { _config = FcInitLoadConfigAndFonts(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            Log.Warning("TEXT", $"fontconfig is not available ({e.Message}); system fonts cannot be found");
            return false;
        }
        _unavailable = _config == IntPtr.Zero;
        return !_unavailable;
    }
}
