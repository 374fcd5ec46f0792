using Pinwheel.Animation;

namespace Pinwheel.Lua;

public static partial class EngineBindings
{
    /// <summary>
    /// The animator (play and cross-fade by name, stop, speed, time, its clips and its events) and clips with
    /// their curves, sprite tracks and events, so that scripts can also build clips in code.
    /// </summary>
    public static LuaBindings AddAnimation(this LuaBindings bindings) => bindings
        .Add<AnimationWrapMode>()
        .Add<AnimationKey>()
        .Add<AnimationCurve>()
        .Add<AnimationCurveBinding>()
        .Add<SpriteKey>()
        .Add<SpriteTrack>()
        .Add<AnimationEvent>()
        .Add<AnimationClip>()
        .Add<Animator>();
}
