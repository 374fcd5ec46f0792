/*
 * Runs Lua chunks against the bound engine types on a headless engine and compares what the
 * scripts return with what C# sees. A test makes the host first, then the Lua state, sets the
 * globals its chunk needs and runs it through LuaTestState.Run. Where time matters it steps frames
 * and then asks the script or the C# objects again. Globals set by one chunk, such as body,
 * playing or seen, carry values to a later chunk of the same state. The Mistakes table pairs
 * one-line scripts with error text, and a theory runs each of them after the Fixture chunk in a
 * state of its own.
 */
using System.Numerics;
using Pinwheel.Audio;
using Pinwheel.Content;
using Pinwheel.Input;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.Tests.Audio;

namespace Pinwheel.Lua.Tests;

/// <summary>The engine's subsystem sets used from Lua the way a game uses them, on a headless engine.</summary>
public class GameEngineBindingTests
{
    /// <summary>
    /// One set of bindings serves the whole class. Passing it to LuaTestState replaces the default
    /// TestBindings.Set, so scripts here see the engine types.
    /// </summary>
    static readonly LuaBindings Bindings = new LuaBindings().AddGameEngine();

    [Fact]
    public void Scripts_make_sprites_materials_meshes_and_cameras_and_convert_between_screen_and_world()
    {
        using var host = new HeadlessHost();
        using var t = new LuaTestState(Bindings);
        // The order inside the chunk matters. The material is coloured blue and assigned as
        // SharedMaterial before sr.Material is touched, because reading Material gives the
        // renderer a material of its own, and only that one turns green. The screen conversions
        // run before TargetTexture is set, so they use the screen's size, while PixelWidth is read
        // afterwards and gives the texture's 64. The variable shared is global so that C# can
        // fetch it later.
        var r = t.Run("""
            local tex = Texture2D.New(4, 2)
            tex:SetPixel(1, 0, Color.Red)
            tex:Apply()
            local hero = SceneObject.New('hero')
            local sr = hero:AddComponent(SpriteRenderer)
            sr.Sprite = Sprite.Create(tex, Rect.New(0, 0, 4, 2), Vector2.New(0.5, 0.5), 2)
            sr.Color = Color.New(1, 0.5, 0, 1)
            sr.SortingOrder = 3
            shared = Material.New(BuiltinShaders.Sprite)
            shared:SetColor('_Color', Color.Blue)
            sr.SharedMaterial = shared
            sr.Material:SetColor(ShaderPropertyIds.Get('_Color'), Color.Green)

            local mesh = Mesh.New()
            mesh.Vertices = { Vector3.New(0, 0, 0), Vector3.New(0, 1, 0), Vector3.New(1, 1, 0) }
            mesh.Triangles = { 0, 1, 2 }
            mesh:RecalculateBounds()
            local block = SceneObject.New('block')
            block:AddComponent(MeshFilter).SharedMesh = mesh
            block:AddComponent(MeshRenderer).SharedMaterial = Material.New(Shader.Find('Pinwheel/Unlit'))

            local eye = SceneObject.New('eye')
            eye.Tag = 'MainCamera'
            eye.Transform.Position = Vector3.New(0, 0, -10)
            local cam = eye:AddComponent(Camera)
            cam.Orthographic = true
            local centre = cam:WorldToScreenPoint(Vector3.New(0, 0, 0))
            local back = cam:ScreenToWorldPoint(Vector3.New(Screen.Width, Screen.Height, 10))
            local ray = cam:ScreenPointToRay(Vector3.New(Screen.Width / 2, Screen.Height / 2, 0))
            cam.TargetTexture = RenderTexture.New(64, 32, 16)
            local png = tex:EncodeToPng()
            local copy = Texture2D.New(1, 1)
            return type(png), copy:LoadImage(png), copy.Width, copy:GetPixel(1, 0) == Color.Red, sr.Sprite.Bounds.Size.X, sr.Sprite.Texture:GetPixel(1, 0) == Color.Red, Camera.Main == cam,
                   centre.X, centre.Y, centre.Z, back.Y, ray.Direction.Z, string.format('%.2f', ray:GetPoint(10).Z), cam.PixelWidth,
                   block:GetComponent(MeshRenderer).Bounds.Max.Y, shared:GetColor('_Color') == Color.Blue
            """);
        // Lua numbers arrive as doubles, hence 4.0 and not 4. The sprite is 4 pixels wide at 2
        // pixels per unit, so its bounds are 2 wide. The world origin lands at 640, 360, half of
        // Screen.Width and Screen.Height, with depth 10 because the eye stands at z = -10. The top
        // of the screen maps to y = 5, the orthographic half-height. The ray's point at distance
        // 10 has z = 0.30, so the ray starts at z = -9.7, which is 0.3 in front of the eye.
        Assert.Equal(new object?[] { "string", true, 4.0, true, 2.0, true, true, 640.0, 360.0, 10.0, 5.0, 1.0, "0.30", 64.0, 1.0, true }, r);
        var renderer = SceneObject.Find("hero")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal((new Color(1, 0.5f, 0, 1), 3), (renderer.Color, renderer.SortingOrder));
        // The renderer's SharedMaterial now yields the green copy made when the script read
        // sr.Material; the material the script first assigned must still be blue, or the write
        // would have reached every user of it.
        Assert.Equal(Color.Green, renderer.SharedMaterial!.GetColor("_Color"));
        Assert.Equal(Color.Blue, ((Material)t.Lua.GetGlobal("shared")!).GetColor("_Color"));
    }

