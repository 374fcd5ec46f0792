using Pinwheel.Audio;

namespace Pinwheel.Content;

/// <summary>
/// The content of one engine: the asset type registry and the bundles open now, by name. Attached to an engine
/// as a system (see <see cref="Of"/>) it delivers asynchronous loads on the main thread; a library of its own
/// (tools, tests) loads synchronously only.
/// </summary>
public sealed class ContentLibrary : EngineSystem
{
    public const string LogCategory = "CONTENT";

    readonly Dictionary<string, AssetBundle> _bundles = new(StringComparer.Ordinal);
    Engine? _engine;

    /// <summary>A library with a loader for every asset type the engine knows.</summary>
    public ContentLibrary()
    {
        AssetTypes.Register(new TextAssetLoader());
        AssetTypes.Register(new AssetBundleManifestLoader());
        AssetTypes.Register(new ObjectTemplateLoader());
        AssetTypes.Register(new SceneDataLoader());
        AssetTypes.Register(new TextureLoader());
        AssetTypes.Register(new SpriteLoader());
        AssetTypes.Register(new SpriteSheetLoader());
        AssetTypes.Register(new ShaderLoader());
        AssetTypes.Register(new MaterialLoader());
        AssetTypes.Register(new AudioClipLoader());
        AssetTypes.Register(new Animation.AnimationClipLoader());
        AssetTypes.Register(new MeshLoader());
    }

    /// <summary>The library of an engine, added to it on first use.</summary>
    public static ContentLibrary Of(Engine engine) => engine.GetSystem<ContentLibrary>() ?? engine.AddSystem(new ContentLibrary());

    /// <summary>The library of the calling thread's engine.</summary>
    public static ContentLibrary Current =>
        Of(Pinwheel.Engine.Current ?? throw new InvalidOperationException("no engine runs on this thread: create an Engine (or a HeadlessHost) first"));

    public AssetTypeRegistry AssetTypes { get; } = new();

    /// <summary>The budgets of the bundles opened in this library.</summary>
    public ContentLimits Limits { get; set; } = new();

    public IReadOnlyCollection<AssetBundle> OpenBundles
    {
        get { lock (_bundles) return _bundles.Values.ToArray(); }
    }

    /// <summary>The app's built-in resources, once the app has set them up; "$builtin" references look here.</summary>
    public BuiltinResources? Builtins { get; set; }

    public AssetBundle? FindBundle(string name)
    {
        lock (_bundles) return _bundles.GetValueOrDefault(name);
    }

    protected override void OnAttach() => _engine = Engine;

    /// <summary>Runs work on the main thread at the start of the next frame.</summary>
    internal void PostToMainThread(Action work) =>
        (_engine ?? throw new InvalidOperationException("asynchronous loads need the content library of an engine (ContentLibrary.Of)")).Post(work);

    internal void Register(AssetBundle bundle)
    {
        lock (_bundles)
            if (!_bundles.TryAdd(bundle.Name, bundle))
                throw new InvalidOperationException($"a bundle named \"{bundle.Name}\" is already open");
    }

    internal void Unregister(AssetBundle bundle)
    {
        lock (_bundles)
            if (_bundles.TryGetValue(bundle.Name, out var open) && ReferenceEquals(open, bundle)) _bundles.Remove(bundle.Name);
    }

    /// <summary>
    /// Destroys a loaded asset with its sub-assets: engine objects are destroyed, other disposables disposed.
    /// Textures and shaders belong to the device of the main thread (GL), so from any other thread the
    /// destruction is posted there; nothing waits for a finaliser.
    /// </summary>
    internal void Release(object asset, AssetLoader? loader)
    {
        object[] doomed = [.. loader?.SubAssetsOf(asset) ?? [], asset];
        if (_engine is { IsDisposed: false } engine && !engine.IsMainThread) engine.Post(() => Destroy(doomed));
        else Destroy(doomed);
    }

    static void Destroy(object[] assets)
    {
        foreach (var asset in assets)
        {
            if (asset is EngineObject engineObject) EngineObject.DestroyImmediate(engineObject);
            else (asset as IDisposable)?.Dispose();
        }
    }

    /// <summary>The engine going away closes every bundle with what was loaded from it.</summary>
    public override void Dispose()
    {
        foreach (var bundle in OpenBundles) bundle.Unload(true);
        Builtins?.UnloadAll();
    }
}
