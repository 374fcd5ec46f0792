/*
 * Checks how painting progress is measured: a checker holds a set of points, clicks and strokes
 * remove those near the pen, and Progress is the share removed. CheckRig maps screen positions to
 * world points and starts a checker beside a painter, with points and options set before the first
 * step. The later tests cover building the points from a picture's alpha and the variant that
 * works with Painter.
 */
using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Painting;

public class CheckPointCheckerTests
{
    /// <summary>
    /// An orthographic main camera at 100 pixels per unit over a 320 × 240 target (screen (160 + dx, 120 + dy) is the
    /// world point (dx, dy) / 100) and a checker beside a painter with a 16-pixel pen: removal radius 0.06 units.
    /// </summary>
    sealed class CheckRig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly RenderTexture Target = new(320, 240);
        public readonly Camera Camera;
        public readonly PaintCompleteChecker Checker;
        /// <summary>
        /// 0.005 × 1 × 16 is 0.08, and three quarters of that is 0.06. The tests use the computed
        /// float, not a literal, so a point can lie exactly on the limit.
        /// </summary>
        public static readonly float R = 0.75f * (0.005f * 1f * 16);

        public CheckRig(IEnumerable<Vector2> points, bool canResetData = false)
        {
            Camera = new SceneObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            Camera.Transform.Position = new Vector3(0, 0, -10);
            Camera.Orthographic = true;
            Camera.OrthographicSize = 1.2f;
            Camera.TargetTexture = Target;
            var o = new SceneObject("picture");
            o.AddComponent<RenderTexturePainter>().penTex = new Texture2D(16, 16);
            Checker = o.AddComponent<PaintCompleteChecker>();
            Checker.canResetData = canResetData;
            Checker.checkData = new ScribbleCheckData { checkPoints = points.ToList() };
            Host.Step();
        }

        /// <summary>
        /// The depth of 10 is the distance from the camera at z = -10 to the points' plane at z =
        /// 0.
        /// </summary>
        public static Vector3 At(float x, float y) => new(160 + x * 100, 120 + y * 100, 10);

