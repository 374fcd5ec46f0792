using Pinwheel.Rendering;

namespace Pinwheel.Content;

/// <summary>
/// Finds what content refers to: an asset of an open bundle (by default the referring asset's own bundle) or a
/// built-in resource, optionally one named sub-asset of it (a sprite of a sheet). Shaders named as built-in
/// are the engine's own ("Pinwheel/Sprite") before the built-in resources. A miss comes with the reason.
/// </summary>
public sealed class AssetReferences(ContentLibrary library, string? ownBundle, string referrer)
{
    public object? FindAsset(string? bundle, string name, string? subAsset, Type type, out string? problem)
    {
        problem = null;
        string? bundleName = bundle ?? ownBundle;
        if (bundleName is null)
        {
            problem = $"asset \"{name}\" names no bundle, and {referrer} is not from one";
            return null;
        }
        var open = library.FindBundle(bundleName);
        if (open is null)
        {
            problem = $"the bundle \"{bundleName}\" of asset \"{name}\" is not open";
            return null;
        }
        var asset = subAsset is null ? open.LoadAsset(name, type) : open.LoadSubAsset(name, subAsset, type);
        if (asset is null) problem = $"the bundle \"{bundleName}\" has no {Describe(type, name, subAsset)}";
        return asset;
    }

    public object? FindBuiltin(string name, string? subAsset, Type type, out string? problem)
    {
        problem = null;
        if (subAsset is null && type.IsAssignableFrom(typeof(Shader)) && BuiltinShaders.Find(name) is { } shader) return shader;
        var builtins = library.Builtins;
        var asset = subAsset is null ? builtins?.Load(name, type) : builtins?.LoadSubAsset(name, subAsset, type);
        if (asset is null)
            problem = builtins is null ? $"no built-in resources are set up for \"{name}\"" : $"no built-in {Describe(type, name, subAsset)}";
        return asset;
    }

    static string Describe(Type type, string name, string? subAsset) =>
        subAsset is null ? $"{type.Name} named \"{name}\"" : $"{type.Name} \"{subAsset}\" in \"{name}\"";
}
