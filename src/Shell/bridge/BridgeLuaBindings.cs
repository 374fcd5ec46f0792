using Pinwheel.Lua;

namespace Pinwheel.Shell;

/// <summary>The app-wide advert managers and the cross-promotion button, for the Lua logic.</summary>
public static class BridgeLuaBindings
{
    // Managers are made by their Instance, components by AddComponent.
    const string Constructors = ".ctor";

    public static LuaBindings AddAdvertsAndPromotion(this LuaBindings bindings) => bindings
        .Add<GlobalManager>(Constructors)
        .Add<ModuleManager>(Constructors)
        .Add<RequestRewardAdStatus>()
        .Add<MoreGameButton>(Constructors)
        .Add<UnityEventWithInt>();
}
