using System.Collections;
using System.Numerics;
using Pinwheel.Audio;
using Pinwheel.Content;
using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>Where the audio manager takes its clips from.</summary>
public enum LoadPath
{
    /// <summary>The installation's built-in resources, loaded at once.</summary>
    Resources = 0,
    /// <summary>Files of the data folder, else of the packaged assets, through the URL reader.</summary>
    StreamingAssets = 1,
}

/// <summary>
/// The games' sound: one background channel (the audio source on the manager's own object), music channels
/// addressed by a generated id or by their resource path, and one-shot sound effects. Volumes live in memory
/// only. Music that neither loops nor plays any more is swept up at the fixed step.
/// </summary>
public sealed class AudioManager : SingletonBehaviour<AudioManager>
{
    const float SilentVolume = 0.01f;

    public LoadPath loadPath = LoadPath.Resources;
    /// <summary>Folder prefix for calls whose <c>useSearchPath</c> is true.</summary>
    public string searchPath = "";

    AudioSource? _background;
    readonly Dictionary<string, AudioSource> _musicById = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioSource> _musicByPath = new(StringComparer.Ordinal);
    // Channels made without dontDestroy end with the scene that was current when they started.
    readonly HashSet<string> _sceneBoundIds = new(StringComparer.Ordinal);
    readonly List<string> _removals = new();

    public AudioManager() : base("[AudioManager]") { }

    /// <summary>The global listener volume, 0 to 1, over all sound.</summary>
    public float volume
    {
        get => AudioListener.Volume;
        set => AudioListener.Volume = value;
    }

    public float bgMusicVolume
    {
        get => BgmAudioSource.Volume;
        set => BgmAudioSource.Volume = value;
    }

    public AudioSource BgmAudioSource => _background ?? throw new InvalidOperationException("the audio manager has no background channel: it was not created on an active object");

    protected override void OnSingletonCreate()
    {
        _background = SceneObject.GetComponent<AudioSource>();
        if (_background is not null) return;
        _background = SceneObject.AddComponent<AudioSource>();
        _background.PlayOnEnable = false;
        _background.Loop = true;
    }

    public void PlaySoundEffect(string resourcePath, float volume = 1, float delay = 0, bool useSearchPath = false)
    {
        if (AudioListener.Volume < SilentVolume) return;
        string path = Prefix(useSearchPath) + resourcePath;
        if (loadPath == LoadPath.StreamingAssets)
        {
            StartTask(LoadClipFromFiles(path, clip =>
            {
                clip.Name = resourcePath;
                PlaySoundEffect(clip, volume, delay);
            }));
            return;
        }
        var builtin = LoadBuiltinClip(path);
        if (builtin is null)
        {
            Log.Warning("Sound not found: " + resourcePath);
            return;
        }
        builtin.Name = resourcePath;
        PlaySoundEffect(builtin, volume, delay);
    }

    public void PlaySoundEffect(AudioClip? clip, float volume = 1, float delay = 0)
    {
        if (clip is null || AudioListener.Volume < SilentVolume) return;
        var source = NewChannel(clip.Name, clip, volume, loop: false);
        if (delay <= 0)
        {
            source.Play();
            Destroy(source.SceneObject, clip.Length);
        }
        else StartTask(PlayLater(source, delay, clip.Length));
    }

    static IEnumerator PlayLater(AudioSource source, float delay, float length)
    {
        yield return new WaitSeconds(delay);
        if (IsNullOrDestroyed(source)) yield break;
        source.Play();
        yield return new WaitSeconds(length);
        if (!IsNullOrDestroyed(source.SceneObject)) Destroy(source.SceneObject);
    }

    /// <summary>Stops the first one-shot sound whose object's name contains the path; at most one per call.</summary>
    public void StopSoundEffect(string resourcePath)
    {
        foreach (var source in SceneObject.GetComponentsInChildren<AudioSource>(includeInactive: true))
        {
            if (source == _background || source.Loop || !source.SceneObject.Name.Contains(resourcePath, StringComparison.Ordinal)) continue;
            Destroy(source.SceneObject);
            return;
        }
    }

    /// <summary>
    /// Plays the music of a resource path, or goes on with the channel that path already has. Returns the
    /// channel's id; null for an absent clip, and at once for a file load (the channel comes when it arrives).
    /// </summary>
    public string? PlayMusic(string resourcePath, float volume = 1, bool isLoop = true, bool dontDestroy = false, bool useSearchPath = false)
    {
        if (string.IsNullOrEmpty(resourcePath))
        {
            Log.Warning("PlayMusic got Null or empty resourcePath");
            return null;
        }
        if (_musicByPath.TryGetValue(resourcePath, out var live) && !IsNullOrDestroyed(live))
        {
            if (!live.IsPlaying)
            {
                live.Loop = isLoop;
                live.Play();
            }
            return IdOf(live);
        }
        string path = Prefix(useSearchPath) + resourcePath;
        if (loadPath == LoadPath.StreamingAssets)
        {
            StartTask(LoadClipFromFiles(path, clip => PlayMusicOfPath(resourcePath, clip, volume, isLoop, dontDestroy)));
            return null;
        }
        var builtin = LoadBuiltinClip(path);
        return builtin is null ? null : PlayMusicOfPath(resourcePath, builtin, volume, isLoop, dontDestroy);
    }

