using Pinwheel.Audio;

namespace Pinwheel.Lua;

public static partial class EngineBindings
{
    /// <summary>
    /// Clips (what their headers say), sources (play, delay, pause, stop, volume, pitch, loop, placement, the play
    /// position) and one-shot sounds at a point, and the listener with the global volume and pause. Out of reach:
    /// the audio system and its device.
    /// </summary>
    public static LuaBindings AddAudio(this LuaBindings bindings) => bindings
        .Add<AudioClip>()
        .Add<AudioClipLoading>()
        .Add<AudioFormat>()
        .Add<AudioSource>()
        .Add<AudioListener>();
}
