using System.Runtime.InteropServices;

namespace Pinwheel.Backends.Raylib.Audio;

/// <summary>
/// ALSA prints every failed probe of a missing card to standard error, about 35 lines before raylib gives up;
/// the app reports the outcome itself, so the library's own error output is switched off before the device opens.
/// </summary>
static class AlsaErrorOutput
{
    // ALSA's handler is variadic (file, line, function, err, fmt, ...); a handler that ignores every argument may
    // take the fixed ones only.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void ErrorHandler(nint file, int line, nint function, int error, nint format);

    static readonly ErrorHandler Ignore = (_, _, _, _, _) => { };

    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(nint handler);

    static bool _quiet;

    /// <summary>Once per process; nothing happens where there is no ALSA.</summary>
    public static void Quiet()
    {
        if (_quiet || !OperatingSystem.IsLinux()) return;
        _quiet = true;
        try
        {
            snd_lib_error_set_handler(Marshal.GetFunctionPointerForDelegate(Ignore));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