    [Fact]
    public void Scripts_query_colliders_cast_rays_and_move_bodies()
    {
        // Steps of 0.02 s make the ten frames below cover 0.2 s of falling.
        using var host = new HeadlessHost(frameDelta: 0.02);
        using var t = new LuaTestState(Bindings);
        // The wall's box is centred on x = 2 with width 2, so it spans x from 1 to 3. The post has
        // a body and a joint but no collider, so overlap queries cannot find it. The globals box,
        // body and pinned outlive the chunk; body and pinned are read again after the frames have
        // run.
        var r = t.Run("""
            local wall = SceneObject.New('wall')
            wall.Transform.Position = Vector3.New(2, 0, 0)
            wall.Layer = 3
            box = wall:AddComponent(BoxCollider2D)
            box.Size = Vector2.New(2, 2)
            local ball = SceneObject.New('ball')
            ball.Transform.Position = Vector3.New(-3, 5, 0)
            ball:AddComponent(CircleCollider2D).Radius = 0.5
            body = ball:AddComponent(Rigidbody2D)
            local post = SceneObject.New('post')
            post.Transform.Position = Vector3.New(-8, 5, 0)
            pinned = post:AddComponent(Rigidbody2D)
            local hinge = post:AddComponent(HingeJoint2D)
            hinge.UseLimits = true

            local physics = Physics2D.Current
            local hit = physics:Raycast(Vector2.New(-5, 0), Vector2.New(1, 0))
            local inside = physics:OverlapPoint(Vector2.New(2.5, 0.5))
            return inside == box, physics:OverlapPoint(Vector2.New(-5, 0)), physics:OverlapPoint(Vector2.New(2, 0), 1 << 2),
                   physics:OverlapPoint(Vector2.New(2, 0), LayerMask.Of({ 3 })) == box, #physics:OverlapCircleAll(Vector2.New(0, 0), 10),
                   hit.Collider == box, hit.Point.X, hit.Normal.X, hit.Distance, hit.Transform == wall.Transform,
                   physics:Raycast(Vector2.New(-5, 0), Vector2.New(-1, 0)), hinge.UseLimits
            """);
        // The point (2.5, 0.5) lies in the box. The mask 1 << 2 selects layer 2 only and so misses
        // the wall on layer 3, which LayerMask.Of({ 3 }) finds. The circle of radius 10 meets two
        // colliders, the box and the ball. The ray from x = -5 meets the left face at x = 1, so
        // the distance is 6 and the normal points back along -1. A query that meets nothing gives
        // nil, which is null here.
        Assert.Equal(new object?[] { true, null, null, true, 2.0, true, 1.0, -1.0, 6.0, true, null, true }, r);
        host.RunFrames(10);
        var fallen = t.Run("return body.Position.Y, body.Velocity.Y < 0, pinned.Position.Y, Physics2D.Current.Gravity.Y");
        // Free fall from 5 for 0.2 s drops about 0.5 * 9.81 * 0.04 = 0.196, to roughly 4.8. The
        // bound of 4.9 proves the fall without pinning the integrator's exact result.
        Assert.True((double)fallen[0]! < 4.9, $"the ball is at {fallen[0]}");
        // The post has a body like the ball's, yet stays at 5 because its hinge holds it. Rounding
        // to two places absorbs solver drift and the float-to-double tail of -9.81.
        Assert.Equal(new object?[] { true, 5.0, -9.81 }, fallen[1..].Select(v => v is double d ? Math.Round(d, 2) : v).ToArray());

        var three = t.Run("""
            local crate = SceneObject.New('crate')
            crate.Transform.Position = Vector3.New(0, 0, 5)
            local collider = crate:AddComponent(BoxCollider)
            local hit = Physics3D.Current:Raycast(Ray.New(Vector3.New(0, 0, -10), Vector3.New(0, 0, 1)))
            return hit.Collider == collider, hit.Distance, hit.Normal.Z, hit.TriangleIndex, Physics3D.Current:Raycast(Ray.New(Vector3.New(0, 0, -10), Vector3.New(0, 1, 0)))
            """);
        // The crate sits at z = 5 with a box one unit deep, so its near face is at 4.5, which is
        // 14.5 from the ray's start at -10. The triangle index is -1 because a box hit names no
        // mesh triangle. The second ray points up and misses, giving null.
        Assert.Equal(new object?[] { true, 14.5, -1.0, -1.0, null }, three);
    }

