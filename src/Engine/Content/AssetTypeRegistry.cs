namespace Pinwheel.Content;

/// <summary>
/// One loader per asset type name. Content types of other subsystems (textures, sprites, audio, shaders,
/// materials) plug in by registering their loader; assets of a type with no loader stay listed but do not load.
/// </summary>
public sealed class AssetTypeRegistry
{
    readonly Dictionary<string, AssetLoader> _loaders = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> TypeNames => _loaders.Keys;

    /// <summary>Adds or replaces the loader of its type name.</summary>
    public void Register(AssetLoader loader) => _loaders[loader.TypeName] = loader;

    public AssetLoader? Find(string typeName) => _loaders.GetValueOrDefault(typeName);
}