        public void Dispose()
        {
            Target.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void A_click_removes_points_closer_than_the_radius_and_keeps_one_exactly_at_it()
    {
        float r = CheckRig.R;
        using var rig = new CheckRig([new(r, 0), new(0, -r), new(r * 0.999f, 0), new(0, 0.01f), new(0.5f, 0.5f)]);
        Assert.Equal(0, rig.Checker.Progress);
        Assert.True(rig.Checker.CheckPosValid(CheckRig.At(0, 0)));
        rig.Checker.ClickDraw(CheckRig.At(0, 0));
        // Two of five points go, (0.999 r, 0) and (0, 0.01), hence a progress of 0.4. Without
        // canResetData the record's own list shrinks.
        Assert.Equal(new[] { new Vector2(r, 0), new Vector2(0, -r), new Vector2(0.5f, 0.5f) }, rig.Checker.checkData!.checkPoints);
        Assert.Equal(0.4f, rig.Checker.Progress, 5);
        Assert.False(rig.Checker.CheckPosValid(CheckRig.At(0, 0)));
    }

    [Fact]
    public void Strokes_remove_along_their_path_for_good_and_reverse_clicks_restore_only_what_clicks_took()
    {
        var row = Enumerable.Range(0, 11).Select(i => new Vector2(i * 0.1f - 0.5f, 0)).ToList();
        using var rig = new CheckRig(row.Append(new Vector2(0, 1)), canResetData: true);
        var checker = rig.Checker;
        checker.Drawing(CheckRig.At(-0.5f, 0));
        Assert.Equal(0, checker.Progress);                                   // a tap without a move takes nothing
        // The point at 0.1 is only 0.05 from the stroke's end, under the click radius of 0.06, yet
        // it is expected to stay.
        checker.Drawing(CheckRig.At(0.05f, 0));                              // -0.5 .. 0.0 go, 0.1 and on stay
        checker.EndDraw();
        Assert.Equal(6f / 12, checker.Progress, 5);
        checker.ClickDraw(CheckRig.At(0, 1));
        Assert.Equal(7f / 12, checker.Progress, 5);
        Assert.False(checker.CheckPosValid(CheckRig.At(-0.3f, 0), isReverse: true));
        checker.ClickDraw(CheckRig.At(-0.3f, 0), isReverse: true);             // stroke removals stay removed
        checker.ClickDraw(CheckRig.At(0, 1), isReverse: true);                 // the click's point comes back
        Assert.Equal(6f / 12, checker.Progress, 5);
        checker.Drawing(CheckRig.At(0.1f, 0));
        // This second stroke takes the five points from 0.1 to 0.5, making 11 of 12; the click
        // below takes the last.
        checker.Drawing(CheckRig.At(0.6f, 0));
        checker.ClickDraw(CheckRig.At(0, 1));
        Assert.Equal(1, checker.Progress);
    }

    [Theory]
    [InlineData(false, 3)]    // the record's own list: removals survive, the total is what is left
    [InlineData(true, 4)]     // a private copy: everything back
    public void Reset_restores_the_points_only_when_the_checker_works_on_a_copy(bool canResetData, int total)
    {
        using var rig = new CheckRig([new(0, 0), new(0.5f, 0), new(-0.5f, 0), new(0, 0.5f)], canResetData);
        rig.Checker.ClickDraw(CheckRig.At(0, 0));
        rig.Checker.Reset();
        Assert.Equal(0, rig.Checker.Progress);
        rig.Checker.ClickDraw(CheckRig.At(0.5f, 0));
        // One point of the new total is gone: 1 - 2 / 3 = 1 / 3 on the record's own list, 1 - 3 /
        // 4 = 1 / 4 on a copy.
        Assert.Equal(1 - (total - 1f) / total, rig.Checker.Progress, 5);
    }

    [Fact]
    public void An_empty_point_set_has_nothing_left_to_paint()
    {
        using var rig = new CheckRig([]);
        // With no points the share would be 0 / 0, so this case is pinned to 1.
        Assert.Equal(1, rig.Checker.Progress);
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.ARGB32)]
    public void Points_from_a_picture_sit_on_the_grid_centred_like_the_quad_and_read_the_formats_alpha_byte(TextureFormat format)
    {
        using var rig = new CheckRig([]);
        var picture = new Texture2D(512, 512, format);
        var raw = new byte[512 * 512 * 4];
        // Alpha is the first byte in ARGB32 and the last in RGBA32; 3 - alpha picks the byte at
        // the other end, which must be ignored.
        int alpha = format == TextureFormat.ARGB32 ? 0 : 3, colour = 3 - alpha;
        void Set(int c, int r, byte a, byte other) { raw[(r * 512 + c) * 4 + alpha] = a; raw[(r * 512 + c) * 4 + colour] = other; }
        Set(256, 256, 200, 0);       // opaque: a point at the centre
        Set(0, 0, 101, 0);           // just above minAlpha: a point at the corner
        Set(64, 64, 100, 0);         // not above minAlpha
        Set(128, 0, 0, 255);         // the other byte is not the alpha
        Set(257, 256, 255, 0);       // off the grid
        picture.LoadRawTextureData(raw);
        // A 64-pixel pen at scale 1: a grid step of 16.
        rig.Checker.SetDataByTexture(picture, new Texture2D(64, 64), 1, 100);
        Assert.Equal(new Vector2(16, 16), rig.Checker.checkData!.gridSize);
        // Positions are measured from the picture's centre at 100 pixels a unit: column 0 gives (0
        // - 256) / 100 = -2.56, column 256 gives 0. Column 257 is no multiple of 16 and is skipped
        // despite its full alpha.
        Assert.Equal(new[] { new Vector2(-2.56f, -2.56f), new Vector2(0, 0) }, rig.Checker.checkData.checkPoints);
        Assert.Equal(0, rig.Checker.Progress);
    }

    [Fact]
    public void The_progress_checker_works_on_a_copy_and_takes_its_pen_from_the_pen_material()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("picture");
        var painter = o.AddComponent<Painter>();
        painter.penMat = new Material(BuiltinShaders.Sprite) { MainTexture = new Texture2D(16, 16) };
        var checker = o.AddComponent<PainterProgressChecker>();
        var data = new PainterCheckData { checkPoints = [new(0, 0)] };
        checker.checkData = data;
        // The step lets the checker start, where it finds the painter on its own object; the
        // caller's record must still hold its point afterwards.
        host.Step();
        Assert.True(checker.canResetData);
        Assert.Same(painter, checker.painter);
        Assert.Single(data.checkPoints);
    }
}