    [Fact]
    public void A_clip_played_from_lua_is_playing_until_it_ends_over_stepped_frames()
    {
        // The 0.12 s clip is deliberately not a multiple of this step, so its end falls between
        // two frames rather than on one.
        using var host = new HeadlessHost(frameDelta: 0.05);
        using var t = new LuaTestState(Bindings);
        // UpdateBeat handlers run only when a system drives them, so the beat system must be added
        // before frames are stepped.
        host.Engine.AddSystem(new LuaBeatSystem(t.Lua));
        t.Lua.SetGlobal("clip", TestClips.Wav("blip", 0.12));
        // The first entry of playing is taken right after Play, before any frame; the handler then
        // appends one entry per frame. PlayOnEnable is turned off so that only the explicit Play
        // starts the sound.
        t.Run("""
            local source = SceneObject.New('music'):AddComponent(AudioSource)
            source.PlayOnEnable = false
            source.Clip = clip
            source.Volume = 0.5
            source:Play()
            playing = { source.IsPlaying }
            UpdateBeat:Add(function() playing[#playing + 1] = source.IsPlaying end)
            shot = AudioSource.PlayClipAtPoint(clip, Vector3.New(1, 0, 0))
            AudioListener.Volume = 0.25
            """);
        host.RunFrames(6);
        var r = t.Run("return table.concat((function() local s = {} for i, p in ipairs(playing) do s[i] = tostring(p) end return s end)(), ','), shot.IsDestroyed, clip.Length, clip.Channels");
        // Seven entries are one from the chunk plus six frames. The fourth entry, from the third
        // frame, is still true and the fifth is false, which fits 0.10 s and then 0.15 s of played
        // time against a length of 0.12 s. The object returned by PlayClipAtPoint has destroyed
        // itself by then, since 0.3 s have passed.
        Assert.Equal(new object?[] { "true,true,true,true,false,false,false", true, 0.12, 1.0 },
            r.Select(v => v is double d ? Math.Round(d, 3) : v).ToArray());
        Assert.Equal(0.25f, AudioListener.Volume);
        t.Run("AudioListener.Paused = true");
        Assert.True(AudioListener.Paused);
    }

