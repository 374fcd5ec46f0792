namespace Pinwheel.Audio;

/// <summary>
/// Where sound is heard from (usually on the camera): placed sources are attenuated and panned relative to
/// the first enabled listener; without one they play unplaced. The statics are the listener's global volume
/// and pause for the engine of the calling thread.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The volume over all sound, 0 to 1.</summary>
    public static float Volume
    {
        get => Current.Volume;
        set => Current.Volume = value;
    }

    /// <summary>Pauses and resumes every source at once (adverts pause the game's sound this way).</summary>
    public static bool Paused
    {
        get => Current.Paused;
        set => Current.Paused = value;
    }

    static AudioSystem Current => AudioSystem.Of(Engine.Current ?? throw new InvalidOperationException("no engine runs on this thread"));

    protected override void OnEnable() => AudioSystem.Of(SceneObject.Engine).AddListener(this);

    protected override void OnDisable() => SceneObject.Engine.GetSystem<AudioSystem>()?.RemoveListener(this);
}
