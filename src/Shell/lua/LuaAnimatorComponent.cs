using Pinwheel.Lua;
namespace Pinwheel.Shell;

/// <summary>Forwards the animation system's passes to "OnAnimatorIK"(self, layerIndex) and "OnAnimatorMove"(self).</summary>
[LuaCallbacks("OnAnimatorIK(self, layerIndex: integer)",
    "OnAnimatorMove(self)")]
public class LuaAnimatorComponent : LuaComponent, IAnimatorListener
{
    void IAnimatorListener.OnAnimatorIK(int layerIndex) => CallMethod("OnAnimatorIK", layerIndex);

    void IAnimatorListener.OnAnimatorMove() => CallMethod("OnAnimatorMove");
}
