/*
 * Boots the app through LuaRig with one Lua receiver script, drags a sprite onto a drop target
 * with scripted pointer input, and compares what the script recorded with the expected messages.
 * The drag and touch components send named messages, LuaComponent hands them to the Lua methods of
 * the same name, and their record calls land in the captured log that rig.Calls reads back. The
 * scene is set up before the first frame runs, and the release is queued only after the drag has
 * played. A last step closes the runtime and sends once more.
 */
using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.LuaHosting;

/// <summary>Named messages, as the drag and tap components send them, reaching Lua components' instance methods.</summary>
[Collection(LuaRuntimeCollection.Name)]
public class LuaMessageTests
{
    /// <summary>Records each message's first arrival as "object:Message detail", the detail read from its argument.</summary>
    const string Receiver = """
        local Receiver = {}
        Receiver.__index = Receiver
        function Receiver.New() return setmetatable({ seen = {} }, Receiver) end
        function Receiver:Awake(go) self.name = go.Name end
        -- the own object hears the colliders found, the others the carried object
        local function carriedOrFound(arg)
          local isList, count = pcall(function() return #arg end)
          return isList and (" " .. count .. " found, first " .. arg[1].SceneObject.Name) or (" " .. arg.Name)
        end
        local function touch(arg)
          return " press=" .. (arg.pressObject and arg.pressObject.Name or "-") .. " on=" .. (arg.pointerOnObject and arg.pointerOnObject.Name or "-")
        end
        local function none() return "" end
        for message, describe in pairs({ OnHover = carriedOrFound, OnDrop = carriedOrFound, OnHoverOut = none,
                                         OnDown = touch, OnUp = touch, OnClick = touch }) do
          Receiver[message] = function(self, ...)
            if self.seen[message] then return end
            self.seen[message] = true
            record(self.name .. ":" .. message .. describe(...) .. (select("#", ...) > (describe == none and 0 or 1) and " (extra arguments)" or ""))
          end
        end
        return Receiver
        """;

    /// <summary>A 1280 × 720 screen seen by an orthographic camera of 10 units from bottom to top: 72 pixels a unit.</summary>
    static Vector2 Screen(float x, float y) => new(640 + x * 72, 360 + y * 72);

    static SceneObject Box(string name, Vector3 at, int layer = 0) => Input.InputRig.Box(name, at, Vector2.One, layer);

    [Fact]
    public void Drop_hover_and_touch_messages_reach_the_instance_methods_of_that_name_with_their_argument()
    {
        using var rig = new LuaRig(new Dictionary<string, string> { ["Tests/Receiver.lua"] = Receiver });
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        (camera.Orthographic, camera.OrthographicSize) = (true, 5);
        var star = Box("Star", new Vector3(-3, 0, 0));
        rig.Add<LuaComponent>("Tests/Receiver", on: star);
        // The mask admits layer 3 alone, so the dragged star, on layer 0, is not a drop target
        // itself.
        var drag = star.AddComponent<SpriteDrag>();
        (drag.sendHoverEvent, drag.dropRayCastMask) = (true, LayerMask.Of(3));
        rig.Add<LuaComponent>("Tests/Receiver", on: Box("StarHole", new Vector3(3, 1, 0), layer: 3));
        var unbound = Box("Unbound", new Vector3(0, -3, 0), layer: 3);
        rig.Add<LuaComponent>("", on: unbound);
        new SceneObject("Taps").AddComponent<SpriteLayerInputManager>();
        rig.Host.RunFrames(1);

        var input = rig.App.ScriptedInput!;
        input.PointerDown(Screen(-3, 0)).NextFrame().Wait(1);
        // Five equal steps of (1.2, 0.2) lead from the star at (-3, 0) to the centre of StarHole:
        // at i = 5, x is -3 + 6 = 3 and y is 1.
        for (int i = 1; i <= 5; i++) input.PointerMove(Screen(-3 + 1.2f * i, 0.2f * i)).NextFrame();
        rig.Host.RunFrames(87);
        input.PointerUp().NextFrame();
        rig.Host.RunFrames(3);

        var calls = rig.Calls;
        foreach (var expected in new[]
        {
            "Star:OnHoverOut", "StarHole:OnHover Star", "Star:OnHover 1 found, first StarHole", "StarHole:OnDrop Star",
            "Star:OnDrop 1 found, first StarHole", "Star:OnDown press=Star on=-", "Star:OnUp press=Star on=Star",
        })
            Assert.Contains(expected, calls);
        // The receiver adds "extra arguments" when a message brings more than one argument, or any
        // at all for OnHoverOut.
        Assert.DoesNotContain(calls, c => c.Contains("extra arguments") || c.StartsWith("Unbound"));
        Assert.Empty(rig.Failures);

        // A message sent after the runtime closed must return false, record nothing and log no
        // error. The records sit in the engine log, not in the Lua state, so they can still be
        // counted.
        int before = rig.Calls.Length;
        rig.Manager.Close();
        Assert.False(star.SendMessage("OnDown", new TouchEvent()));
        Assert.Equal(before, rig.Calls.Length);
        Assert.Empty(rig.Failures);
    }
}
