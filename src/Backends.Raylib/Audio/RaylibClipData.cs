using System.Runtime.InteropServices;
using Pinwheel.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pinwheel.Backends.Raylib.Audio;

/// <summary>
/// What the device holds for one clip: the decoded sound (made on first use by a sound voice) and a pinned
/// copy of the encoded bytes (made on first use by a stream voice; raylib's streams read it while they play).
/// A clip raylib cannot decode is reported once and plays silently.
/// </summary>
sealed unsafe class RaylibClipData(AudioClip clip) : IDisposable
{
    // Raylib picks its decoder by a file extension, as a C string.
    readonly byte[] _extension = System.Text.Encoding.ASCII.GetBytes(clip.Format.Extension() + "\0");
    Sound _sound;
    bool _soundLoaded;
    byte[]? _pinned;
    bool _failed;

    public AudioClip Clip { get; } = clip;
    public int VoiceCount { get; set; }
    public double IdleSince { get; set; }

    /// <summary>The decoded sound, or null when raylib cannot decode the clip.</summary>
    public Sound? DecodedSound()
    {
        if (_soundLoaded) return _sound;
        if (_failed) return null;
        var wave = LoadWave(Clip.EncodedBytes);
        if (!IsWaveValid(wave)) return Fail<Sound>("its data");
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (!IsSoundValid(sound)) return Fail<Sound>("a sound for it");
        _sound = sound;
        _soundLoaded = true;
        return _sound;
    }

    /// <summary>A decoded copy of the clip from <paramref name="frame"/> on, for starting part-way (raylib's sounds cannot seek).</summary>
    public Sound? DecodedSoundFrom(long frame)
    {
        var wave = LoadWave(Clip.EncodedBytes);
        if (!IsWaveValid(wave)) return Fail<Sound>("its data");
        int end = (int)wave.SampleCount;
        if (frame > 0 && frame < end) WaveCrop(&wave, (int)frame, end);
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        return IsSoundValid(sound) ? sound : Fail<Sound>("a sound for it");
    }

    /// <summary>A new music stream over the pinned bytes, or null when raylib cannot open it.</summary>
    public Music? OpenStream()
    {
        if (_failed) return null;
        if (_pinned is null)
        {
            _pinned = GC.AllocateArray<byte>(Clip.EncodedBytes.Length, pinned: true);
            Clip.EncodedBytes.CopyTo(_pinned);
        }
        Music music;
        fixed (byte* extension = _extension)
            music = LoadMusicStreamFromMemory((sbyte*)extension, (byte*)Marshal.UnsafeAddrOfPinnedArrayElement(_pinned, 0), _pinned.Length);
        return IsMusicValid(music) ? music : Fail<Music>("a stream for it");
    }

    Wave LoadWave(ReadOnlySpan<byte> bytes)
    {
        fixed (byte* extension = _extension)
        fixed (byte* data = bytes)
            return LoadWaveFromMemory((sbyte*)extension, data, bytes.Length);
    }

    T? Fail<T>(string what) where T : struct
    {
        if (!_failed) Log.Error(AudioSystem.LogCategory, $"raylib could not decode {what}: clip '{Clip.Name}' ({Clip.Format}, {Clip.EncodedBytes.Length} bytes) plays silently");
        _failed = true;
        return null;
    }

    public void Dispose()
    {
        if (_soundLoaded) UnloadSound(_sound);
        _soundLoaded = false;
        _pinned = null;
    }
}
