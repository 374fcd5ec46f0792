using System.Collections;
using System.Numerics;
using System.Text;
using Pinwheel.Audio;
using Pinwheel.Content;
using Pinwheel.IO;
using Pinwheel.Net;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// Loads single content files (pictures as textures or sprites, XML sprite atlases, audio clips, texts, bytes) from
/// the packaged-assets folder, the built-in resources, the data folder or the cache folder, plain or as a scrambled
/// copy (the file + ".txt", its bytes reversed). A copy in the data folder wins over every location. Loaded assets are
/// cached by location and URL, failures remembered until removed, requests for one file share its load, and at most
/// <see cref="maxLoadingCount"/> loads run at once. Files are read and pictures decoded off the main thread.
/// Every request is answered exactly once: also when <see cref="DisposeAll"/> stops its load or the manager goes
/// away with the engine (then with failure).
/// Disposing a <see cref="AssetPath.TemporaryCache"/> asset destroys its objects like those of the other file
/// locations: the manager made them from a file, and nothing else would free them.
/// </summary>
public sealed partial class ResManager : SingletonBehaviour<ResManager>
{
    const string LogPrefix = "ResManager>>>>> ";
    const string ScrambledSuffix = ".txt";
    const string FilePrefix = "file://";

    /// <summary>Folder prefix for assets with <see cref="Asset.useSearchPath"/>.</summary>
    public string searchPath = "";
    /// <summary>Loading a scene in replacing mode runs <see cref="DisposeAll"/>(false).</summary>
    public bool disposeAssetsOnSceneLoad = true;
    /// <summary>Try the scrambled copy first.</summary>
    public bool priorityLoadEncrypted;
    /// <summary>The most loads in progress at once; clamped to 1..20 when the manager is created.</summary>
    public int maxLoadingCount = 5;
    /// <summary>Enables the debug log lines.</summary>
    public bool debug = true;

    readonly Dictionary<string, Asset> _loaded = new(StringComparer.Ordinal);
    readonly Dictionary<string, Asset> _failed = new(StringComparer.Ordinal);
    readonly Dictionary<string, Asset> _loading = new(StringComparer.Ordinal);
    readonly HashSet<Request> _pending = new();
    int _currentCount;

    /// <summary>One call's answer, given once.</summary>
    sealed class Request(Asset asset, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed)
    {
        public readonly Asset Asset = asset;
        public readonly Action<Asset>? OnLoaded = onLoaded;
        public readonly Action<Asset>? OnLoadFailed = onLoadFailed;
        public bool Answered;
        public string Key => Asset.key;
    }

    public ResManager() : base("[ResManager]") { }

    public static bool IsInited() => HasInstance;

    /// <summary>Loads in progress now.</summary>
    public int CurrentCount => _currentCount;

    protected override void OnSingletonCreate()
    {
        maxLoadingCount = Math.Clamp(maxLoadingCount, 1, 20);
        Debug(LogPrefix + "persistentDataPath :" + Folders.DataFolder);
    }

