/*
 * Plays nothing and keeps a record instead: CreateVoice hands out a Voice bound to this device,
 * and the voices append their events to the device's one Journal, so order can be checked across
 * voices. Volume, pitch, pan and master volume keep just the last value set and leave no journal
 * line. Voices stay in Voices after disposal; Live filters them out.
 */
using Pinwheel.Audio;

namespace Pinwheel.Tests.Audio;

/// <summary>A device that writes down what the engine tells it, to check what reaches a sound output.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public List<string> Journal { get; } = new();
    public List<Voice> Voices { get; } = new();
    /// <summary>
    /// Starts at -1, so a master volume never set differs from one set to 0.
    /// </summary>
    public float Master { get; private set; } = -1;
    public bool Disposed { get; private set; }

    public string Name => "recording";
    public float MasterVolume { set => Master = value; }

    public IAudioVoice CreateVoice(AudioClip clip, bool looping)
    {
        var voice = new Voice(this, clip.Name, looping);
        Voices.Add(voice);
        Journal.Add($"create {clip.Name}{(looping ? " loop" : "")}");
        return voice;
    }

    public void ReleaseClip(AudioClip clip) => Journal.Add($"release {clip.Name}");
    public void Update(double realtimeSeconds) { }
    public void Dispose() => Disposed = true;

    /// <summary>
    /// Evaluated anew on each enumeration, so it follows later disposals.
    /// </summary>
    public IEnumerable<Voice> Live => Voices.Where(v => !v.Disposed);

    public sealed class Voice(RecordingAudioDevice device, string clip, bool looping) : IAudioVoice
    {
        public string Clip { get; } = clip;
        public bool Looping { get; private set; } = looping;
        public float Volume { get; private set; } = -1;
        public float Pitch { get; private set; } = -1;
        public float Pan { get; private set; } = float.NaN;
        public bool Disposed { get; private set; }
        /// <summary>
        /// Follows Play, Resume, Pause and Stop alone: no clock ends a clip here, so a one-shot
        /// voice keeps running until told otherwise.
        /// </summary>
        public bool IsRunning { get; private set; }

        void Note(string what) => device.Journal.Add($"{Clip} {what}");

        public void Play(double seconds) { IsRunning = true; Note($"play {seconds:0.###}"); }
        public void Pause() { IsRunning = false; Note("pause"); }
        public void Resume() { IsRunning = true; Note("resume"); }
        public void Stop() { IsRunning = false; Note("stop"); }
        public void SetVolume(float volume) => Volume = volume;
        public void SetPitch(float pitch) => Pitch = pitch;
        public void SetPan(float pan) => Pan = pan;
        public void SetLooping(bool looping) { Looping = looping; Note($"loop {looping}"); }
        public void Dispose() { Disposed = true; Note("dispose"); }
    }
}
