using Pinwheel.Lua;

namespace Pinwheel.Shell;

/// <summary>The drawing components the game logic reaches from Lua.</summary>
public static class SpritesLuaBindings
{
    // Components come from AddComponent, not from New().
    const string Constructors = ".ctor";

    /// <summary>
    /// The mesh sprite's properties, the masks' fields and their <c>UpdateClip</c>/<c>Clip</c>, and the mirror's
    /// settings with its reflection texture and cameras (its render pass is the renderer's, not a script's).
    /// </summary>
    public static LuaBindings AddSprites(this LuaBindings bindings) => bindings
        .Add<USprite>(Constructors, nameof(USprite.EndOfFrameStep))
        .Add<SpriteMask.MaskType>()
        .Add<SpriteMask>(Constructors)
        .Add<SpriteMask2>(Constructors)
        .Add<UIMask>(Constructors)
        .Add<MirrorReflection>(Constructors, nameof(MirrorReflection.OnWillRenderObject), nameof(MirrorReflection.ReflectionMatrix),
            nameof(MirrorReflection.CameraSpacePlane), nameof(MirrorReflection.ObliqueProjection), nameof(MirrorReflection.MirrorProjection));
}