    protected override void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (disposeAssetsOnSceneLoad && mode == SceneLoadMode.Replace) DisposeAll(false);
    }

    // The engine going away: whoever waits hears of it, and what was loaded is freed.
    protected override void OnSingletonDestroy() => DisposeAll(true);

    /// <summary>
    /// Answers <paramref name="onLoaded"/> with the cached asset (perhaps another object than <paramref name="asset"/>)
    /// or <paramref name="onLoadFailed"/> with <paramref name="asset"/>.
    /// </summary>
    public void LoadAsset(Asset asset, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var request = new Request(asset, onLoaded, onLoadFailed);
        _pending.Add(request);
        string key = asset.key;
        if (_failed.ContainsKey(key)) Fail(request);
        else if (_loaded.TryGetValue(key, out var cached)) AnswerCached(request, cached, "");
        else if (_loading.ContainsKey(key)) StartTask(WaitForLoad(request));
        else StartTask(LoadTask(request));
    }

    /// <summary>
    /// Loads every asset of the group: <paramref name="onProgress"/> after each answer, <paramref name="onLoaded"/> after
    /// the last. Answered assets fill the group from its start in the order the answers arrive.
    /// </summary>
    public void LoadGroup(Asset[] assetGroup, Action<Asset[]>? onLoaded, Action<Asset[], float>? onProgress)
    {
        ArgumentNullException.ThrowIfNull(assetGroup);
        int total = assetGroup.Length, remaining = total;
        if (total == 0)
        {
            onLoaded?.Invoke(assetGroup);
            return;
        }
        void Answered(Asset? loaded)
        {
            if (loaded is not null) assetGroup[total - remaining] = loaded;
            remaining--;
            onProgress?.Invoke(assetGroup, 1f - (float)remaining / total);
            if (remaining == 0) onLoaded?.Invoke(assetGroup);
        }
        foreach (var asset in assetGroup.ToArray()) LoadAsset(asset, a => Answered(a), _ => Answered(null));
    }

    public Asset? GetAsset(string url, AssetPath path) => _loaded.GetValueOrDefault(new Asset(url, AssetType.Sprite, path, false).key);

    void AnswerCached(Request request, Asset cached, string prefix)
    {
        if (cached.textureReadonly != request.Asset.textureReadonly)
            Log.Error(prefix + "已加载:" + request.Asset.url + ",但textureReadonly不一致!");
        Succeed(request, cached);
    }

    void Succeed(Request request, Asset asset)
    {
        if (request.Answered) return;
        request.Answered = true;
        _pending.Remove(request);
        Guarded(() => request.OnLoaded?.Invoke(asset), "onLoaded");
    }

    void Fail(Request request)
    {
        if (request.Answered) return;
        request.Answered = true;
        _pending.Remove(request);
        Guarded(() => request.OnLoadFailed?.Invoke(request.Asset), "onLoadFailed");
    }

    static void Guarded(Action callback, string what) => LoadCallbacks.Guarded(callback, LogPrefix + what);

    // Another load of the key is under way: look after every fixed step how it ended.
    IEnumerator WaitForLoad(Request request)
    {
        string key = request.Key;
        while (true)
        {
            yield return Wait.FixedStep;
            if (_failed.ContainsKey(key)) { Fail(request); yield break; }
            if (_loaded.TryGetValue(key, out var cached)) { AnswerCached(request, cached, ""); yield break; }
            // That load left no trace (its record was removed meanwhile): load it for this request.
            if (!_loading.ContainsKey(key)) { yield return LoadTask(request); yield break; }
        }
    }

    IEnumerator LoadTask(Request request)
    {
        var asset = request.Asset;
        string key = asset.key;
        if (_failed.ContainsKey(key)) { Fail(request); yield break; }
        while (_currentCount >= maxLoadingCount) yield return Wait.NextFrame;
        if (_loaded.TryGetValue(key, out var cached)) { AnswerCached(request, cached, LogPrefix); yield break; }
        _currentCount++;
        Debug(LogPrefix + "Load CurrentCount :" + _currentCount);
        yield return asset.path == AssetPath.Resources ? BuiltinRoute(request) : FileRoute(request);
        _currentCount = Math.Max(0, _currentCount - 1);
        Debug(LogPrefix + "Load CurrentCount :" + _currentCount);
    }

    /// <summary>The location base of an asset: the data folder when a copy (plain or scrambled) is there, else its own location.</summary>
    public string GetPath(Asset asset)
    {
        string prefix = asset.useSearchPath ? searchPath : "";
        if (ExistsInDataFolder(prefix + asset.url)) return persistentDataPath + prefix;
        return asset.path switch
        {
            AssetPath.StreamingAssets => streamingAssetPath + prefix,
            AssetPath.PersistentData => persistentDataPath + prefix,
            AssetPath.TemporaryCache => temporaryCachePath,
            _ => searchPath,
        };
    }

    static bool ExistsInDataFolder(string relative) =>
        SafePath.TryCombine(Folders.DataFolder, relative, out string path) && (File.Exists(path) || File.Exists(path + ScrambledSuffix));

    // A URL that climbs out of its location (or is rooted) names no content file: refused before anything is read.
    bool IsSafe(Asset asset)
    {
        string relative = (asset.useSearchPath ? searchPath : "") + asset.url;
        if (relative.Length > 0 && SafePath.TryCombine(Folders.DataFolder, relative, out _)) return true;
        Log.Warning(LogPrefix + "refused URL \"" + asset.url + "\": it names no file below " + asset.pathName);
        return false;
    }

    IEnumerator FileRoute(Request request)
    {
        var asset = request.Asset;
        string key = asset.key;
        Debug(LogPrefix + "Load Start :" + asset.pathName + "->" + asset.url);
        if (!IsSafe(asset)) { Failed(request); yield break; }
        _loading[key] = asset;
        string url = GetPath(asset) + asset.url;
        bool scrambledFirst = priorityLoadEncrypted && asset.type != AssetType.Sprites;
        bool secondScrambled = !priorityLoadEncrypted;
        byte[]? bytes = null;
        bool scrambled = false;
        if (asset.type is AssetType.Sprite or AssetType.Texture2D)
        {
            // Both file attempts and the decoding in one step off the main thread.
            var picture = PictureFile.Decode(() => ReadEitherForm(url, scrambledFirst, secondScrambled));
            yield return picture;
            if (!picture.NothingRead)
            {
                Debug(LogPrefix + "Load Success :" + asset.pathName + "->" + asset.url);
                ShowPicture(request, picture);
                _loading.Remove(key);
                yield break;
            }
        }
        else if (asset.type != AssetType.AudioClip)
        {
            var read = Task.Run(() => ReadEitherForm(url, scrambledFirst, secondScrambled));
            yield return new WaitUntil(() => read.IsCompleted);
            (bytes, scrambled) = read.Result;
        }

        if (bytes is not null)
        {
            Debug(LogPrefix + "Load Success :" + asset.pathName + "->" + asset.url);
        }
        else
        {
            // The URL reader reaches what plain file reads cannot (an installation package's "jar:file://" URL).
            url = GetPath(asset) + asset.url;
            var reader = UrlReader.Read(scrambledFirst ? url + ScrambledSuffix : url);
            scrambled = scrambledFirst;
            yield return reader;
            if (reader.Error is not null)
            {
                reader.Dispose();
                scrambled = secondScrambled;
                reader = UrlReader.Read(secondScrambled ? url + ScrambledSuffix : url);
                yield return reader;
            }
            bool failed = reader.Error is not null;
            bytes = failed ? null : reader.Bytes;
            reader.Dispose();
            if (failed)
            {
                _loading.Remove(key);
                Failed(request);
                yield break;
            }
            Debug(LogPrefix + "Load Success :" + url);
        }
        yield return Decode(request, bytes!, scrambled);
        _loading.Remove(key);
    }

    static byte[]? ReadFile(string url)
    {
        string path = url.StartsWith(FilePrefix, StringComparison.OrdinalIgnoreCase) ? url[FilePrefix.Length..] : url;
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
    }

    IEnumerator Decode(Request request, byte[] bytes, bool scrambled)
    {
        var asset = request.Asset;
        switch (asset.type)
        {
            case AssetType.Sprite:
            case AssetType.Texture2D:
                var picture = PictureFile.Decode(bytes, scrambled);
                yield return picture;
                ShowPicture(request, picture);
                break;
            case AssetType.Sprites:
                if (!asset.url.EndsWith(".xml", StringComparison.OrdinalIgnoreCase))
                {
                    Log.Warning(LogPrefix + asset.pathName + "->" + asset.url + ": a sprite atlas is described by an \".xml\" file");
                    Failed(request);
                    yield break;
                }
                // The description is never scrambled.
                yield return LoadAtlas(ReadText(bytes), request);
                break;
            case AssetType.AudioClip:
                if (scrambled) ReverseBytes(bytes);
                try
                {
                    asset.audioClip = AudioClip.FromBytes(asset.url, bytes, AudioFormats.FromExtension(asset.url));
                }
                catch (AudioFormatException e)
                {
                    Log.Warning(LogPrefix + asset.pathName + "->" + asset.url + ": " + e.Message);
                    Failed(request);
                    yield break;
                }
                Succeeded(request);
                break;
            case AssetType.Text:
                if (scrambled) ReverseBytes(bytes);
                asset.text = ReadText(bytes);
                Succeeded(request);
                break;
            default:
                if (scrambled) ReverseBytes(bytes);
                asset.bytes = bytes;
                Succeeded(request);
                break;
        }
    }

    // Main thread: the texture (and for a sprite request its sprite) from a decoded picture, and the answer.
    void ShowPicture(Request request, PictureFile picture)
    {
        var asset = request.Asset;
        bool isSprite = asset.type == AssetType.Sprite;
        var texture = picture.CreateTexture(FileNameOf(asset.url), !asset.textureReadonly, isSprite ? TextureWrapMode.Clamp : asset.warpMode);
        if (texture is null)
        {
            Log.Warning(LogPrefix + asset.pathName + "->" + asset.url + ": not a picture: " + picture.Failure);
            Failed(request);
            return;
        }
        asset.texture = texture;
        if (isSprite)
            asset.sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100, 1, asset.meshType);
        Succeeded(request);
    }

    static string ReadText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    static string FileNameOf(string url) => url[(url.LastIndexOf('/') + 1)..];

    IEnumerator BuiltinRoute(Request request)
    {
        var asset = request.Asset;
        string key = asset.key;
        _loading[key] = asset;
        var builtins = ContentLibrary.Current.Builtins;
        bool found = false;
        if (builtins is not null)
        {
            if (asset.type == AssetType.Sprites)
            {
                var sprites = builtins.LoadAll<Sprite>(asset.url);
                foreach (var sprite in sprites) asset.sprites[sprite.Name] = sprite;
                found = sprites.Length > 0;
            }
            else
            {
                Type wanted = asset.type switch
                {
                    AssetType.Sprite => typeof(Sprite),
                    AssetType.Texture2D => typeof(Texture2D),
                    AssetType.AudioClip => typeof(AudioClip),
                    _ => typeof(TextAsset),
                };
                var load = builtins.LoadAsync(asset.url, wanted);
                yield return load;
                switch (load.Asset)
                {
                    case Sprite sprite: asset.sprite = sprite; asset.texture = sprite.Texture; found = true; break;
                    case Texture2D texture: asset.texture = texture; found = true; break;
                    case AudioClip clip: asset.audioClip = clip; found = true; break;
                    case TextAsset textAsset:
                        if (asset.type == AssetType.Text) asset.text = textAsset.Text;
                        else asset.bytes = textAsset.Bytes;
                        found = true;
                        break;
                }
            }
        }
        _loading.Remove(key);
        if (found) Succeeded(request);
        else
        {
            Log.Warning(LogPrefix + "no built-in " + asset.type + " named \"" + asset.url + "\"");
            Failed(request);
        }
    }

    void Succeeded(Request request)
    {
        var asset = request.Asset;
        _loaded[asset.key] = asset;
        _failed.Remove(asset.key);
        Succeed(request, asset);
    }

    void Failed(Request request)
    {
        var asset = request.Asset;
        _loading.Remove(asset.key);
        Warn(LogPrefix + "Load error :" + asset.pathName + "->" + asset.url);
        _failed[asset.key] = asset;
        Fail(request);
    }

    /// <summary>Destroys what the asset holds (built-in resources are given back instead) and forgets it.</summary>
    public void DisposeAsset(Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.path == AssetPath.Resources)
        {
            // Built-in objects are shared by every load of them: they are given back, never destroyed here.
            var builtins = ContentLibrary.Current.Builtins;
            object? loaded = asset.type switch
            {
                AssetType.Sprite => asset.ExistingSprite,
                AssetType.Texture2D => asset.texture,
                AssetType.AudioClip => asset.audioClip,
                AssetType.Sprites => asset.sprites.Values.FirstOrDefault(),
                _ => null,
            };
            if (loaded is not null) builtins?.Release(loaded);
            // A sprite made here over a built-in texture is the manager's own.
            if (asset.type == AssetType.Texture2D) EngineObject.DestroyImmediate(asset.ExistingSprite);
        }
        else
        {
            EngineObject.DestroyImmediate(asset.ExistingSprite);
            foreach (var sprite in asset.sprites.Values) EngineObject.DestroyImmediate(sprite);
            EngineObject.DestroyImmediate(asset.texture);
            EngineObject.DestroyImmediate(asset.audioClip);
        }
        asset.sprite = null;
        asset.sprites.Clear();
        asset.texture = null;
        asset.audioClip = null;
        asset.text = null;
        asset.bytes = null;
        if (_loaded.TryGetValue(asset.key, out var cached) && ReferenceEquals(cached, asset)) _loaded.Remove(asset.key);
        Log.Message(LogPrefix + "Dispose Asset:" + asset.url);
    }

    public void DisposeAsset(string url, AssetPath path)
    {
        if (GetAsset(url, path) is { } asset) DisposeAsset(asset);
    }

    public void DisposeAsset(Texture2D texture)
    {
        if (texture is null) return;
        if (_loaded.Values.FirstOrDefault(a => ReferenceEquals(a.texture, texture)) is { } asset) DisposeAsset(asset);
    }

    public void DisposeAsset(Sprite sprite)
    {
        if (sprite is { IsDestroyed: false, Texture: { } texture }) DisposeAsset(texture);
    }

    /// <summary>Forgets the key, loaded or failed, without destroying anything.</summary>
    public void RemoveAssetDontDispose(string url, AssetPath path)
    {
        string key = new Asset(url, AssetType.Sprite, path, false).key;
        _loaded.Remove(key);
        _failed.Remove(key);
    }

    public void RemoveFailedAsset(string url, AssetPath path) => _failed.Remove(new Asset(url, AssetType.Sprite, path, false).key);

    public void ClearFailedAssets() => _failed.Clear();

    /// <summary>
    /// Stops every load (their requests are answered with failure), disposes every cached asset not marked
    /// <see cref="Asset.cached"/> (all of them when <paramref name="containCache"/>), and forgets the loads and failures.
    /// </summary>
    public void DisposeAll(bool containCache)
    {
        StopAllTasks();
        _currentCount = 0;
        foreach (var asset in _loaded.Values.ToArray())
            if (containCache || !asset.cached) DisposeAsset(asset);
        _loading.Clear();
        _failed.Clear();
        foreach (var request in _pending.ToArray()) Fail(request);
    }

    void Debug(string text)
    {
        if (debug) Log.Message(text);
    }

    void Warn(string text)
    {
        if (debug) Log.Warning(text);
    }
}
