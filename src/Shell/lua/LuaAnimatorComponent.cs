namespace Pinwheel.Shell;

/// <summary>Forwards the animation system's passes to "OnAnimatorIK"(self, layerIndex) and "OnAnimatorMove"(self).</summary>
public class LuaAnimatorComponent : LuaComponent, IAnimatorListener
{
    void IAnimatorListener.OnAnimatorIK(int layerIndex) => CallMethod("OnAnimatorIK", layerIndex);

    void IAnimatorListener.OnAnimatorMove() => CallMethod("OnAnimatorMove");
}
