using Pinwheel.Lua;

namespace Pinwheel.Shell;

/// <summary>The screen-layout classes the game logic reaches from Lua.</summary>
public static class LayoutLuaBindings
{
    // Components come from AddComponent, not from New().
    const string Constructors = ".ctor";

    /// <summary>
    /// The screen points of the main camera, the anchor and camera setting with their fields, the layer scaler and
    /// aspect keeper, the paged view with its page indicator (paging, events, drag hooks), and the banner-aware
    /// camera (its <c>Enable</c> and <c>Disable</c> for all cameras at once).
    /// </summary>
    public static LuaBindings AddLayout(this LuaBindings bindings) => bindings
        .Add(typeof(Native2dScreenUtil))
        .Add<Native2dAnchor.Position>()
        .Add<Native2dAnchor>(Constructors)
        .Add<Native2dCamera2DSetting.FixType>()
        .Add<Native2dCamera2DSetting>(Constructors)
        .Add<Native2DLayerScaler>(Constructors)
        .Add<AutoRectTransSize>(Constructors)
        .Add<PageViewEx>(Constructors)
        .Add<PageViewEx.PageItem>(Constructors)
        .Add<PageIndicator>(Constructors)
        .Add<CameraBannerAdjust>(Constructors);
}
