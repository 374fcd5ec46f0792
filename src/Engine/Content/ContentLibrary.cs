namespace Pinwheel.Content;

/// <summary>
/// The content of one engine: the asset type registry and the bundles open now, by name.
/// </summary>
public sealed class ContentLibrary
{
    readonly Dictionary<string, AssetBundle> _bundles = new(StringComparer.Ordinal);

    public ContentLibrary()
    {
        AssetTypes.Register(new TextAssetLoader());
        AssetTypes.Register(new AssetBundleManifestLoader());
    }

    public AssetTypeRegistry AssetTypes { get; } = new();

    public IReadOnlyCollection<AssetBundle> OpenBundles => _bundles.Values;

    public AssetBundle? FindBundle(string name) => _bundles.GetValueOrDefault(name);

    internal void Register(AssetBundle bundle)
    {
        if (!_bundles.TryAdd(bundle.Name, bundle))
            throw new InvalidOperationException($"a bundle named \"{bundle.Name}\" is already open");
    }

    internal void Unregister(AssetBundle bundle)
    {
        if (_bundles.TryGetValue(bundle.Name, out var open) && ReferenceEquals(open, bundle)) _bundles.Remove(bundle.Name);
    }
}
