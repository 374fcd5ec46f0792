/*
 * Plays one clip through raylib, starting on an alias that shares the samples held by
 * RaylibClipData. Play with an offset swaps in a privately owned decoded copy, and the next Play
 * or Unload drops it again. Volume, pitch and pan are remembered here because each raylib sound
 * carries its own settings, and Update restarts loops once per frame.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pinwheel.Backends.Raylib.Audio;

/// <summary>
/// A decoded clip played through an alias of the clip's sound. Starting part-way plays a decoded copy from
/// that point instead, since raylib's sounds cannot seek; a loop restarts when the sound ends.
/// </summary>
sealed class RaylibSoundVoice : RaylibVoice
{
    readonly Sound _alias;
    Sound _current;
    bool _currentIsCopy;
    bool _looping;
    /// <summary>
    /// Tells a sound that ran out from one that was paused or stopped, so Update restarts only the
    /// former.
    /// </summary>
    bool _shouldRun;
    float _volume = 1, _pitch = 1, _pan;

    RaylibSoundVoice(RaylibClipData data, Sound alias) : base(data)
    {
        _alias = alias;
        _current = alias;
    }

    public static RaylibSoundVoice? Create(RaylibClipData data) =>
        data.DecodedSound() is { } sound ? new RaylibSoundVoice(data, LoadSoundAlias(sound)) : null;

    public override bool IsRunning => IsSoundPlaying(_current);

    public override void Play(double seconds)
    {
        StopSound(_current);
        DropCopy();
        // 1.5 seconds at 44100 Hz gives frame 66150. When no copy can be decoded, the alias plays
        // from the start.
        long frame = (long)(seconds * Data.Clip.Frequency);
        if (frame > 0 && Data.DecodedSoundFrom(frame) is { } part)
        {
            _current = part;
            _currentIsCopy = true;
        }
        SetSoundVolume(_current, _volume);
        SetSoundPitch(_current, _pitch);
        SetSoundPan(_current, RaylibPan(_pan));
        PlaySound(_current);
        _shouldRun = true;
    }

    public override void Pause()
    {
        PauseSound(_current);
        _shouldRun = false;
    }

    public override void Resume()
    {
        ResumeSound(_current);
        _shouldRun = true;
    }

    public override void Stop()
    {
        StopSound(_current);
        _shouldRun = false;
    }

    public override void SetVolume(float volume) => SetSoundVolume(_current, _volume = volume);
    public override void SetPitch(float pitch) => SetSoundPitch(_current, _pitch = pitch);
    public override void SetPan(float pan) => SetSoundPan(_current, RaylibPan(_pan = pan));
    public override void SetLooping(bool looping) => _looping = looping;

    public override void Update()
    {
        if (_looping && _shouldRun && !IsSoundPlaying(_current)) Play(0);
    }

    void DropCopy()
    {
        if (!_currentIsCopy) return;
        UnloadSound(_current);
        _current = _alias;
        _currentIsCopy = false;
    }

    protected override void Unload()
    {
        StopSound(_current);
        // The copy goes first, which makes the alias current again before it is unloaded.
        DropCopy();
        UnloadSoundAlias(_alias);
    }
}
