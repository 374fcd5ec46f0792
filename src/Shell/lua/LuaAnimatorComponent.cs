using Pinwheel.Animation;

namespace Pinwheel.Shell;

/// <summary>
/// Forwards the animator's passes to "OnAnimatorIK"(self, layerIndex) and "OnAnimatorMove"(self), and each clip
/// event to the Lua function of the event's name, as (self, argument). The animator raises no IK pass: there is no
/// skinning.
/// </summary>
public class LuaAnimatorComponent : LuaComponent, IAnimatorListener, IAnimationEventListener
{
    void IAnimatorListener.OnAnimatorIK(int layerIndex) => CallMethod("OnAnimatorIK", layerIndex);

    void IAnimatorListener.OnAnimatorMove() => CallMethod("OnAnimatorMove");

    void IAnimationEventListener.OnAnimationEvent(AnimationEvent animationEvent) => CallMethod(animationEvent.Name, animationEvent.Argument);
}
