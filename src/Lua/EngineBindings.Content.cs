using System.Reflection;
using Pinwheel.Content;

namespace Pinwheel.Lua;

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
        .Add<AssetBundle>()
        .Add<ContentRequest>()
        .Add<AssetBundleCreateRequest>(ConstructorInfo.ConstructorName)
        .Add<AssetRequest>(ConstructorInfo.ConstructorName)
        .Add<AssetBundleManifest>()
        .Add<TextAsset>()
        .Add<ObjectTemplate>()
        .Add<ContentLibrary>(nameof(ContentLibrary.Builtins) + "=")
        .Add<BuiltinResources>(ConstructorInfo.ConstructorName);
}
