using System.Collections;
using Pinwheel.Content;
using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// Opens content bundles by bundle URL (a path below the data folder or the packaged-assets folder, such as
/// "mainapp/mainapp_comm.unity3d") after the bundles the folder's manifest says they depend on, and keeps them
/// open until disposed. Requests for one bundle share one load; at most <see cref="maxLoadingCount"/> loads run
/// at once. Every request is answered exactly once: with the bundle, or with failure when the bundle cannot be
/// opened, when <see cref="DisposeAll()"/> drops it, or when the manager goes away with the engine.
/// </summary>
public sealed class AssetBundleManager : SingletonBehaviour<AssetBundleManager>
{
    const string LogPrefix = "AssetBundleManager>>> ";
    public const string TopLevelManifest = "StreamingAssets";
    // The main app's common bundle serves every sub app in place of a sub app's own "comm.unity3d".
    const string SharedCommonBundle = "mainapp/comm.unity3d";
    const string CommonBundleFile = "comm.unity3d";

    /// <summary>One request whose load is under way.</summary>
    public sealed class Bundles(string name, Action<AssetBundle>? onSuccess, Action? onFailed)
    {
        public string name = name;
        public Action<AssetBundle>? onSuccess = onSuccess;
        public Action? onFailed = onFailed;
    }

    /// <summary>When set, loading a scene in replacing mode disposes every bundle.</summary>
    public bool disposeAssetsOnSceneLoad;
    /// <summary>The most loads in progress at once; clamped to 1..20 when the manager is created.</summary>
    public int maxLoadingCount = 5;
    /// <summary>Enables the log lines.</summary>
    public bool debug = true;

    readonly Dictionary<string, AssetBundle> _loaded = new(StringComparer.Ordinal);
    readonly List<Bundles> _waiting = new();
    // Kept for the life of the manager: no dispose operation clears it.
    readonly Dictionary<string, AssetBundleManifest> _manifests = new(StringComparer.Ordinal);
    readonly List<BundleFileOpening> _openings = new();
    int _currentCount;

    public AssetBundleManager() : base("[AssetBundleManager]") { }

    public static bool IsInited() => HasInstance;

    /// <summary>Loads in progress now.</summary>
    public int CurrentCount => _currentCount;

    protected override void OnSingletonCreate() => maxLoadingCount = Math.Clamp(maxLoadingCount, 1, 20);

    /// <summary>Answers <paramref name="onLoaded"/> with the open bundle or <paramref name="onLoadFailed"/>; either may be null.</summary>
    public void LoadAsset(string bundleUrl, Action<AssetBundle>? onLoaded, Action? onLoadFailed)
    {
        ArgumentNullException.ThrowIfNull(bundleUrl);
        bundleUrl = bundleUrl.ToLowerInvariant();
        if (_loaded.TryGetValue(bundleUrl, out var bundle))
        {
            onLoaded?.Invoke(bundle);
            return;
        }
        if (_waiting.Exists(r => r.name == bundleUrl))
        {
            _waiting.Add(new Bundles(bundleUrl, onLoaded, onLoadFailed));
            return;
        }
        StartTask(LoadTask(new Bundles(bundleUrl, onLoaded, onLoadFailed), ManifestUrlOf(bundleUrl)));
    }

    public AssetBundle? GetAssetBundle(string bundleUrl) =>
        bundleUrl is null ? null : _loaded.GetValueOrDefault(bundleUrl.ToLowerInvariant());

    /// <summary>The URLs of every bundle this one needs, from its folder's manifest; empty while that manifest is not loaded.</summary>
    public string[] GetDependBundles(string bundleUrl)
    {
        ArgumentNullException.ThrowIfNull(bundleUrl);
        bundleUrl = bundleUrl.ToLowerInvariant();
        if (!_manifests.TryGetValue(ManifestUrlOf(bundleUrl), out var manifest)) return [];
        var (folder, file) = SplitFolder(bundleUrl);
        return manifest.GetAllDependencies(file).Select(d => InFolder(folder, d)).ToArray();
    }

    /// <summary>Loads a manifest bundle and keeps its manifest; <paramref name="onLoaded"/> follows at once when it is already loaded.</summary>
    public void LoadAssetBundleManifest(string mainifestUrl, Action? onLoaded)
    {
        ArgumentNullException.ThrowIfNull(mainifestUrl);
        if (_manifests.ContainsKey(mainifestUrl))
        {
            onLoaded?.Invoke();
            return;
        }
        void Keep(AssetBundle bundle)
        {
            if (!_manifests.ContainsKey(mainifestUrl) && !bundle.IsUnloaded) ReadManifest(mainifestUrl, bundle);
            onLoaded?.Invoke();
        }
        // A manifest that cannot be read still finishes the call: dependencies then stay unloaded.
        StartTask(LoadTask(new Bundles(mainifestUrl, Keep, () => onLoaded?.Invoke()), ""));
    }

