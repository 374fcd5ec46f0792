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

    public ContentLibrary()
    {
        AssetTypes.Register(new TextAssetLoader());
        AssetTypes.Register(new AssetBundleManifestLoader());
        AssetTypes.Register(new ObjectTemplateLoader());
        AssetTypes.Register(new SceneDataLoader());
    }

    /// <summary>The library of an engine, added to it on first use.</summary>
    public static ContentLibrary Of(Engine engine) => engine.GetSystem<ContentLibrary>() ?? engine.AddSystem(new ContentLibrary());

    /// <summary>The library of the calling thread's engine.</summary>
    public static ContentLibrary Current =>
        Of(Pinwheel.Engine.Current ?? throw new InvalidOperationException("no engine runs on this thread: create an Engine (or a HeadlessHost) first"));

    public AssetTypeRegistry AssetTypes { get; } = new();

    public IReadOnlyCollection<AssetBundle> OpenBundles => _bundles.Values;

    /// <summary>The app's built-in resources, once the app has set them up; "$builtin" references look here.</summary>
    public BuiltinResources? Builtins { get; set; }

    public AssetBundle? FindBundle(string name) => _bundles.GetValueOrDefault(name);

    protected override void OnAttach() => _engine = Engine;

    /// <summary>Runs work on the main thread at the start of the next frame.</summary>
    internal void PostToMainThread(Action work) =>
        (_engine ?? throw new InvalidOperationException("asynchronous loads need the content library of an engine (ContentLibrary.Of)")).Post(work);

    internal void Register(AssetBundle bundle)
    {
        if (!_bundles.TryAdd(bundle.Name, bundle))
            throw new InvalidOperationException($"a bundle named \"{bundle.Name}\" is already open");
    }

    internal void Unregister(AssetBundle bundle)
    {
        if (_bundles.TryGetValue(bundle.Name, out var open) && ReferenceEquals(open, bundle)) _bundles.Remove(bundle.Name);
    }

    /// <summary>Destroys a loaded asset: engine objects are destroyed, other disposables disposed.</summary>
    internal static void Release(object asset)
    {
        if (asset is EngineObject engineObject) EngineObject.DestroyImmediate(engineObject);
        else (asset as IDisposable)?.Dispose();
    }

    /// <summary>The engine going away closes every bundle with what was loaded from it.</summary>
    public override void Dispose()
    {
        foreach (var bundle in _bundles.Values.ToArray()) bundle.Unload(true);
        Builtins?.UnloadAll();
    }
}
