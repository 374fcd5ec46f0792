/*
 * Runs a Lua script that sets up a drag and a tap listener through the shared bindings, then plays
 * a scripted finger over the result. Two logs are kept: a C# list fed by the message logs on the
 * two targets, and a Lua table fed by the script's own callbacks. The script must run before the
 * pointer input is played, since it adds the components that react to it.
 */
using System.Numerics;
using Pinwheel.Lua;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Input;

/// <summary>The drag and tap components as the game logic uses them: through the process's one binding set.</summary>
[Collection(ProcessStateCollection.Name)]
public class DragFromLuaTests
{
    [Fact]
    public void A_script_drags_a_sprite_onto_its_hole_and_the_hole_receives_the_drop()
    {
        using var rig = new InputRig();
        using var lua = new LuaState(AppLuaBindings.Shared);
        var seen = new List<string>();
        InputRig.Box("Star", new Vector3(-3, 0, 0), Vector2.One);
        InputRig.Box("StarHole", new Vector3(3, 1, 0), Vector2.One, layer: 3).AddComponent<MessageLog>().Seen = seen;
        InputRig.Box("Elsewhere", new Vector3(0, -3, 0), Vector2.One, layer: 3).AddComponent<MessageLog>().Seen = seen;
        Assert.NotNull(lua.DoString("""
            seen = {}
            local star = SceneObject.Find("Star")
            local drag = star:AddComponent(SpriteDrag)
            drag.sendHoverEvent = true
            drag.dropRayCastMask = LayerMask.Of({ 3 })
            drag.dragChangeOrder = 5
            drag.releaseAutoBack = true
            drag.backEffect = SpriteDrag.DragBackEffect.Keep
            drag.DragValidCheckEvent:Add(function() seen[#seen + 1] = "asked"; return true end)
            drag.OnBeginDragAction:Add(function(d) seen[#seen + 1] = "begin " .. d.SceneObject.Name end)
            drag.OnEndDragAction:Add(function(d) seen[#seen + 1] = "end, dragging " .. tostring(d.isDragging) end)
            local taps = SceneObject.New("Taps"):AddComponent(SpriteLayerInputManager)
            taps.OnUp:Add(function(e) seen[#seen + 1] = "up on " .. e.pointerOnObject.Name .. " from " .. e.pressObject.Name end)
            """, "drag"));

        rig.Input.PointerDown(InputRig.Screen(-3, 0)).NextFrame().Wait(1);
        for (int i = 1; i <= 5; i++) rig.Input.PointerMove(InputRig.Screen(-3 + 1.2f * i, 0.2f * i)).NextFrame();
        // Seven frames play the script (press, rest, five moves ending at (3, 1)) and 80 more let
        // the sprite catch up with the pointer.
        rig.Frame(87);
        rig.Input.PointerUp().NextFrame();
        rig.Frame();

        // Hover messages can land in the same list, so they are filtered out. Elsewhere is on
        // layer 3 as well, and its absence shows that the drop is decided by position.
        Assert.Equal(["StarHole:OnDrop Star"], seen.Where(s => s.Contains("OnDrop")));
        var script = lua.DoString("return table.concat(seen, '; ')", "seen")!;
        Assert.Equal("asked; begin Star; end, dragging false; up on Star from Star", script[0]);
        Assert.Empty(rig.Failures);
    }
}
