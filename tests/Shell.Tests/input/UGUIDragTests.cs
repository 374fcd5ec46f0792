/*
 * These tests drive a UGUIDrag component with scripted pointer input and check the callbacks it
 * raises, where the element goes and what state it leaves behind. Piece builds the scene and turns
 * the drag's events into strings in Calls, so a test compares one list to check both which
 * callbacks came and in what order. Input is queued first and consumed as the rig runs frames, so
 * queued events have no effect until enough frames have run. The usual path is Carry, then
 * Release, then assertions, with Calls cleared in between when only the later callbacks matter.
 * Each test owns its Piece, and disposing it disposes the rig.
 */
using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Shell;
using Pinwheel.UI;
using Effect = Pinwheel.Shell.UGUIDrag.DragBackEffect;

namespace Pinwheel.Tests.Shell.Input;

[Collection(ProcessStateCollection.Name)]
public class UGUIDragTests
{
    /// <summary>
    /// The two points are 300 pixels apart along x only, so the default five-step carry moves 60
    /// pixels a step. The refused-check test relies on that step length.
    /// </summary>
    static readonly Vector2 Home = new(200, 300), Away = new(500, 300);

    /// <summary>A 100 × 100 piece at <see cref="Home"/> in a panel of the canvas, with a drag whose callbacks write into <see cref="Calls"/>.</summary>
    sealed class Piece : IDisposable
    {
        public readonly InputRig Rig = new();
        public readonly List<string> Calls = new();
        public readonly UGUIDrag Drag;
        public readonly Image Image;
        public readonly RectTransform Panel;
        /// <summary>
        /// Counts how often the drag asks whether it may start; Allow is the answer it gets, and a
        /// test can change it between drags.
        /// </summary>
        public int Checks;
        public bool Allow = true;

        public Piece(Action<UGUIDrag>? configure = null)
        {
            Panel = Rig.Image("Panel", new Vector2(400, 300), new Vector2(800, 600)).RectTransform;
            // The panel lies under both Home and Away, so it must not be a raycast target or it
            // could receive pointer events meant for the piece's surroundings.
            Panel.GetComponent<Image>()!.RaycastTarget = false;
            Image = Rig.Image("Piece", Home, new Vector2(100, 100), Panel);
            var obj = Image.SceneObject;
            // The object is inactive while the component is added and configured, so the settings
            // are in place before the component first becomes active. The recording handlers are
            // attached after activation, so Calls holds nothing raised earlier.
            obj.SetActive(false);
            Drag = obj.AddComponent<UGUIDrag>();
            configure?.Invoke(Drag);
            obj.SetActive(true);
            Drag.DragValidCheckEvent += _ => { Checks++; return Allow; };
            Drag.OnPrevBeginDragAction += (d, _) => Calls.Add("PrevBegin");
            Drag.OnBeginDragAction += (d, _) => Calls.Add("Begin");
            Drag.OnDragAction += (d, _) => Calls.Add("Drag");
            Drag.OnPrevEndDragAction += (d, _) => Calls.Add("PrevEnd");
            // The event data is null when the drag ends without a pointer, as on focus loss; the
            // separate text lets a test tell the two endings apart.
            Drag.OnEndDragAction += (d, e) => Calls.Add(e is null ? "End(no pointer)" : "End");
            Drag.OnTweenStartAction += d => Calls.Add("TweenStart");
            Drag.OnTweenOverAction += d => Calls.Add("TweenOver");
            Rig.Frame();
        }

        public Vector3 Position => Image.Transform.Position;

        /// <summary>Presses on the piece, moves to <paramref name="to"/> in <paramref name="steps"/> frames and lets the follow catch up.</summary>
        public void Carry(Vector2 to, int steps = 5, int settle = 80)
        {
            // The press takes one queued frame and each move another, which is why the rig below
            // runs 1 + steps frames before the settle frames begin.
            Rig.Input.PointerDown(Home).NextFrame();
            // The cast keeps the division fractional; with integers each step but the last would
            // give 0. For five steps towards Away the pointer's x goes 260, 320, 380, 440, 500.
            for (int i = 1; i <= steps; i++) Rig.Input.PointerMove(Vector2.Lerp(Home, to, i / (float)steps)).NextFrame();
            Rig.Frame(1 + steps + settle);
        }