    string? PlayMusicOfPath(string resourcePath, AudioClip clip, float volume, bool isLoop, bool dontDestroy)
    {
        string? id = PlayMusic(clip, volume, isLoop, dontDestroy);
        if (id is not null) _musicByPath[resourcePath] = _musicById[id];
        return id;
    }

    /// <summary>Plays a clip on a new music channel and returns its id (null for no clip).</summary>
    public string? PlayMusic(AudioClip? clip, float volume = 1, bool isLoop = true, bool dontDestroy = false)
    {
        if (clip is null) return null;
        string id = Guid.NewGuid().ToString();
        var source = NewChannel("Music_" + id, clip, volume, isLoop);
        source.Play();
        _musicById[id] = source;
        if (!dontDestroy) _sceneBoundIds.Add(id);
        return id;
    }

    public void StopMusicByGUID(string guid)
    {
        if (_musicById.TryGetValue(guid, out var source) && !IsNullOrDestroyed(source))
        {
            source.Stop();
            RemoveFirst(_musicByPath, source);
            Destroy(source.SceneObject);
        }
        _musicById.Remove(guid);
        _sceneBoundIds.Remove(guid);
    }

    public void StopMusicByPath(string path)
    {
        if (_musicByPath.TryGetValue(path, out var source) && !IsNullOrDestroyed(source))
        {
            source.Stop();
            if (RemoveFirst(_musicById, source) is { } id) _sceneBoundIds.Remove(id);
            Destroy(source.SceneObject);
        }
        _musicByPath.Remove(path);
    }

    public AudioSource? GetMusicByGUID(string guid) => Alive(_musicById.GetValueOrDefault(guid));

    public AudioSource? GetMusicByPath(string path) => Alive(_musicByPath.GetValueOrDefault(path));

    public void PlayBgMusic(string resourcePath, bool isContinue = false, bool useSearchPath = false)
    {
        string path = Prefix(useSearchPath) + resourcePath;
        if (loadPath == LoadPath.StreamingAssets) StartTask(LoadClipFromFiles(path, clip => PlayBgMusic(clip, isContinue)));
        else PlayBgMusic(LoadBuiltinClip(path), isContinue);
    }

    /// <summary>Makes the clip the background music from its start; with <paramref name="isContinue"/> the very clip already playing goes on.</summary>
    public void PlayBgMusic(AudioClip? clip, bool isContinue = false)
    {
        if (clip is null) return;
        var background = BgmAudioSource;
        if (isContinue && ReferenceEquals(background.Clip, clip) && background.IsPlaying) return;
        background.Stop();
        background.Clip = clip;
        background.Play();
    }

    public void StopBgMusic() => BgmAudioSource.Stop();

    /// <summary>Ends every music channel and sound effect, and the background music too when asked.</summary>
    public void StopAll(bool stopBgMusic = true)
    {
        foreach (var source in _musicById.Values)
        {
            if (IsNullOrDestroyed(source)) continue;
            source.Stop();
            Destroy(source.SceneObject);
        }
        _musicById.Clear();
        _musicByPath.Clear();
        _sceneBoundIds.Clear();
        foreach (var child in Transform.Children) Destroy(child.SceneObject);
        if (stopBgMusic) StopBgMusic();
    }

    protected override void OnFixedStep()
    {
        if (_musicById.Count == 0) return;
        foreach (var (id, source) in _musicById)
            if (IsNullOrDestroyed(source) || (!source.Loop && !source.IsPlaying)) _removals.Add(id);
        foreach (var id in _removals) StopMusicByGUID(id);
        _removals.Clear();
    }

    protected override void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (mode != SceneLoadMode.Replace || _sceneBoundIds.Count == 0) return;
        foreach (var id in _sceneBoundIds.ToArray()) StopMusicByGUID(id);
    }

    string Prefix(bool useSearchPath) => useSearchPath ? searchPath : "";

    AudioSource NewChannel(string name, AudioClip clip, float volume, bool loop)
    {
        var channel = new SceneObject(name);
        channel.Transform.SetParent(Transform, keepWorldPose: false);
        channel.Transform.Position = Vector3.Zero;
        var source = channel.AddComponent<AudioSource>();
        source.PlayOnEnable = false;
        source.Loop = loop;
        source.Volume = volume;
        source.Clip = clip;
        return source;
    }

    AudioClip? LoadBuiltinClip(string name) => ContentLibrary.Of(SceneObject.Engine).Builtins?.Load<AudioClip>(name);

    /// <summary>The clip of a data-folder file, else of the packaged assets; a failed read is logged and ends here.</summary>
    static IEnumerator LoadClipFromFiles(string relativePath, Action<AudioClip> then)
    {
        var paths = ShellPaths.Current;
        string url = File.Exists(Folders.DataFolder + "/" + relativePath) ? paths.PersistentDataPath + relativePath : paths.StreamingAssetPath + relativePath;
        using var reader = UrlReader.Read(url);
        yield return reader;
        if (reader.Error is not null)
        {
            Log.Warning("Sound not found: " + reader.Error);
            yield break;
        }
        if (reader.GetAudioClip() is { } clip) then(clip);
    }

    string? IdOf(AudioSource source)
    {
        foreach (var (id, s) in _musicById)
            if (s == source) return id;
        return null;
    }

    static string? RemoveFirst(Dictionary<string, AudioSource> map, AudioSource source)
    {
        foreach (var (key, s) in map)
        {
            if (s != source) continue;
            map.Remove(key);
            return key;
        }
        return null;
    }

    static AudioSource? Alive(AudioSource? source) => IsNullOrDestroyed(source) ? null : source;
}