    /// <summary>Unloads the bundle with everything loaded from it and forgets it.</summary>
    public void DisposeAsset(string bundleUrl)
    {
        ArgumentNullException.ThrowIfNull(bundleUrl);
        bundleUrl = bundleUrl.ToLowerInvariant();
        if (_loaded.Remove(bundleUrl, out var bundle)) bundle.Unload(true);
        Debug(LogPrefix + "Dispose:" + bundleUrl);
    }

    /// <summary>Stops every load, unloads every open bundle and answers every waiting request with failure.</summary>
    public void DisposeAll() => DisposeAll([]);

    /// <summary>The same, except that a bundle whose URL contains any of <paramref name="excludes"/> stays open and known.</summary>
    public void DisposeAll(string[] excludes)
    {
        excludes ??= [];
        StopAllTasks();
        AbandonOpenings();
        _currentCount = 0;
        foreach (var (url, bundle) in _loaded.ToArray())
        {
            if (excludes.Any(e => e is not null && url.Contains(e, StringComparison.Ordinal))) continue;
            bundle.Unload(true);
            _loaded.Remove(url);
        }
        FailAllWaiting();
    }

    protected override void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (disposeAssetsOnSceneLoad && mode == SceneLoadMode.Replace) DisposeAll();
    }

    // The engine going away ends the loads; whoever waits still hears of it.
    protected override void OnSingletonDestroy()
    {
        AbandonOpenings();
        FailAllWaiting();
    }

    // A stopped load must not leave behind a bundle that opens after it: the bundle is closed as it arrives.
    void AbandonOpenings()
    {
        foreach (var opening in _openings) opening.Abandon();
        _openings.Clear();
    }

    IEnumerator Open(string path, Action<AssetBundle?> opened)
    {
        var opening = new BundleFileOpening(path);
        _openings.Add(opening);
        yield return opening;
        _openings.Remove(opening);
        opened(opening.Bundle);
    }

    void FailAllWaiting()
    {
        var dropped = _waiting.ToArray();
        _waiting.Clear();
        for (int i = dropped.Length - 1; i >= 0; i--)
        {
            var record = dropped[i];
            LoadCallbacks.Guarded(() => record.onFailed?.Invoke(), LogPrefix + "onFailed " + record.name);
        }
    }

    IEnumerator LoadTask(Bundles request, string manifestUrl)
    {
        while (_currentCount >= maxLoadingCount) yield return Wait.NextFrame;
        _waiting.Add(request);
        _currentCount++;
        Debug("AssetBundleManager>>>>> Load CurrentCount :" + _currentCount);

        if (manifestUrl.Length > 0)
        {
            if (!_manifests.ContainsKey(manifestUrl)) ReadManifest(manifestUrl);
            if (_manifests.TryGetValue(manifestUrl, out var manifest)) yield return LoadDependencies(request.name, manifest);
        }

        string url = request.name;
        if (_loaded.TryGetValue(url, out var known))
        {
            Answer(url, known);
        }
        else if (FileOf(url) is not { } file)
        {
            Answer(url, null);
        }
        else
        {
            AssetBundle? bundle = null;
            yield return Open(file, b => bundle = b);
            // Opened meanwhile as another bundle's dependency: that copy serves.
            if (bundle is null && manifestUrl.Length > 0) bundle = _loaded.GetValueOrDefault(url);
            else if (bundle is not null && manifestUrl.Length > 0)
            {
                _loaded[url] = bundle;
                Debug(LogPrefix + "加载成功:" + url);
            }
            Answer(url, bundle);
        }

        _currentCount = Math.Max(0, _currentCount - 1);
        Debug("AssetBundleManager>>>>> Load CurrentCount :" + _currentCount);
    }

    // Newest request first.
    void Answer(string url, AssetBundle? bundle)
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            if (i >= _waiting.Count) continue; // a callback disposed everything
            var record = _waiting[i];
            if (record.name != url) continue;
            _waiting.RemoveAt(i);
            if (bundle is not null) LoadCallbacks.Guarded(() => record.onSuccess?.Invoke(bundle), LogPrefix + "onSuccess " + url);
            else LoadCallbacks.Guarded(() => record.onFailed?.Invoke(), LogPrefix + "onFailed " + url);
        }
    }

    IEnumerator LoadDependencies(string bundleUrl, AssetBundleManifest manifest)
    {
        var (folder, file) = SplitFolder(bundleUrl);
        foreach (string name in manifest.GetAllDependencies(file))
        {
            if (name == CommonBundleFile && _loaded.ContainsKey(SharedCommonBundle)) continue;
            string url = InFolder(folder, name);
            Debug(LogPrefix + "加载依赖:" + url);
            if (_loaded.ContainsKey(url) || FileOf(url) is not { } path) continue;
            AssetBundle? bundle = null;
            yield return Open(path, b => bundle = b);
            if (bundle is not null)
            {
                _loaded[url] = bundle;
                Debug(LogPrefix + "加载依赖成功:" + url);
            }
            else if (!_loaded.ContainsKey(url))
            {
                DebugWarning(LogPrefix + "加载失败:" + url);
            }
            yield return Wait.NextFrame;
        }
    }

    void ReadManifest(string manifestUrl)
    {
        if (FileOf(manifestUrl) is not { } file) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugWarning(LogPrefix + "加载失败:" + manifestUrl + " (" + e.Message + ")");
            return;
        }
        if (AssetBundle.LoadFromMemory(bytes, file) is { } bundle) ReadManifest(manifestUrl, bundle);
    }

    // Takes the manifest out of its bundle, which is closed again.
    void ReadManifest(string manifestUrl, AssetBundle bundle)
    {
        var manifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        bundle.Unload(false);
        if (manifest is null)
        {
            DebugWarning(LogPrefix + "加载失败:" + manifestUrl + " (no \"" + AssetBundleManifest.AssetName + "\")");
            return;
        }
        _manifests[manifestUrl] = manifest;
        Debug("AssetBundleManager>>>>> 加载Manifest成功 :" + manifestUrl);
    }

    /// <summary>
    /// The manifest bundle of a bundle URL, named after the folder it lies in: "mainapp/comm.unity3d" has
    /// "mainapp/mainapp", "a/b/c.unity3d" has "a/b/b", and a bundle at the top level has "StreamingAssets".
    /// </summary>
    public static string ManifestUrlOf(string bundleUrl)
    {
        string url = bundleUrl;
        while (url.Contains("//", StringComparison.Ordinal)) url = url.Replace("//", "/", StringComparison.Ordinal);
        if (url.IndexOf('/') <= 0) return TopLevelManifest;
        string[] parts = url.Split('/');
        return string.Join("/", parts[..^1]) + "/" + parts[^2];
    }

    static (string Folder, string File) SplitFolder(string url)
    {
        int slash = url.LastIndexOf('/');
        return slash < 0 ? ("", url) : (url[..slash], url[(slash + 1)..]);
    }

    // A bundle at the top level has no folder to put before its dependencies.
    static string InFolder(string folder, string name) => folder.Length == 0 ? name : folder + "/" + name;

    /// <summary>The bundle's file: in the data folder if there, else in the packaged-assets folder, else none (logged).</summary>
    string? FileOf(string url)
    {
        foreach (string root in new[] { Folders.DataFolder, Folders.PackagedAssetsFolder })
        {
            if (!SafePath.TryCombine(root, url, out string path)) break;
            if (File.Exists(path)) return path;
        }
        DebugWarning(LogPrefix + "文件不存在:" + url);
        return null;
    }

    void Debug(string text)
    {
        if (debug) Log.Message(text);
    }

    void DebugWarning(string text)
    {
        if (debug) Log.Warning(text);
    }

    /// <summary>Reads a bundle file and opens it off the main thread; done on a later frame.</summary>
    sealed class BundleFileOpening : WaitCondition
    {
        AssetBundleCreateRequest? _open;
        readonly Task<byte[]?> _read;

        public BundleFileOpening(string path)
        {
            _read = Task.Run(() =>
            {
                try { return File.ReadAllBytes(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            });
            Path = path;
        }

        string Path { get; }
        bool _abandoned;

        public AssetBundle? Bundle => _abandoned ? null : _open?.AssetBundle;

        public void Abandon()
        {
            _abandoned = true;
            if (_open is not null) _open.Completed += r => ((AssetBundleCreateRequest)r).AssetBundle?.Unload(true);
        }

        public override bool KeepWaiting
        {
            get
            {
                if (_abandoned) return false;
                if (_open is not null) return !_open.IsDone;
                if (!_read.IsCompleted) return true;
                if (_read.Result is not { } bytes) return false;
                _open = AssetBundle.LoadFromMemoryAsync(bytes, Path);
                return !_open.IsDone;
            }
        }
    }
}
