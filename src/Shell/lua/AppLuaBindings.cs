using Pinwheel.Audio;
using Pinwheel.Content;
using Pinwheel.Lua;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// The one set of Lua bindings of the process: the engine set, the engine objects that the Lua hosting hands to
/// scripts, and the shell classes marked reachable from Lua. A folder whose classes Lua reaches adds them here.
/// </summary>
public static class AppLuaBindings
{
    static readonly Lazy<LuaBindings> SharedSet = new(Create);

    /// <summary>Compiled once, when the first runtime starts; it cannot change afterwards.</summary>
    public static LuaBindings Shared => SharedSet.Value;

    // The handed types go first: where a game-engine set binds the same type, its hidden members win.
    public static LuaBindings Create() => new LuaBindings().AddHandedEngineTypes().AddGameEngine().AddShell().AddUpdater().AddResources()
        .AddStartupPages().AddAdvertsAndPromotion().AddInputListeners().AddLuaHosting().AddServices().AddTouchAndDrag().AddLayout().AddSprites();

    /// <summary>Every public operation and callback field of the updater is the Lua logic's to use.</summary>
    static LuaBindings AddUpdater(this LuaBindings bindings) => bindings
        .Add<AppUpdateAndDownloader>(Constructors, nameof(AppUpdateAndDownloader.WebURL));

    // A component made with New() would belong to no scene object: scripts add them with AddComponent.
    const string Constructors = ".ctor";

    /// <summary>
    /// What the forwarders pass (collisions, colliders, joints, bodies, pointer events, render textures) and what
    /// <see cref="AssetsRef"/> holds (textures, materials, sprites, audio clips, text assets).
    /// </summary>
    static LuaBindings AddHandedEngineTypes(this LuaBindings bindings) => bindings
        .Add<Collision2D>()
        .Add<Collider2D>()
        .Add<Rigidbody2D>(Constructors)
        .Add<Joint2D>()
        .Add<Collision>()
        .Add<Collider>()
        .Add<Rigidbody>(Constructors)
        .Add<PointerEventData>()
        .Add<Texture>()
        .Add<Texture2D>()
        .Add<RenderTexture>()
        .Add<Material>()
        .Add<Sprite>()
        .Add<AudioClip>()
        .Add<TextAsset>();

    static LuaBindings AddLuaHosting(this LuaBindings bindings) => bindings
        .Add<AssetsRef>()
        .Add<LuaBehaviour>(Constructors)
        .Add<LuaComponent>(Constructors)
        .Add<LuaAnimatorComponent>()
        .Add<LuaCollision2DComponent>()
        .Add<LuaCollision3DComponent>()
        .Add<LuaRenderComponent>()
        .Add<LuaUGUIComponent>()
        .Add<LuaUGUIDragerComponent>()
        .Add<LuaUGUIPointerAndDragerComponent>();

    /// <summary>
    /// The Lua API reference of what this set adds to the engine set (a type whose members differ is listed
    /// whole); <c>LUA-API.md</c> beside this file, kept current by a test.
    /// </summary>
    public static string ApiReference()
    {
        const string title = "Lua API reference: shell";
        var engine = Sections(new LuaBindings().AddGameEngine().ApiReference(title)).ToHashSet();
        var all = Sections(Shared.ApiReference(title)).ToList();
        return all[0] + string.Concat(all.Skip(1).Where(s => !engine.Contains(s)));
    }

    // The reference is a heading and introduction, then one "\n## " section per type.
    static IEnumerable<string> Sections(string reference)
    {
        var parts = reference.Split("\n## ");
        yield return parts[0];
        foreach (var part in parts.Skip(1)) yield return "\n## " + part;
    }
}
