/*
 * Checks that the Lua forwarder components hand engine events to their script with the right
 * argument. A shared script, Events, turns each event into a line of text in rig.Calls, and the
 * tests compare those lines in order. Physics, rendering and pointer events are produced by
 * running the host over small scenes, while events with no engine source yet are raised by calling
 * the listener interfaces directly. The pointer tests go through Screen, which installs a
 * process-wide graphics device and must be disposed to remove it. The last test closes the manager
 * and expects silence from the same interfaces.
 */
using System.Numerics;
using Pinwheel.Animation;
using Pinwheel.Input;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Pinwheel.UI;

namespace Pinwheel.Tests.Shell.LuaHosting;

[Collection(LuaRuntimeCollection.Name)]
public class LuaForwarderTests
{
    /// <summary>Records the first of each event as "object:Event detail", the detail read from the event's argument.</summary>
    const string Events = """
        local Events = {}
        Events.__index = Events
        function Events.New() return setmetatable({ seen = {} }, Events) end
        function Events:Awake(go) self.name = go.Name end
        function Events:Note(event, detail)
          if self.seen[event] then return end
          self.seen[event] = true
          record(self.name .. ":" .. event .. (detail ~= nil and (" " .. tostring(detail)) or ""))
        end
        local function collision(c) return c.Collider.Name .. "/" .. c.OtherCollider.Name end
        local function pointer(e) return math.floor(e.Position.X) .. "," .. math.floor(e.Position.Y) end
        for event, detail in pairs({
          OnCollisionEnter2D = collision, OnCollisionStay2D = collision, OnCollisionExit2D = collision,
          OnCollisionEnter = collision, OnCollisionStay = collision, OnCollisionExit = collision,
          OnTriggerEnter2D = "Name", OnTriggerStay2D = "Name", OnTriggerExit2D = "Name", OnJointBreak2D = "Name",
          OnTriggerEnter = "Name", OnTriggerStay = "Name", OnTriggerExit = "Name",
          OnPointerEnter = pointer, OnPointerExit = pointer, OnPointerDown = pointer, OnPointerUp = pointer,
          OnPointerClick = pointer, OnBeginDrag = pointer, OnDrag = pointer, OnEndDrag = pointer,
        }) do
          Events[event] = function(self, arg)
            self:Note(event, type(detail) == "function" and detail(arg) or arg[detail])
          end
        end
        for _, event in ipairs({ "OnBecameVisible", "OnBecameInvisible", "OnWillRenderObject", "OnPreCull", "OnPreRender",
                                 "OnPostRender", "OnRenderObject", "OnAnimatorMove" }) do
          Events[event] = function(self, ...) self:Note(event, select("#", ...) > 0 and "unexpected argument" or nil) end
        end
        function Events:OnAnimatorIK(layer) self:Note("OnAnimatorIK", math.type(layer) .. " " .. layer) end
        function Events:OnJointBreak(force) self:Note("OnJointBreak", force) end
        function Events:OnRenderImage(source, destination)
          self:Note("OnRenderImage", source.Width .. "x" .. source.Height .. " to " .. destination.Width .. "x" .. destination.Height)
        end
        return Events
        """;

    /// <summary>
    /// Copies Events without OnDrag to get a script that lacks that one handler. __index must be
    /// skipped too: copied, it would point instances back at Events, where OnDrag would be found
    /// again. New is copied by the loop and then replaced, since the copied one would give
    /// instances the Events metatable.
    /// </summary>
    const string NoDrag = """
        local Events = require("Tests/Events")
        local NoDrag = {}
        NoDrag.__index = NoDrag
        for k, v in pairs(Events) do if k ~= "OnDrag" and k ~= "__index" then NoDrag[k] = v end end
        function NoDrag.New() return setmetatable({ seen = {} }, NoDrag) end
        return NoDrag
        """;

    /// <summary>
    /// Both scripts are always supplied because NoDrag requires Tests/Events when it loads.
    /// </summary>
    static LuaRig Rig() => new(new Dictionary<string, string> { ["Tests/Events.lua"] = Events, ["Tests/NoDrag.lua"] = NoDrag });

    [Fact]
    public void Two_d_collisions_triggers_and_joint_breaks_reach_lua_with_their_records()
    {
        using var rig = Rig();
        // A fixed frame length makes the fall repeatable: the limit of 200 frames below is 4
        // seconds of simulated time.
        rig.Host.FrameDelta = 0.02;
        var ground = new SceneObject("ground");
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 2, 0);
        var trigger = zone.AddComponent<BoxCollider2D>();
        (trigger.Size, trigger.IsTrigger) = (new Vector2(4, 0.5f), true);
        // The fall is laid out to meet the trigger before the ground. With radius 0.2 the ball
        // starts with its lower edge at 2.8, the zone spans y 1.75 to 2.25, and the ground's top
        // is at 0.5.
        var ball = Body2D("ball", new Vector2(0, 3));
        rig.Add<LuaCollision2DComponent>("Tests/Events", on: ball);
        // At x 10 this body is clear of the ground, which ends at x 5, so its part in the test is
        // the joint break.
        var held = Body2D("held", new Vector2(10, 0));
        held.AddComponent<FixedJoint2D>().BreakForce = 5;
        rig.Add<LuaCollision2DComponent>("Tests/Events", on: held);

