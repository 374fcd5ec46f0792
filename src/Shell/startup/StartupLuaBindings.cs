using Pinwheel.Lua;

namespace Pinwheel.Shell;

/// <summary>The launch and loading pages, for the Lua logic (the consent link's callback, the bar's state).</summary>
public static class StartupLuaBindings
{
    public static LuaBindings AddStartupPages(this LuaBindings bindings) => bindings
        .Add<MainAppLaunchPageManager>(".ctor")
        .Add<MainAppLaunchController>(".ctor")
        .Add<MainAppLoadingPage>(".ctor");
}
