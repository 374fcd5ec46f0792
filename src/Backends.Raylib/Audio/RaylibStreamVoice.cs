using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pinwheel.Backends.Raylib.Audio;

/// <summary>A clip decoded while it plays: a raylib music stream of its own over the clip's pinned bytes.</summary>
sealed class RaylibStreamVoice : RaylibVoice
{
    Music _music;

    RaylibStreamVoice(RaylibClipData data, Music music) : base(data) => _music = music;

    public static RaylibStreamVoice? Create(RaylibClipData data, bool looping)
    {
        if (data.OpenStream() is not { } music) return null;
        music.Looping = looping;
        return new RaylibStreamVoice(data, music);
    }

    public override bool IsRunning => IsMusicStreamPlaying(_music);

    public override void Play(double seconds)
    {
        StopMusicStream(_music);
        PlayMusicStream(_music);
        if (seconds > 0) SeekMusicStream(_music, (float)seconds);
    }

    public override void Pause() => PauseMusicStream(_music);
    public override void Resume() => ResumeMusicStream(_music);
    public override void Stop() => StopMusicStream(_music);
    public override void SetVolume(float volume) => SetMusicVolume(_music, volume);
    public override void SetPitch(float pitch) => SetMusicPitch(_music, pitch);
    public override void SetPan(float pan) => SetMusicPan(_music, RaylibPan(pan));
    // The stream reads the flag from the value passed to each update.
    public override void SetLooping(bool looping) => _music.Looping = looping;
    public override void Update() => UpdateMusicStream(_music);

    protected override void Unload()
    {
        StopMusicStream(_music);
        UnloadMusicStream(_music);
    }
}