    [Fact]
    public void Scripts_read_the_pointer_touches_and_phases_from_the_input_source()
    {
        using var host = new HeadlessHost();
        // Each NextFrame closes one frame's worth of events, giving three frames: press and touch
        // begin, both move, both end. The pointer and the touch are put at different places so
        // that the test can tell which of them a script reads.
        var source = new ScriptedInputSource()
            .PointerDown(new Vector2(100, 200)).TouchBegin(4, new Vector2(10, 20)).NextFrame()
            .PointerMove(new Vector2(110, 205)).TouchMove(4, new Vector2(12, 20)).NextFrame()
            .PointerUp().TouchEnd(4).NextFrame();
        var input = host.Engine.AddSystem(new InputSystem(source));
        using var t = new LuaTestState(Bindings);
        host.Engine.AddSystem(new LuaBeatSystem(t.Lua));
        // The inner pairs loop visits the phases in no fixed order, but a touch has one phase per
        // frame, so at most one name is appended and the line stays predictable. The flags D, H
        // and U are written only when true.
        t.Run("""
            seen = {}
            UpdateBeat:Add(function()
              local p = Input.PointerPosition
              local line = string.format('%s%s%s %g,%g', Input.PointerDown and 'D' or '', Input.PointerHeld and 'H' or '', Input.PointerUp and 'U' or '', p.X, p.Y)
              for _, touch in ipairs(Input.Touches) do
                for name, value in pairs({ Began = TouchPhase.Began, Moved = TouchPhase.Moved, Ended = TouchPhase.Ended }) do
                  if touch.Phase == value then line = line .. string.format(' #%d %s dx%g', touch.FingerId, name, touch.DeltaPosition.X) end
                end
              end
              seen[#seen + 1] = line
            end)
            """);
        host.RunFrames(3);
        // PointerPosition follows the touch, not the pointer: the first frame reads 10,20 although
        // the pointer went down at 100,200. DeltaPosition is per frame, so the move from x = 10 to
        // 12 gives dx2, and the frames of the begin and the end give 0. On the last frame held is
        // already false while up is true.
        Assert.Equal("DH 10,20 #4 Began dx0|H 12,20 #4 Moved dx2|U 12,20 #4 Ended dx0", t.Run("return table.concat(seen, '|')")[0]);
        t.Run("Input.MultiTouchEnabled = false");
        Assert.False(input.MultiTouchEnabled);
    }

