/*
 * Boots the drag example in development mode and plays one continuous game through scripted
 * pointer input, checking it by running Lua in the live app. Places turns a shape's start and
 * outline into screen pixels, Drag feeds these to the pointer, and PositionOf reads back where the
 * shape ended in world units. The steps build on each other: a wrong drop, two shapes home, then
 * the star that finishes the game.
 */
using System.Numerics;
using Pinwheel.Boot;
using Pinwheel.Shell;

namespace Pinwheel.Tests.App;

/// <summary>The drag example, played headless with the mouse as a child would: shapes dragged onto outlines.</summary>
[Collection(nameof(StartupTests))]
public sealed class DragExampleTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pinwheel-drag-").FullName;

    public void Dispose()
    {
        Pinwheel.App.Desktop.Startup.Shutdown();
        AppBoot.ResetProcessState();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// A null result gives null, but an empty one throws on the index, so the code passed in has to
    /// return a value.
    /// </summary>
    static object? Lua(string code) => LuaManager.Instance.Lua!.DoString(code)?[0];

    /// <summary>Where a shape starts and where its outline is, in screen pixels.</summary>
    static (Vector2 From, Vector2 Home) Places(string shape)
    {
        // The start comes from fromX and fromY, not from the shape's current position, so it is a
        // valid place to grab only while the shape rests there. The circle must therefore have
        // floated back before it is dragged again.
        var values = LuaManager.Instance.Lua!.DoString($$"""
            for _, s in ipairs(DragGame.shapes) do
              if s.name == "{{shape}}" then
                local a = Camera.Main:WorldToScreenPoint(Vector3.New(s.fromX, s.fromY, 0))
                local b = Camera.Main:WorldToScreenPoint(Vector3.New(s.homeX, s.homeY, 0))
                return a.X, a.Y, b.X, b.Y
              end
            end
            """)!;
        float F(int i) => Convert.ToSingle(values[i]);
        return (new Vector2(F(0), F(1)), new Vector2(F(2), F(3)));
    }

    static void Drag(BootedApp app, Vector2 from, Vector2 to)
    {
        var input = app.ScriptedInput!;
        // Press, twelve moves and release take one frame each, which is the 14 in the RunFrames
        // call below; the other 40 let the shape settle. Changing the number of moves means
        // changing that 14. The last move has i / 12f equal to 1 and lands exactly on the target.
        input.PointerDown(from).NextFrame();
        for (int i = 1; i <= 12; i++) input.PointerMove(Vector2.Lerp(from, to, i / 12f)).NextFrame();
        input.PointerUp().NextFrame();
        app.Host.RunFrames(14 + 40);
    }

    /// <summary>
    /// Lua returns both coordinates as one text such as "1.5,0", where the comma separates them.
    /// Parsing with the invariant culture keeps the decimal point readable on machines whose
    /// culture uses a comma.
    /// </summary>
    static Vector2 PositionOf(string shape) => Lua($"for _, s in ipairs(DragGame.shapes) do if s.name == '{shape}' then local p = s.renderer.Transform.Position return tostring(p.X) .. ',' .. tostring(p.Y) end end") is string text
        ? new Vector2(float.Parse(text.Split(',')[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(text.Split(',')[1], System.Globalization.CultureInfo.InvariantCulture))
        : throw new InvalidOperationException("no shape " + shape);

    [Fact]
    public void A_shape_dropped_on_the_wrong_outline_goes_back_and_all_three_home_say_well_done()
    {
        string tree = LuaDevelopmentModeTests.CopyExample("drag", _root);
        var (app, job) = LuaDevelopmentModeTests.StartDevelopmentMode(tree, _root);
        using (job)
        using (app)
        {
            // The bundle is read off the main thread.
            app.App.Host.RunUntilDelivered(() => LuaManager.IsInited && Convert.ToInt32(Lua("return #DragGame.shapes")) == 3, TimeSpan.FromSeconds(30));
            Assert.Equal(3, Convert.ToInt32(Lua("return #DragGame.shapes")));

            // The circle let go on the square's outline floats back to where it started.
            var circle = Places("circle");
            Drag(app.App, circle.From, Places("square").Home);
            Assert.Equal(0, Convert.ToInt32(Lua("return DragGame.homeCount")));
            // The circle's start in world units, with a small tolerance for the end of its float
            // back.
            Assert.True(Vector2.Distance(PositionOf("circle"), new Vector2(-5.5f, 2.8f)) < 0.01f);

            foreach (var shape in new[] { "circle", "square" })
            {
                // The drop below is offset by (20, -15) pixels, 25 pixels from the outline's
                // centre, and must still count as home.
                var (from, home) = Places(shape);
                // Not quite on the outline: close is close enough for small hands.
                Drag(app.App, from, home + new Vector2(20, -15));
            }
            Assert.Equal(2, Convert.ToInt32(Lua("return DragGame.homeCount")));
            // Two of three shapes home must not end the game; only the star's drop turns this
            // true.
            Assert.Equal(false, Lua("return DragGame.done"));

            var star = Places("star");
            Drag(app.App, star.From, star.Home);
            Assert.Equal(true, Lua("return DragGame.done"));
            Assert.Equal("Well done!\n真棒！", Lua("return DragGame.label.Text"));
            Assert.True(Vector2.Distance(PositionOf("star"), new Vector2(1.5f, 0)) < 0.01f);
        }
    }
}