        /// <summary>
        /// The first frame consumes the release itself, so the default of 1 shows the state right
        /// after it. A larger count leaves time for the return animation to run.
        /// </summary>
        public void Release(int frames = 1)
        {
            Rig.Input.PointerUp().NextFrame();
            Rig.Frame(frames);
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Pointer_down_starts_the_carry_at_once_asking_the_check_twice_and_the_engine_drag_start_and_end_are_ignored()
    {
        using var piece = new Piece();
        piece.Rig.Input.PointerDown(Home).NextFrame();
        piece.Rig.Frame();

        // A single frame with a press and no movement already yields all three callbacks, so the
        // carry does not wait for the engine's drag threshold.
        Assert.Equal(["PrevBegin", "Begin", "Drag"], piece.Calls);
        Assert.Equal(2, piece.Checks);
        Assert.True(piece.Drag.isDragging);
        Assert.False(piece.Image.RaycastTarget);
        // During the carry the piece hangs directly under the canvas and is no raycast target; the
        // release below puts it back under its panel and restores the target.
        Assert.Equal(piece.Rig.Canvas.Transform, piece.Image.Transform.Parent);

        // The engine's own begin-drag (past its threshold) and end-drag after the release do nothing.
        var pointer = piece.Rig.Events.GetPointerData(-1)!;
        piece.Drag.OnBeginDrag(pointer);
        piece.Release();
        piece.Drag.OnEndDrag(pointer);

        // Only PrevEnd and End were added, though OnBeginDrag and OnEndDrag were also called by
        // hand: the first came during a running carry, the second after it had ended.
        Assert.Equal(["PrevBegin", "Begin", "Drag", "PrevEnd", "End"], piece.Calls);
        Assert.Equal(2, piece.Checks);
        Assert.True(piece.Image.RaycastTarget);
        Assert.Equal(piece.Panel, piece.Image.Transform.Parent);
        Assert.Equal(new Vector3(Home, 0), piece.Position);
        Assert.Empty(piece.Rig.Failures);
    }

    [Fact]
    public void The_carried_element_eases_towards_the_pointer_with_a_factor_growing_from_a_third_and_keeps_its_grab_offset()
    {
        using var piece = new Piece();
        var moves = 0;
        piece.Drag.OnDragTargetMoveAction += _ => moves++;
        var grab = Home + new Vector2(20, 10);
        piece.Rig.Input.PointerDown(grab).NextFrame().PointerMove(grab + new Vector2(100, 0)).NextFrame();
        // Two frames consume exactly the press and the move, so the position can be compared with
        // a single easing step.
        piece.Rig.Frame(2);

        // Press frame: factor 0.31, nothing to cover; next frame 0.32 of the 100 pixels.
        Assert.Equal(Home.X + 32, piece.Position.X, 3);
        Assert.Equal(Home.Y, piece.Position.Y, 3);
        // The move callback came once in two frames: the press frame had no distance to cover.
        Assert.Equal(1, moves);
        // The target already allows for the grab: the pointer is at x 320, less the 20 grabbed off
        // centre, which gives 300. The element itself has only reached 232.
        Assert.Equal(new Vector3(Home.X + 100, Home.Y, 0), piece.Drag.dragTargetWorldPos);

        piece.Rig.Frame(80);
        Assert.Equal(Home.X + 100, piece.Position.X, 2);
    }

    /// <summary>
    /// The expected end is the grab offset, (−20, −10) or zero when the origin sits on the pointer,
    /// plus dragOffset / 100. In the last row that is −20 + 500 / 100 = −15 in x and −10 in y.
    /// </summary>
    [Theory]
    // origin on the pointer, offset (hundredths of a unit), where the element ends relative to the pointer
    [InlineData(false, 0, 0, -20, -10)]
    [InlineData(true, 0, 0, 0, 0)]
    [InlineData(true, 500, -300, 5, -3)]
    [InlineData(false, 500, 0, -15, -10)]
    public void The_element_keeps_its_grab_offset_unless_its_origin_sits_on_the_pointer_and_dragOffset_counts_in_hundredths(
        bool originPoint, float offsetX, float offsetY, float endX, float endY)
    {
        using var piece = new Piece(d => (d.isDragOriginPoint, d.dragOffset) = (originPoint, new Vector2(offsetX, offsetY)));
        var grab = Home + new Vector2(20, 10);
        piece.Rig.Input.PointerDown(grab).NextFrame().PointerMove(Away).NextFrame();
        // The first two frames consume the press and the move; the other 88 let the easing come
        // within the two decimals compared.
        piece.Rig.Frame(90);
        Assert.Equal(Away.X + endX, piece.Position.X, 2);
        Assert.Equal(Away.Y + endY, piece.Position.Y, 2);
    }

    [Fact]
    public void On_a_camera_canvas_the_pointer_meets_the_element_s_plane_through_the_camera()
    {
        using var piece = new Piece();
        var rig = piece.Rig;
        (rig.Canvas.RenderMode, rig.Canvas.WorldCamera) = (RenderMode.ScreenSpaceCamera, rig.Camera);
        // The canvas needs a frame in its new render mode before the piece's position is read,
        // because the start point and the press both derive from it.
        rig.Frame();
        var start = piece.Position;
        // Pointer input is in screen pixels while the piece now has a world position, so the press
        // point has to be projected through the camera.
        var screen = RectTransformUtility.WorldToScreenPoint(rig.Camera, start);
        rig.Input.PointerDown(screen).NextFrame().PointerMove(screen + new Vector2(120, 60)).NextFrame();
        rig.Frame(90);

        // 120 by 60 screen pixels are 2 by 1 world units for this camera; the canvas's plane is parallel to the screen.
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(piece.Image.RectTransform, screen + new Vector2(120, 60), rig.Camera, out var expected));
        Assert.Equal(expected.X, piece.Position.X, 3);
        Assert.Equal(expected.Y, piece.Position.Y, 3);
        // A check with a plain number beside the one computed by the utility: 120 pixels at 60
        // pixels a unit are 2 units.
        Assert.Equal(2, piece.Position.X - start.X, 2);
    }