    [Fact]
    public void Scripts_open_bundles_load_assets_by_name_and_type_and_read_built_in_resources()
    {
        using var host = new HeadlessHost();
        var writer = new AssetBundleWriter("pack/test.unity3d");
        // The text mixes two three-byte characters with six dots, so its byte length (12) differs
        // from its character count (8) and a wrong decoding would show.
        writer.Add("readme", AssetTypeNames.Text, "txt", "加载......"u8.ToArray());
        writer.Add("Hero", AssetTypeNames.Template, "json", """{"format": "pinwheel-template/1", "root": {"name": "Hero", "children": [{"name": "Hat"}]}}"""u8.ToArray());
        // The random suffix keeps parallel or repeated runs from sharing a folder, and the finally
        // block removes it even when an assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "pinwheel-lua-builtins-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Texts"));
        File.WriteAllText(Path.Combine(folder, "Texts", "hello.txt"), "hello");
        try
        {
            var library = ContentLibrary.Of(host.Engine);
            // Built-in resources are read from this folder, so the library must have them before
            // the script asks for Texts/hello, a name given without its .txt ending.
            library.Builtins = new BuiltinResources(folder, library);
            using var t = new LuaTestState(Bindings);
            t.Lua.SetGlobal("bytes", writer.ToBytes());
            // The async handler only stores a global, because the request may complete on a later
            // frame than the one this chunk runs in.
            var r = t.Run("""
                bundle = AssetBundle.LoadFromMemory(bytes, 'test bundle')
                local hero = bundle:LoadAsset('Hero', ObjectTemplate):Instantiate()
                bundle:LoadAssetAsync('readme', TextAsset).Completed:Add(function(request) later = request.Asset.Text end)
                return bundle.Name, bundle:LoadAsset('readme', TextAsset).Text, #bundle:LoadAsset('readme', TextAsset).Bytes, bundle:LoadAsset('readme', Texture2D), #bundle.AssetNames,
                       hero.Transform:Find('Hat') ~= nil, ContentLibrary.Current:FindBundle('pack/test.unity3d') == bundle,
                       ContentLibrary.Current.Builtins:Load('Texts/hello', TextAsset).Text
                """);
            // The bundle's name comes from the writer, not from the 'test bundle' text given to
            // LoadFromMemory. Asking for the text as a Texture2D yields nil instead of raising,
            // which is the null in fourth place.
            Assert.Equal(new object?[] { "pack/test.unity3d", "加载......", 12.0, null, 2.0, true, true, "hello" }, r);
            // Frames are run until the handler has set the global; the limit of 100 keeps a
            // request that never completes from hanging the test.
            host.RunUntil(() => t.Lua.GetGlobal("later") != null, 100);
            Assert.Equal("加载......", t.Lua.GetGlobal("later"));
            t.Run("bundle:Unload(true)");
            Assert.Null(library.FindBundle("pack/test.unity3d"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// The first case has the right name and the wrong type, the second a name that differs only in
    /// case. The two get different explanations, and the second lists the names the bundle holds.
    /// </summary>
    [Theory]
    [InlineData("bundle:LoadAsset('readme', Texture2D)",
        "test:2: AssetBundle:LoadAsset('readme', Texture2D) of bundle 'pack/test.unity3d' found nothing: 'readme' is a text, which gives no Texture2D")]
    [InlineData("bundle:LoadAsset('Readme', TextAsset)",
        "test:2: AssetBundle:LoadAsset('Readme', TextAsset) of bundle 'pack/test.unity3d' found nothing: it has no asset of that name (names are case-sensitive; it holds: readme)")]
    public void A_load_that_finds_nothing_warns_with_the_bundle_name_and_type_at_the_scripts_line(string load, string warning)
    {
        using var host = new HeadlessHost();
        var writer = new AssetBundleWriter("pack/test.unity3d");
        writer.Add("readme", AssetTypeNames.Text, "txt", "hello"u8.ToArray());
        using var t = new LuaTestState(Bindings);
        t.Lua.SetGlobal("bytes", writer.ToBytes());
        // The load stands on the second line of a chunk that Run names "test", which is why the
        // expected warnings begin with test:2:.
        var r = t.Run($"local bundle = AssetBundle.LoadFromMemory(bytes)\nlocal asset = {load}\nreturn asset");
        Assert.Null(r[0]);
        // Comparing the whole list shows that exactly one warning was logged, with nothing before
        // or after it.
        Assert.Equal([warning], t.Log.Texts(LogLevel.Warning));
    }

    /// <summary>Set up by every mistake: a texture, a sprite renderer, a material, a body and a source.</summary>
    const string Fixture = """
        tex = Texture2D.New(2, 2)
        local go = SceneObject.New('thing')
        sr = go:AddComponent(SpriteRenderer)
        mat = Material.New(BuiltinShaders.Sprite)
        body = go:AddComponent(Rigidbody2D)
        source = go:AddComponent(AudioSource)
        doomed = SceneObject.New('doomed'):AddComponent(SpriteRenderer)
        SceneObject.DestroyImmediate(doomed.SceneObject)
        gone = Texture2D.New(1, 1)
        gone:Dispose()
        """;

    /// <summary>
    /// Each entry is a script and a part of the message it must raise. Messages join type and
    /// member with a colon for instance methods and with a dot for properties and static methods.
    /// Argument numbers do not count the receiver, so 0.5 in tex:SetPixel(0, 0.5, ...) is argument
    /// 2. The entries ending in "has no member" pin which C# members stay out of scripts' reach, so
    /// binding one of them must fail here. A misspelt type is just an unset global and arrives as
    /// nil, hence the hint in those messages.
    /// </summary>
    public static TheoryData<string, string> Mistakes => new()
    {
        { "sr.Color = 5", "SpriteRenderer.Color: bad argument 1 'value': Color expected, got number" },
        { "sr.Sprite = tex", "SpriteRenderer.Sprite: bad argument 1 'value': Sprite expected, got Texture2D" },
        { "mat:SetColor('_Color', 'red')", "Material:SetColor: no overload takes (string, string)" },
        { "mat:SetFloat(2.5, 1)", "Material:SetFloat: bad argument 1 'id': number 2.5 has no integer representation" },
        { "mat:SetFloat(true, 1)", "Material:SetFloat: no overload takes (boolean, number)" },
        { "mat.MainTexture = mat", "Material.MainTexture: bad argument 1 'value': Texture expected, got Material" },
        { "Sprite.Create(tex, Rect.New(0, 0, 10, 10), Vector2.New(0.5, 0.5))", "Sprite.Create: sprite rectangle" },
        { "tex:SetPixel(0, 0.5, Color.Red)", "Texture2D:SetPixel: bad argument 2 'y': number 0.5 has no integer representation" },
        { "Physics2D.Current:OverlapPoint('here')", "Physics2D:OverlapPoint: bad argument 1 'point': Vector2 expected, got string" },
        { "body.BodyType = 7", "Rigidbody2D.BodyType: bad argument 1 'value': 7 is not a value of RigidbodyType2D" },
        { "source:PlayDelayed(-1)", "AudioSource:PlayDelayed: delay must be a finite number of seconds >= 0" },
        { "source.Clip = tex", "AudioSource.Clip: bad argument 1 'value': AudioClip expected, got Texture2D" },
        { "Input.GetKey('A')", "Input.GetKey: bad argument 1 'key': Key expected, got string" },
        { "Input.GetTouch(1)", "Input.GetTouch: no touches without an input system" },
        { "AssetBundle.LoadFromMemory({})", "AssetBundle.LoadFromMemory: bad argument 1 'data': bytes (a string) expected, got table" },
        { "doomed.Color = Color.Red", "SpriteRenderer.Color: the SpriteRenderer has been destroyed" },
        { "gone:GetPixel(0, 0)", "Texture2D:GetPixel: the Texture2D has been destroyed" },
        { "sr.Sprite = Sprite.Create(gone, Rect.New(0, 0, 1, 1), Vector2.New(0, 0))", "Sprite.Create: bad argument 1 'texture': the Texture2D has been destroyed" },
        { "SpriteRenderer.New()", "SpriteRenderer has no member 'New'" },
        { "Physics2D.Current:FixedStep()", "Physics2D has no member 'FixedStep'" },
        { "ContentLibrary.Current:Dispose()", "ContentLibrary has no member 'Dispose'" },
        { "Shader.Register(BuiltinShaders.Sprite)", "Shader has no member 'Register'" },
        { "SortingLayer.Define({ 'Top' })", "SortingLayer has no member 'Define'" },
        { "Screen.FullScreen = true", "Screen.FullScreen is read-only" },
        { "ContentLibrary.Current.Builtins = nil", "ContentLibrary.Builtins is read-only" },
        { "BuiltinResources.New('/', ContentLibrary.Current)", "BuiltinResources has no member 'New'" },
        { "Sprite.Triangles[1] = 3", "Sprite has no member 'Triangles'" },
        { "sr.Transform:Find(nil)", "Transform:Find: bad argument 1 'path': string expected, got nil" },
        { "sr.SceneObject:AddComponent(SpriteRenderr)", "SceneObject:AddComponent: bad argument 1 'type': a bound type (such as Transform) expected, got nil (a misspelt type name reads as nil)" },
        { "sr:GetComponent(nil)", "SpriteRenderer:GetComponent: bad argument 1: a bound type (such as Transform) expected as T, got nil (a misspelt type name reads as nil)" },
        { "SceneObject.Find(nil)", "SceneObject.Find: bad argument 1 'name': string expected, got nil" },
        { "mat:SetColor(nil, Color.Red)", "Material:SetColor: bad argument 1 'name': string expected, got nil" },
    };

    [Theory, MemberData(nameof(Mistakes))]
    public void Each_mistake_is_a_lua_error_naming_type_and_member(string code, string expected)
    {
        using var host = new HeadlessHost();
        using var t = new LuaTestState(Bindings);
        t.Run(Fixture);
        // Contains is used because the caught message also carries the script position and, in
        // some cases, further detail.
        Assert.Contains(expected, t.ErrorOf(code));
        // The renderer from the fixture must still accept a valid write, so a refused call leaves
        // both the state and the object usable.
        Assert.Equal(true, t.Run("sr.Color = Color.Red return sr.Color == Color.Red")[0]);
    }
}
