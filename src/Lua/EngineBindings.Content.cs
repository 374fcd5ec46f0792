using System.Reflection;
using Pinwheel.Content;

namespace Pinwheel.Lua;

/// <summary>Bundle loads as scripts make them: a load that finds nothing says why, at the script's line.</summary>
public static class AssetBundleMembers
{
    /// <summary>The asset, or nil with a warning naming the bundle, the asset and the type asked for.</summary>
    public static object? LoadAsset(this AssetBundle bundle, string assetName, Type type)
    {
        var asset = bundle.LoadAsset(assetName, type);
        if (asset != null) return asset;
        string asked = $"AssetBundle:LoadAsset('{assetName}', {type.Name}) of bundle '{bundle.Name}' found nothing: ";
        if (bundle.GetAssetTypeName(assetName) is { } kind)
            LuaState.WarnAtScriptLine(asked + $"'{assetName}' is a {kind}, which gives no {type.Name}");
        else
        {
            var names = bundle.AssetNames;
            string listed = string.Join(", ", names.Take(12)) + (names.Count > 12 ? $", … ({names.Count} in all)" : "");
            LuaState.WarnAtScriptLine(asked + $"it has no asset of that name (names are case-sensitive; it holds: {(names.Count == 0 ? "nothing" : listed)})");
        }
        return null;
    }
}

public static partial class EngineBindings
{
    /// <summary>
    /// Asset bundles (opening from bytes, loading assets by name and type at once or asynchronously, unloading),
    /// their requests (which only the loads make), the manifest of a folder's bundles, text assets, object
    /// templates to instantiate, and the current engine's content library (open bundles by name, the built-in
    /// resources). Out of reach: the asset type registry, setting the built-in resources, and opening a folder as
    /// built-in resources (which would read any folder).
    /// </summary>
    public static LuaBindings AddContent(this LuaBindings bindings) => bindings
        .Add<AssetBundle>(nameof(AssetBundle.LoadAsset))
        .AddMembers<AssetBundle>(typeof(AssetBundleMembers))
        .Add<ContentRequest>()
        .Add<AssetBundleCreateRequest>(ConstructorInfo.ConstructorName)
        .Add<AssetRequest>(ConstructorInfo.ConstructorName)
        .Add<AssetBundleManifest>()
        .Add<TextAsset>()
        .Add<ObjectTemplate>()
        .Add<ContentLibrary>(nameof(ContentLibrary.Builtins) + "=")
        .Add<BuiltinResources>(ConstructorInfo.ConstructorName);
}