    /// <summary>
    /// Position and scale in the rows marked destroyed are not compared, since the test skips the
    /// pose there. Keep is the one row without TweenStart, and its z of 7 is the dragOffsetZ set by
    /// the test; the rows that return end at z 0. TweenOver appears only for the effects that take
    /// time.
    /// </summary>
    public static TheoryData<Effect, Vector3, float, bool, string[]> BackEffects => new()
    {
        // effect, position after the return, scale, destroyed, callbacks
        { Effect.None, new(Home, 0), 1, false, ["PrevEnd", "TweenStart", "End"] },
        { Effect.Immediately, new(Home, 0), 1, false, ["PrevEnd", "TweenStart", "End"] },
        { Effect.TweenPosition, new(Home, 0), 1, false, ["PrevEnd", "TweenStart", "End", "TweenOver"] },
        { Effect.TweenScale, new(Home, 0), 1, false, ["PrevEnd", "TweenStart", "End", "TweenOver"] },
        { Effect.ScaleDestroy, default, 0, true, ["PrevEnd", "TweenStart", "End", "TweenOver"] },
        { Effect.FadeOutDestroy, default, 1, true, ["PrevEnd", "TweenStart", "End", "TweenOver"] },
        { Effect.Destroy, default, 1, true, ["PrevEnd", "TweenStart", "End"] },
        { Effect.Keep, new(Away, 7), 1, false, ["PrevEnd", "End"] },
    };

    [Theory, MemberData(nameof(BackEffects))]
    public void Each_back_effect_ends_with_its_pose_and_callbacks(Effect effect, Vector3 position, float scale, bool destroyed, string[] calls)
    {
        // The scale of 1.5 applies during the carry, so the expected scale of 1 also proves that
        // it is undone, for Keep as well.
        using var piece = new Piece(d => (d.releaseAutoBack, d.backEffect, d.dragOffsetZ, d.dragChangeScale) = (true, effect, 7, 1.5f));
        piece.Carry(Away);
        piece.Calls.Clear();
        // 45 frames are enough for each effect to finish with the default duration, so the final
        // pose is compared and not one midway.
        piece.Release(frames: 45);

        Assert.Equal(destroyed, piece.Image.SceneObject.IsDestroyed);
        Assert.Equal(calls, piece.Calls);
        if (!destroyed)
        {
            Assert.Equal(position.X, piece.Position.X, 2);
            Assert.Equal(position.Y, piece.Position.Y, 2);
            Assert.Equal(position.Z, piece.Position.Z, 2);
            Assert.Equal(scale, piece.Image.Transform.LocalScale.X, 3);
            Assert.True(piece.Drag.Enabled);
            Assert.True(piece.Drag.canDrag);
            // Keep leaves the piece where it was dropped, still under the canvas; the other
            // surviving effects hand it back to its panel.
            Assert.Equal(effect == Effect.Keep ? piece.Rig.Canvas.Transform : piece.Panel, piece.Image.Transform.Parent);
            // The returning element can carry a Canvas of its own for sorting, as the next test
            // shows; none may remain once the return is over.
            Assert.Null(piece.Image.SceneObject.GetComponent<Canvas>());
        }
        Assert.Empty(piece.Rig.Failures);
    }

