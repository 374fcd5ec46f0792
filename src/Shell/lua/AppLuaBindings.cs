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
        .AddStartupPages().AddAdvertsAndPromotion().AddInputListeners().AddLuaHosting().AddServices().AddTouchAndDrag().AddLayout().AddSprites().AddPainting();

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
        return all[0] + FrontPage + string.Concat(all.Skip(1).Where(s => !engine.Contains(s)));
    }

    /// <summary>What an author reads before the member lists: the globals, the frame, coordinates, a first script.</summary>
    const string FrontPage = """

        ## Start here

        The engine's types are in `src/Lua/LUA-API.md`; this file lists what the shell adds. Every bound type is a
        global table named after it (`SceneObject`, `Vector3`, `LuaComponent`); nothing else of .NET is reachable.

        ### Globals

        - `Time`: the engine's clock. `Time.Delta` is the seconds of this frame (of the fixed step inside a fixed
          beat), `Time.Time` the scaled seconds since start, `Time.FrameCount`, `Time.TimeScale` (0 pauses).
        - `Scenes`: the engine's scenes (`Scenes:LoadScene(name)`, `Scenes.ActiveScene`).
        - `UpdateBeat`, `LateUpdateBeat`, `FixedUpdateBeat`: per-frame lists of functions, `UpdateBeat:Add(fn, self)`
          and `UpdateBeat:Remove(fn, self)`; `fn(self)` runs each frame after the components' updates (late: after
          the after-updates; fixed: each fixed step). A failing listener is logged and the others still run.
        - `require("cjson")` and `require("cjson.safe")`: JSON (`cjson.encode(t)`, `cjson.decode(text)`, `cjson.null`).
        - `print(...)` writes to the log (category LUA); `require("Comm/Util")` or `require("Comm.Util")` loads
          another script of the content.

        ### The frame

        1. At start the runtime runs "Comm/Main.lua" and calls its global `Main()`, once; after each scene load it
           calls `OnLevelWasLoaded(sceneName)` if defined.
        2. Each frame: input for the frame, fixed steps (with `FixedUpdateBeat`), first-frame `Start` of new
           components, updates and `UpdateBeat`, tasks, tweens, after-updates and `LateUpdateBeat`, then drawing.
        3. Scripts on objects: a `LuaComponent` binds a script that returns a class with `New()`; the component calls
           the instance's `Awake(self, go, assetsRef)`, `OnEnable`, `Start`, `OnDisable`, `OnDestroy` (each only when
           defined). Make one with `LuaComponent.AddLuaComponent(go, "Game/Piece")`, or give a forwarder's type as a
           third argument to receive its events (`LuaUGUIDragerComponent`: `OnBeginDrag`, `OnDrag`, `OnEndDrag`; the
           names each forwarder calls are listed with it below).
        4. Errors in any of these are logged with the script's line and traceback, and the frame goes on.

        ### Coordinates

        - The pointer (`Input.PointerPosition`, touches) is in screen pixels from the bottom left; `Screen.Width`
          and `Screen.Height` give the window's size.
        - The world is in units: a sprite of 100 pixels is one unit wide unless made with another pixels-per-unit.
          y grows upwards; angles are degrees (`tr.EulerAngles = Vector3.New(0, 0, 45)`, `Quaternion.Euler(0, 0, 45)`).
        - A camera sees its object's position looking along +z, so place it at z = -10 to see what lies at z = 0.
          An orthographic camera (`cam.Orthographic = true`) shows `cam.OrthographicSize` units (default 5) from the
          centre to the top edge; `cam:ScreenToWorldPoint(Vector3.New(px, py, 10))` turns pointer pixels into world
          units. A scene with renderers and no camera draws nothing (the log says so once).

        ### Hello, world

        ```lua
        -- Comm/Main.lua
        function Main()
          local cam = SceneObject.New("Camera"):AddComponent(Camera)
          cam.Orthographic = true
          cam.Transform.Position = Vector3.New(0, 0, -10)
          local white = BuiltinTextures.White
          local ball = SceneObject.New("Ball"):AddComponent(SpriteRenderer)
          ball.Sprite = Sprite.Create(white, Rect.New(0, 0, white.Width, white.Height), Vector2.New(0.5, 0.5), white.Width)
          ball.Color = Color.orange
          ball.Transform.Position = Vector3.New(-3, 0, 0)
          ball.Transform:TweenPosition(Vector3.right * 3, 2)   -- one unit wide, moving right over two seconds
          UpdateBeat:Add(function() if Input.PointerDown then print("tap at", Input.PointerPosition) end end)
        end
        ```

        """;

    // The reference is a heading and introduction, then one "\n## " section per type.
    static IEnumerable<string> Sections(string reference)
    {
        var parts = reference.Split("\n## ");
        yield return parts[0];
        foreach (var part in parts.Skip(1)) yield return "\n## " + part;
    }
}
