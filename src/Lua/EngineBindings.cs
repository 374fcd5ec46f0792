using Pinwheel.Messaging;
using Pinwheel.Tweening;

namespace Pinwheel.Lua;

/// <summary>
/// The engine classes a game reaches from Lua, and what of them stays out of reach: the core here, one set per
/// subsystem beside it (<c>EngineBindings.Rendering.cs</c> and the others).
/// </summary>
public static partial class EngineBindings
{
    /// <summary>Everything of the engine a game's scripts use: the core and every subsystem's set.</summary>
    public static LuaBindings AddGameEngine(this LuaBindings bindings) => bindings
        .AddEngine()
        .AddRendering()
        .AddAudio()
        .AddPhysics()
        .AddInput()
        .AddContent()
        .AddUI()
        .AddAnimation();

    /// <summary>
    /// Scene objects, transforms, components, behaviours, time, scenes and scene loading, the value types
    /// (colours, rectangles, bounds beside the vectors every set has), the log, the static
    /// event messenger (typed events name their argument types first from Lua) and tweening (also as transform methods such as
    /// <c>tr:TweenPosition(to, seconds)</c>). The engine itself (stepping, disposal, systems) and the log's
    /// files and console stay out of reach.
    /// </summary>
    public static LuaBindings AddEngine(this LuaBindings bindings) => bindings
        .Add<EngineObject>()
        .Add<SceneObject>()
        .Add<Component>()
        .Add<Behaviour>()
        .Add<Transform>()
        .Add<FrameTime>()
        .Add<Scene>()
        .Add<SceneManager>(nameof(SceneManager.Register))
        .Add<SceneLoadMode>()
        .Add<Color>(System.Reflection.ConstructorInfo.ConstructorName)
        .AddMembers<Color>(typeof(ColorMembers))
        .Add<Color32>()
        .Add<Rect>()
        .Add<Bounds>()
        .Add(typeof(Log), nameof(Log.AddFileSink), nameof(Log.CloseFileSinks), nameof(Log.InstallUnhandledExceptionHandlers),
            nameof(Log.ConsoleEnabled), nameof(Log.ConsoleLevel), nameof(Log.Capture))
        .Add(typeof(EventMessenger))
        .Add(typeof(Tweens))
        .Add<Tween>()
        .Add(typeof(TransformTweens))
        .Add(typeof(Eases))
        .Add<Ease>()
        .Add<LoopType>()
        .Add<RotationMode>()
        .AddDevice();

    /// <summary>
    /// What a game may ask about the device, read-only: its language (content picks its texts by it), its kind and
    /// whether it is a phone or tablet, the screen size. How the facts are set (start-up switches, test clocks) stays
    /// out of reach.
    /// </summary>
    public static LuaBindings AddDevice(this LuaBindings bindings) => bindings
        .Add(typeof(Platform.PlatformInfo), "Kind=", "Language=", nameof(Platform.PlatformInfo.ForcedReachability),
            nameof(Platform.PlatformInfo.LocalClock), nameof(Platform.PlatformInfo.SetScreenSize),
            nameof(Platform.PlatformInfo.SetDefaultCulture), nameof(Platform.PlatformInfo.Configure), nameof(Platform.PlatformInfo.Reset))
        .Add<Platform.SystemLanguage>()
        .Add<Platform.PlatformKind>()
        .Add<Platform.InternetReachability>();
}