    [Fact]
    public void A_returning_element_ignores_the_pointer_until_its_tween_is_over_and_shrinks_first()
    {
        using var piece = new Piece(d => (d.releaseAutoBack, d.backEffect, d.backDuring) = (true, Effect.TweenScale, 0.5f));
        piece.Carry(Away);
        piece.Release();

        Assert.False(piece.Drag.Enabled);
        // One frame after the release the piece is already at Home with scale zero: TweenScale
        // does not travel back but jumps home and grows there.
        Assert.Equal(Vector3.Zero, piece.Image.Transform.LocalScale);
        Assert.Equal(new Vector3(Home, 0), piece.Position);
        var top = piece.Image.SceneObject.GetComponent<Canvas>()!;
        Assert.True(top.OverrideSorting);
        // The temporary canvas sorts one above the rig's canvas, so the returning piece is drawn
        // over the rest.
        Assert.Equal(piece.Rig.Canvas.SortingOrder + 1, top.SortingOrder);
        piece.Calls.Clear();
        // This press lands on the piece while its drag is disabled, so it must not start a carry.
        piece.Rig.Input.PointerDown(Home).NextFrame().PointerUp().NextFrame();
        piece.Rig.Frame(2);
        Assert.Empty(piece.Calls);

        // These frames take the tween past its duration of 0.5. Calls was cleared before the
        // press, so the list also shows that TweenOver comes just once.
        piece.Rig.Frame(30);
        Assert.Equal(["TweenOver"], piece.Calls);
        Assert.True(piece.Drag.Enabled);
    }

    [Fact]
    public void Setting_canDrag_false_mid_carry_freezes_the_element_and_the_release_is_ignored()
    {
        using var piece = new Piece();
        piece.Carry(Away, settle: 3);
        piece.Drag.canDrag = false;
        var frozen = piece.Position;
        // The pointer goes back to Home, so a piece still following would visibly leave the frozen
        // position.
        piece.Rig.Input.PointerMove(Home).NextFrame();
        piece.Rig.Frame(5);
        piece.Calls.Clear();
        piece.Release();

        Assert.Equal(frozen, piece.Position);
        Assert.Empty(piece.Calls);
        // The ending is skipped together with its callbacks, so the raycast target switched off at
        // the start of the carry stays off.
        Assert.False(piece.Image.RaycastTarget);
    }

    [Fact]
    public void A_refused_check_leaves_the_element_alone_and_the_next_accepted_drag_works()
    {
        // With this off the press alone starts nothing; the drag waits for the engine's
        // begin-drag, which comes with the first move.
        using var piece = new Piece(d => d.dragOnPointerDown = false);
        piece.Allow = false;
        piece.Carry(Away, settle: 2);
        piece.Release();
        Assert.Empty(piece.Calls);
        // The refusal leaves canDrag false, yet the second drag below starts without the test
        // setting it back: the answer of the check decides anew.
        Assert.False(piece.Drag.canDrag);
        Assert.Equal(new Vector3(Home, 0), piece.Position);

        piece.Allow = true;
        piece.Carry(Away);
        piece.Release();
        // Started by the engine's drag threshold, at the first move (60 pixels): the element keeps that offset.
        Assert.Equal(["PrevBegin", "Begin"], piece.Calls.Take(2));
        Assert.Equal("End", piece.Calls[^1]);
        // The pointer was at x 260 when the drag began and the piece at 200, so with the pointer
        // at 500 the piece ends at 440.
        Assert.Equal(Away.X - 60, piece.Position.X, 1);
    }

    [Fact]
    public void Hover_and_drop_reach_the_colliders_under_the_trigger_and_hover_out_comes_on_every_drag_event_over_nothing()
    {
        // The mask admits layer 3 only. Both boxes share one place, so a message from OtherLayer
        // would show that the mask was not applied.
        using var piece = new Piece(d => (d.sendHoverEvent, d.rayCastMask) = (true, LayerMask.Of(3)));
        var seen = new List<string>();
        piece.Image.SceneObject.AddComponent<MessageLog>().Seen = seen;
        InputRig.Box("Hole", new Vector3(Away, 0), new Vector2(60, 60), layer: 3).AddComponent<MessageLog>().Seen = seen;
        InputRig.Box("OtherLayer", new Vector3(Away, 0), new Vector2(60, 60), layer: 4).AddComponent<MessageLog>().Seen = seen;

        piece.Rig.Input.PointerDown(Home).NextFrame();
        for (int i = 1; i <= 3; i++) piece.Rig.Input.PointerMove(Home + new Vector2(i * 20, 0)).NextFrame();
        piece.Rig.Frame(4);
        // One press and three moves make four drag events. The last pointer position is x 260,
        // well short of the hole, which spans 470 to 530.
        Assert.Equal(4, seen.Count(s => s == "Piece:OnHoverOut"));
        Assert.All(seen, s => Assert.Equal("Piece:OnHoverOut", s));

        piece.Rig.Input.PointerMove(Away).NextFrame();
        piece.Rig.Frame(80);
        seen.Clear();
        // A move of one pixel raises a fresh drag event over the hole after the log was cleared,
        // so the list below starts with the hover.
        piece.Rig.Input.PointerMove(Away + Vector2.One).NextFrame();
        piece.Rig.Frame();
        piece.Release();
        // Distinct removes repeated hover messages, leaving the order of first appearance: the
        // hole hears before the piece, and hover comes before drop.
        Assert.Equal(["Hole:OnHover Piece", "Piece:OnHover [Hole]", "Hole:OnDrop Piece", "Piece:OnDrop [Hole]"], seen.Distinct());
    }

