namespace Pinwheel.Lua;

/// <summary>The engine classes a game reaches from Lua, and what of them stays out of reach.</summary>
public static class EngineBindings
{
    /// <summary>
    /// Scene objects, transforms, components, behaviours, time, scenes and scene loading, and the log.
    /// The engine itself (stepping, disposal, systems) and the log's files and console stay out of reach.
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
        .Add(typeof(Log), nameof(Log.AddFileSink), nameof(Log.CloseFileSinks), nameof(Log.InstallUnhandledExceptionHandlers),
            nameof(Log.ConsoleEnabled), nameof(Log.ConsoleLevel), nameof(Log.Capture));
}
