using Pinwheel.Lua;

namespace Pinwheel.Shell;

/// <summary>The touch and drag components the Lua logic configures and listens to, and the touch record of the layered input.</summary>
public static class DragLuaBindings
{
    // Components come from AddComponent: one made with New() would belong to no scene object.
    const string Constructors = ".ctor";

    public static LuaBindings AddTouchAndDrag(this LuaBindings bindings) => bindings
        .Add<UGUIDrag>(Constructors)
        .Add<UGUIDrag.TriggerType>()
        .Add<UGUIDrag.DragBackEffect>()
        .Add<SpriteDrag>(Constructors)
        .Add<SpriteDrag.TriggerType>()
        .Add<SpriteDrag.DragBackEffect>()
        .Add<TouchEvent>()
        .Add<SpriteLayerInputManager>(Constructors)
        .Add<SpriteTouch>(Constructors);
}
