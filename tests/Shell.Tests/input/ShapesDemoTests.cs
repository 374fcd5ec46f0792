/*
 * Loads the demo's real Lua script and plays it with a scripted finger, so a change to that script
 * can fail these tests. The fixture pairs an input rig with a Lua state; Carry drags a named shape
 * to a point, and the results are read from object positions and from the script's own table.
 */
using System.Numerics;
using Pinwheel.Lua;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Input;

/// <summary>The drag demo of the project's content, played by a scripted finger.</summary>
[Collection(ProcessStateCollection.Name)]
public class ShapesDemoTests
{
    static readonly string Script = File.ReadAllText(Path.Combine(Repository.Root, "content/shapes/lua/Shapes/ShapesDemo.lua"));

    sealed class Demo : IDisposable
    {
        public readonly InputRig Rig = new();
        public readonly LuaState Lua = new(AppLuaBindings.Shared);

        public Demo()
        {
            // The file's text becomes the body of a function called at once, so the table it
            // returns can be stored in a global that later Get calls reach.
            Assert.NotNull(Lua.DoString("ShapesDemo = (function() " + Script + " end)()\nShapesDemo.Start()", "ShapesDemo"));
            Rig.Frame();
        }

        public Vector3 At(string name) => SceneObject.Find(name)!.Transform.Position;

        /// <summary>Carries the shape from where it is to the world point and lets go.</summary>
        public void Carry(string name, Vector3 to)
        {
            var from = At(name);
            Rig.Input.PointerDown(InputRig.Screen(from.X, from.Y)).NextFrame().Wait(1);
            for (int i = 1; i <= 10; i++)
            {
                var p = Vector3.Lerp(from, to, i / 10f);
                Rig.Input.PointerMove(InputRig.Screen(p.X, p.Y)).NextFrame();
            }
            Rig.Input.Wait(60).PointerUp().NextFrame();
            // The carry, the settling, the release and the flight home or into the hole.
            Rig.Frame(113);
        }

        public object? Get(string expression) => Lua.DoString("return " + expression, "get")![0];

        public void Dispose()
        {
            Lua.Dispose();
            Rig.Dispose();
        }
    }

    [Fact]
    public void A_shape_let_go_over_its_own_hole_snaps_in_and_over_another_flies_home_and_all_three_in_hop()
    {
        using var demo = new Demo();
        var squareHome = demo.At("Square");

        demo.Carry("Square", demo.At("TriangleHole"));
        Assert.Equal(squareHome.X, demo.At("Square").X, 3);
        Assert.Equal(squareHome.Y, demo.At("Square").Y, 3);
        // Lua numbers arrive as doubles, hence 0.0 and not 0.
        Assert.Equal(0.0, demo.Get("ShapesDemo.placed"));

        // Each shape is let go 0.1 off its hole on both axes, so matching the hole to three
        // decimals proves a snap.
        foreach (var name in new[] { "Circle", "Square", "Triangle" }) demo.Carry(name, demo.At(name + "Hole") + new Vector3(0.1f, -0.1f, 0));
        foreach (var name in new[] { "Circle", "Square", "Triangle" })
        {
            var hole = demo.At(name + "Hole");
            Assert.Equal(hole.X, demo.At(name).X, 3);
            Assert.Equal(hole.Y, demo.At(name).Y, 3);
            Assert.False(SceneObject.Find(name)!.GetComponent<SpriteDrag>()!.canDrag);
        }
        Assert.Equal(3.0, demo.Get("ShapesDemo.placed"));
        Assert.Empty(demo.Rig.Failures);
    }
}