    [Fact]
    public void Hover_callbacks_replace_the_messages_and_the_default_empty_mask_finds_nothing()
    {
        using var piece = new Piece(d => d.sendHoverEvent = true);
        var seen = new List<string>();
        piece.Image.SceneObject.AddComponent<MessageLog>().Seen = seen;
        InputRig.Box("Hole", new Vector3(Away, 0), new Vector2(60, 60)).AddComponent<MessageLog>().Seen = seen;
        int outs = 0;
        piece.Drag.OnHoverColliderOutAction += _ => outs++;
        piece.Drag.OnDropColliderAction += (_, found) => seen.Add("drop callback");

        piece.Carry(Away);
        piece.Release();

        Assert.Empty(seen);
        // The press and the five moves of Carry give six calls; the settle frames bring no pointer
        // event and add none. No OnHoverOut message was logged, because the callback takes its
        // place.
        Assert.Equal(6, outs);
    }

    [Fact]
    public void Focus_loss_releases_a_carry_without_pointer_data()
    {
        using var piece = new Piece();
        piece.Carry(Away, settle: 2);
        // The engine is notified directly and no frame runs afterwards, so the carry must end
        // within this call.
        piece.Rig.Host.Engine.NotifyApplicationFocus(false);
        Assert.Equal("End(no pointer)", piece.Calls[^1]);
        Assert.False(piece.Drag.isDragging);
        Assert.True(piece.Image.RaycastTarget);
    }

    [Fact]
    public void A_destroyed_element_mid_carry_ends_it_without_callbacks_or_errors()
    {
        using var piece = new Piece();
        var carried = piece.Rig.Image("Carried", Home, new Vector2(50, 50), piece.Panel);
        // The carried element lies over the piece at Home, so it must let the press through to the
        // piece, which acts as its handle.
        carried.RaycastTarget = false;
        piece.Drag.dragTarget = carried.RectTransform;
        piece.Carry(Away, settle: 2);
        // Guards the test itself: the carry must really have moved the separate target before it
        // is destroyed.
        Assert.NotEqual(new Vector3(Home, 0), carried.Transform.Position);
        SceneObject.Destroy(carried.SceneObject);
        // The drag gets a frame without its target before the calls are cleared and more input
        // arrives.
        piece.Rig.Frame();
        piece.Calls.Clear();
        piece.Rig.Input.PointerMove(Home).NextFrame().PointerUp().NextFrame();
        piece.Rig.Frame(3);
        Assert.Empty(piece.Calls);
        Assert.False(piece.Drag.isDragging);
        Assert.True(piece.Image.RaycastTarget);
        Assert.Empty(piece.Rig.Failures);
    }

    [Fact]
    public void A_scene_change_mid_carry_ends_it_without_callbacks_or_errors()
    {
        using var piece = new Piece();
        var scenes = piece.Rig.Host.Engine.Scenes;
        // The next scene is empty, so whatever runs after the load comes from the old scene or the
        // engine.
        scenes.Register("Next", _ => { });
        piece.Carry(Away, settle: 2);
        scenes.LoadScene("Next");
        piece.Rig.Frame();
        // Clearing after the load frame limits the check below to the move and release that arrive
        // once the piece is gone.
        piece.Calls.Clear();
        piece.Rig.Input.PointerMove(Home).NextFrame().PointerUp().NextFrame();
        piece.Rig.Frame(3);
        Assert.True(piece.Image.SceneObject.IsDestroyed);
        Assert.Empty(piece.Calls);
        Assert.Empty(piece.Rig.Failures);
    }
}
