namespace Pinwheel.Content;

/// <summary>
/// Turns one asset type's stored bytes into the object games use. <see cref="Decode"/> may run on a worker
/// thread (parsing, decompression); <see cref="Create"/> runs on the main thread (GPU uploads, engine objects).
/// </summary>
public abstract class AssetLoader
{
    /// <summary>The type name in bundle indexes, such as "texture".</summary>
    public abstract string TypeName { get; }

    /// <summary>The class of the objects <see cref="Create"/> returns.</summary>
    public abstract Type AssetClass { get; }

    /// <summary>
    /// The most bytes one entry of this type may inflate to, when the type has a tighter bound than the library's
    /// <see cref="ContentLimits.MaxEntryBytes"/> (text that is parsed whole, such as shaders); null for none.
    /// </summary>
    public virtual long? MaxEntryBytes => null;

    /// <summary>Classes of the sub-assets one asset carries, such as the sprites of a sprite sheet.</summary>
    public virtual IReadOnlyList<Type> SubAssetClasses => [];

    /// <summary>Thread-safe work on the bytes; the result is handed to <see cref="Create"/>.</summary>
    public virtual object Decode(AssetData data) => data;

    public abstract object Create(object decoded, AssetData data);

    /// <summary>The sub-assets of an asset this loader created.</summary>
    public virtual IReadOnlyList<object> SubAssetsOf(object asset) => [];

    /// <summary>Whether this loader's assets, or their sub-assets, can be of the class asked for.</summary>
    public bool CanYield(Type wanted) =>
        wanted.IsAssignableFrom(AssetClass) || SubAssetClasses.Any(wanted.IsAssignableFrom);

    /// <summary>
    /// What a load of the class asked for gives: the asset itself when it is of that class, else its first
    /// sub-asset of that class (a sprite picture asked for as a texture gives its texture). With
    /// <paramref name="subAssetName"/>, only the sub-asset of that name (one sprite of a sheet).
    /// </summary>
    public object? Pick(object asset, Type wanted, string? subAssetName = null)
    {
        if (subAssetName is null && wanted.IsInstanceOfType(asset)) return asset;
        return SubAssetsOf(asset).FirstOrDefault(sub => wanted.IsInstanceOfType(sub)
            && (subAssetName is null || sub is EngineObject { Name: var name } && name == subAssetName));
    }
}