        // Stay is the last event the resting ball can give, so waiting for it means the trigger
        // events and the collision enter have already been recorded.
        rig.Host.RunUntil(() => rig.Calls.Contains("ball:OnCollisionStay2D ground/ball"), 200);
        // Lifting the ball off the ground by hand ends the contact, which is what produces the
        // exit event in the next frames.
        ball.Transform.Position = new Vector3(0, 10, 0);
        rig.Host.RunFrames(2);

        // The held body's trigger and collision lines are filtered out so that the list depends
        // only on its joint break and on the ball. "ground/ball" is Collider before OtherCollider,
        // so it also fixes which side of the contact each property names.
        Assert.Equal(["held:OnJointBreak2D held", "ball:OnTriggerEnter2D zone", "ball:OnTriggerStay2D zone", "ball:OnTriggerExit2D zone",
            "ball:OnCollisionEnter2D ground/ball", "ball:OnCollisionStay2D ground/ball", "ball:OnCollisionExit2D ground/ball"],
            rig.Calls.Where(c => !c.StartsWith("held:OnTrigger") && !c.StartsWith("held:OnCollision")));
        Assert.Empty(rig.Failures);
    }

    /// <summary>
    /// Makes a small dynamic circle. The forwarder is added by the caller afterwards, so the body
    /// and collider are in place before the script is bound.
    /// </summary>
    static SceneObject Body2D(string name, Vector2 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        obj.AddComponent<CircleCollider2D>().Radius = 0.2f;
        obj.AddComponent<Rigidbody2D>();
        return obj;
    }

    [Fact]
    public void Three_d_collisions_and_triggers_reach_lua_with_their_records()
    {
        // The same fall as in the 2D test, with boxes given depth: through the trigger at y 2,
        // then onto the ground whose top is at 0.5.
        using var rig = Rig();
        rig.Host.FrameDelta = 0.02;
        new SceneObject("ground").AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 2, 0);
        var trigger = zone.AddComponent<BoxCollider>();
        (trigger.Size, trigger.IsTrigger) = (new Vector3(4, 0.5f, 4), true);
        var ball = new SceneObject("ball");
        ball.Transform.LocalPosition = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        ball.AddComponent<Rigidbody>();
        rig.Add<LuaCollision3DComponent>("Tests/Events", on: ball);

        rig.Host.RunUntil(() => rig.Calls.Contains("ball:OnCollisionStay ground/ball"), 200);
        // The ball is moved sideways as well as up, past the ground's edge at x 5, so it cannot
        // land again during the two frames that bring the exit event.
        ball.Transform.Position = new Vector3(20, 10, 0);
        rig.Host.RunFrames(2);

        Assert.Equal(["ball:OnTriggerEnter zone", "ball:OnTriggerStay zone", "ball:OnTriggerExit zone",
            "ball:OnCollisionEnter ground/ball", "ball:OnCollisionStay ground/ball", "ball:OnCollisionExit ground/ball"], rig.Calls);
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void Rendering_events_reach_lua_on_the_renderer_s_and_the_camera_s_objects()
    {
        using var rig = Rig();
        var eye = new SceneObject("eye");
        eye.Transform.Position = new Vector3(0, 0, -10);
        // The camera looks from z -10 at the origin, where the picture stands, so the sprite is in
        // view in the first frame.
        eye.AddComponent<Camera>().Orthographic = true;
        rig.Add<LuaRenderComponent>("Tests/Events", on: eye);
        var picture = new SceneObject("picture");
        picture.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(10, 10), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        rig.Add<LuaRenderComponent>("Tests/Events", on: picture);

        rig.Host.Step();
        // At x 100 the sprite is out of the camera's view, so the second frame must report it as
        // invisible.
        picture.Transform.Position = new Vector3(100, 0, 0);
        rig.Host.Step();

        // The second frame raises the camera events again, but the script notes each event once
        // per object, so only OnBecameInvisible is new. The bare names also show that no argument
        // reached Lua: one would have added "unexpected argument" to the line.
        Assert.Equal(["eye:OnPreCull", "picture:OnWillRenderObject", "eye:OnPreRender", "eye:OnPostRender", "picture:OnBecameVisible",
            "picture:OnBecameInvisible"], rig.Calls);
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void Events_the_engine_does_not_raise_yet_reach_lua_through_the_entry_points_left_for_them()
    {
        using var rig = Rig();
        var actor = new SceneObject("actor");
        // The results are held as listener interfaces because the test stands in for the engine
        // and calls the entry points itself; no frame is run.
        IAnimatorListener animator = rig.Add<LuaAnimatorComponent>("Tests/Events", on: actor);
        IJointBreakListener joint = rig.Add<LuaCollision3DComponent>("Tests/Events", on: actor);
        var render = rig.Add<LuaRenderComponent>("Tests/Events", on: actor);
        var destination = new RenderTexture(32, 16);

        animator.OnAnimatorIK(2);
        animator.OnAnimatorMove();
        joint.OnJointBreak(12.5f);
        ((IRenderObjectListener)render).OnRenderObject();
        ((IRenderImageListener)render).OnRenderImage(new RenderTexture(64, 32), destination);

        // "integer 2" shows that the layer reaches Lua as an integer and not as a float, which
        // math.type would report as "float". The two image sizes differ so that swapped source and
        // destination would be noticed.
        Assert.Equal(["actor:OnAnimatorIK integer 2", "actor:OnAnimatorMove", "actor:OnJointBreak 12.5", "actor:OnRenderObject",
            "actor:OnRenderImage 64x32 to 32x16"], rig.Calls);
        Assert.Empty(rig.Failures);
    }

    /// <summary>An 800 x 600 headless screen with the app's scripted input and one canvas.</summary>
    sealed class Screen : IDisposable
    {
        /// <summary>
        /// Halfway across 800 x 600. An Element is 100 x 100 around this point, so it covers x 350
        /// to 450 and y 250 to 350.
        /// </summary>
        public static readonly Vector2 Centre = new(400, 300);

        /// <summary>
        /// The device is installed before the canvas is made, so the canvas finds a screen size.
        /// The rig must already exist, since the scripted input belongs to its app.
        /// </summary>
        public Screen(LuaRig rig)
        {
            GraphicsDevice.Install(new HeadlessGraphicsDevice(800, 600));
            Input = rig.App.ScriptedInput!;
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<GraphicRaycaster>();
            Canvas = canvas.Transform;
        }

        public ScriptedInputSource Input { get; }
        public Transform Canvas { get; }

        /// <summary>
        /// Adds a centred square under the canvas. The Image gives the raycaster a graphic to hit;
        /// a later element is drawn over an earlier one at the same place.
        /// </summary>
        public SceneObject Element(string name)
        {
            var obj = new SceneObject(name);
            var rect = obj.AddComponent<RectTransform>();
            rect.SetParent(Canvas, false);
            rect.SizeDelta = new Vector2(100, 100);
            obj.AddComponent<Image>();
            return obj;
        }

        /// <summary>
        /// The device is process-wide, so it is taken away again for the tests that follow.
        /// Declared after the rig, the screen is disposed before it.
        /// </summary>
        public void Dispose() => GraphicsDevice.Install(null);
    }

    [Fact]
    public void A_tap_reaches_lua_as_enter_down_up_click_and_exit_with_the_pointer_record()
    {
        using var rig = Rig();
        using var screen = new Screen(rig);
        rig.Add<LuaUGUIComponent>("Tests/Events", on: screen.Element("button"));
        // Each NextFrame closes the input of one frame, and the four of them match the
        // RunFrames(4) below. The point 10,10 lies outside the button, so the first move sets a
        // starting position without an event and the last one causes the exit.
        screen.Input.MoveMouse(new Vector2(10, 10)).NextFrame()
            .PointerDown(Screen.Centre).NextFrame()
            .PointerUp().NextFrame()
            .MoveMouse(new Vector2(10, 10)).NextFrame();
        rig.Host.RunFrames(4);

        // The exit carries 10,10, the position that left the button, and not the last position
        // inside it.
        Assert.Equal(["button:OnPointerEnter 400,300", "button:OnPointerDown 400,300", "button:OnPointerUp 400,300",
            "button:OnPointerClick 400,300", "button:OnPointerExit 10,10"], rig.Calls);
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void A_drag_reaches_the_drag_forwarders_and_a_script_without_OnDrag_still_gets_the_begin_and_the_end()
    {
        using var rig = Rig();
        using var screen = new Screen(rig);
        // A drag that leaves the element and ends beside it.
        void Drag()
        {
            screen.Input.PointerDown(Screen.Centre).NextFrame()
                .PointerMove(Screen.Centre + new Vector2(200, 0)).NextFrame()
                .PointerMove(Screen.Centre + new Vector2(200, 20)).NextFrame()
                .PointerUp().NextFrame();
            rig.Host.RunFrames(4);
        }
        // NoDrag still has the pointer handlers, so the absence of enter and down lines below
        // shows that this forwarder passes on drag events alone.
        rig.Add<LuaUGUIDragerComponent>("Tests/NoDrag", on: screen.Element("card"));
        Drag();
        Assert.Equal(["card:OnBeginDrag 600,300", "card:OnEndDrag 600,320"], rig.Calls);

        // Remembers how many lines the first drag left, so the second comparison starts after
        // them.
        int before = rig.Calls.Length;
        rig.Add<LuaUGUIPointerAndDragerComponent>("Tests/Events", on: screen.Element("both"));
        Drag();
        // The begin reports 600,300, where the pointer was when the drag was recognised, and not
        // the press at 400,300. OnDrag is noted with its first position, and the end carries the
        // last one, 600,320. Release happens off the element, so there is no click.
        Assert.Equal(["both:OnPointerEnter 400,300", "both:OnPointerDown 400,300", "both:OnPointerExit 600,300",
            "both:OnBeginDrag 600,300", "both:OnDrag 600,300", "both:OnPointerUp 600,320", "both:OnEndDrag 600,320"], rig.CallsSince(before));
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void After_close_no_forwarded_event_reaches_lua()
    {
        using var rig = Rig();
        var actor = new SceneObject("actor");
        var components = new LuaComponent[]
        {
            rig.Add<LuaAnimatorComponent>("Tests/Events", on: actor), rig.Add<LuaCollision2DComponent>("Tests/Events", on: actor),
            rig.Add<LuaCollision3DComponent>("Tests/Events", on: actor), rig.Add<LuaRenderComponent>("Tests/Events", on: actor),
            rig.Add<LuaUGUIComponent>("Tests/Events", on: actor), rig.Add<LuaUGUIDragerComponent>("Tests/Events", on: actor),
            rig.Add<LuaUGUIPointerAndDragerComponent>("Tests/Events", on: actor),
        };
        // Shows that the components were bound before the close; without this the silence checked
        // below could come from components that never had a script.
        Assert.All(components, c => Assert.NotNull(c.luaTable));
        rig.Manager.Close();
        var pointer = new PointerEventData { Position = Screen.Centre };
        var texture = new RenderTexture(4, 4);

        // Each interface is tested on its own, without else, because one component can implement
        // several: the 3D collision forwarder takes both the collision events and the joint break.
        foreach (var c in components)
        {
            if (c is IAnimatorListener animator) { animator.OnAnimatorIK(0); animator.OnAnimatorMove(); }
            if (c is ICollisionEvents2D physics2D)
            {
                // Null records will do because no script should be reached that would read them.
                physics2D.OnCollisionEnter2D(null!); physics2D.OnCollisionStay2D(null!); physics2D.OnCollisionExit2D(null!);
                physics2D.OnTriggerEnter2D(null!); physics2D.OnTriggerStay2D(null!); physics2D.OnTriggerExit2D(null!);
                physics2D.OnJointBreak2D(null!);
            }
            if (c is ICollisionEvents3D physics3D)
            {
                physics3D.OnCollisionEnter(null!); physics3D.OnCollisionStay(null!); physics3D.OnCollisionExit(null!);
                physics3D.OnTriggerEnter(null!); physics3D.OnTriggerStay(null!); physics3D.OnTriggerExit(null!);
            }
            if (c is IJointBreakListener joint) joint.OnJointBreak(1);
            if (c is IRendererListener renderer) { renderer.OnBecameVisible(); renderer.OnBecameInvisible(); renderer.OnWillRenderObject(); }
            if (c is ICameraRenderListener camera) { camera.OnPreCull(null!); camera.OnPreRender(null!); camera.OnPostRender(null!); }
            if (c is IRenderObjectListener renderObject) renderObject.OnRenderObject();
            if (c is IRenderImageListener image) image.OnRenderImage(texture, texture);
            if (c is IPointerEnterHandler enter) enter.OnPointerEnter(pointer);
            if (c is IPointerExitHandler exit) exit.OnPointerExit(pointer);
            if (c is IPointerDownHandler down) down.OnPointerDown(pointer);
            if (c is IPointerUpHandler up) up.OnPointerUp(pointer);
            if (c is IPointerClickHandler click) click.OnPointerClick(pointer);
            if (c is IBeginDragHandler begin) begin.OnBeginDrag(pointer);
            if (c is IDragHandler drag) drag.OnDrag(pointer);
            if (c is IEndDragHandler end) end.OnEndDrag(pointer);
        }

        // Awake in Events stores the name and records nothing, so the list is empty even though
        // seven components were bound.
        Assert.Empty(rig.Calls);
        Assert.Empty(rig.Failures);
    }
}
