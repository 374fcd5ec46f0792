using Pinwheel.Lua;

namespace Pinwheel.Shell;

/// <summary>The runtime services the game logic reaches from Lua.</summary>
public static class ServicesLuaBindings
{
    // A component made with New() would belong to no scene object: managers come from Instance.
    const string Constructors = ".ctor";

    /// <summary>
    /// The audio manager, the key-value store and the message bus. A Lua function has no fixed arguments, so
    /// scripts use the bus's events without arguments; the typed ones are for C#.
    /// </summary>
    public static LuaBindings AddServices(this LuaBindings bindings) => bindings
        .Add<LoadPath>()
        .Add<AudioManager>(Constructors)
        .Add<SQLite>()
        .Add<MessengerBehaviour>(Constructors);
}
