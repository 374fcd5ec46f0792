using Pinwheel.Audio;
using Pinwheel.Input;
using Pinwheel.Rendering;

namespace Pinwheel.Boot;

/// <summary>
/// What the app draws, sounds and reads input through. <paramref name="Present"/> is the window's own system (it shows
/// the finished frame); without a window there is nothing to show and it is null.
/// </summary>
public sealed record BootDevices(IInputSource Input, IAudioDevice Audio, IGraphicsDevice Graphics, EngineSystem? Present = null)
{
    /// <summary>No window: scripted input (idle unless a test drives it), no sound, a screen that keeps no drawing.</summary>
    public static BootDevices Null(int width, int height) =>
        new(new ScriptedInputSource(), new NullAudioDevice("headless"), new HeadlessGraphicsDevice(width, height));
}
