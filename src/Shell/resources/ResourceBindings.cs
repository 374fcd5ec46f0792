using Pinwheel.Lua;

namespace Pinwheel.Shell;

/// <summary>
/// The resource managers the Lua logic loads pictures, sounds, texts and bundles through, with their records and
/// enumerations. <c>ResManager</c> itself is bound with the shell's set (<see cref="ShellClassBindings"/>), which gave it
/// to scripts for its folder URLs first.
/// </summary>
public static class ResourceBindings
{
    // Managers are made by their Instance, components by AddComponent.
    const string Constructors = ".ctor";

    public static LuaBindings AddResources(this LuaBindings bindings) => bindings
        .Add<AssetBundleManager>(Constructors)
        .Add<AssetBundleManager.Bundles>()
        .Add<ResManager.Asset>()
        .Add<AssetType>()
        .Add<AssetPath>()
        .Add<ResManager.AtlasFrame>()
        .Add<DynamicAsset>(Constructors);
}
