/*
 * Tests the component that lets a pointer drag a world sprite: when a drag starts, how the sprite
 * follows, what happens at release and what can interrupt it. The private Sprite fixture builds a
 * sprite with a configured drag and notes the drag's callbacks by name. Tests go through Carry,
 * which presses at the start position and moves away, and Release, which lifts the finger; both
 * queue input and then run the frames that play it. Since Carry presses at Home, the sprite must
 * be there when it is called.
 */
using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Pinwheel.Tweening;
using Effect = Pinwheel.Shell.SpriteDrag.DragBackEffect;

namespace Pinwheel.Tests.Shell.Input;

[Collection(ProcessStateCollection.Name)]
public class SpriteDragTests
{
    // World points: the sprite starts at Home; the screen points are the rig camera's.
    static readonly Vector3 Home = new(-3, 0, 0), Away = new(3, 1, 0);

    /// <summary>A one-unit sprite at <see cref="Home"/> with a collider, a child renderer and a drag whose callbacks write into <see cref="Calls"/>.</summary>
    sealed class Sprite : IDisposable
    {
        public readonly InputRig Rig = new();
        public readonly List<string> Calls = new();
        public readonly SpriteDrag Drag;
        public readonly SceneObject Object;
        public readonly SpriteRenderer Renderer, ChildRenderer;

        public Sprite(Action<SpriteDrag>? configure = null)
        {
            SortingLayer.Add("Carried");
            Object = InputRig.Box("Sprite", Home, Vector2.One);
            Renderer = Object.AddComponent<SpriteRenderer>();
            // The parent starts at order 2 and the child at 0, so a lift by 10 must give 12 and
            // 10: orders are shifted, not overwritten with one value.
            Renderer.SortingOrder = 2;
            var child = new SceneObject("Shadow");
            child.Transform.SetParent(Object.Transform, false);
            ChildRenderer = child.AddComponent<SpriteRenderer>();
            // The object is inactive while the drag is added and configured, so the settings are
            // in place before the component goes live.
            Object.SetActive(false);
            Drag = Object.AddComponent<SpriteDrag>();
            configure?.Invoke(Drag);
            Object.SetActive(true);
            Drag.OnPrevBeginDragAction += _ => Calls.Add("PrevBegin");
            Drag.OnBeginDragAction += _ => Calls.Add("Begin");
            Drag.OnPrevEndDragAction += _ => Calls.Add("PrevEnd");
            Drag.OnEndDragAction += _ => Calls.Add("End");
            Drag.OnTweenStartAction += _ => Calls.Add("TweenStart");
            Drag.OnTweenBackAction += _ => Calls.Add("TweenBack");
            Rig.Frame();
        }

        public Vector3 Position => Object.Transform.Position;

        /// <summary>
        /// Presses on the sprite, holds still for a frame (the drag starts in the first held frame and takes the grab
        /// offset there), moves to <paramref name="to"/> in five frames and lets the follow catch up.
        /// </summary>
        public void Carry(Vector3 to, int settle = 80)
        {
            // The press is on the sprite's centre, so the grab offset is zero and the sprite comes
            // to rest on the target itself.
            Rig.Input.PointerDown(At(Home)).NextFrame().Wait(1);
            for (int i = 1; i <= 5; i++) Rig.Input.PointerMove(At(Vector3.Lerp(Home, to, i / 5f))).NextFrame();
            // Seven frames play the script: the press, the rest and five moves. A small settle
            // leaves the sprite still on its way, which suits tests that do not check where it
            // ends.
            Rig.Frame(7 + settle);
        }

        public void Release(int frames = 1)
        {
            Rig.Input.PointerUp().NextFrame();
            Rig.Frame(frames);
        }

        public void Dispose() => Rig.Dispose();
    }

    static Vector2 At(Vector3 world) => InputRig.Screen(world.X, world.Y);

    static void Near(Vector3 expected, Vector3 actual, int digits = 2)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Z, actual.Z, digits);
    }

    [Fact]
    public void A_carried_sprite_follows_the_pointer_out_of_the_window_with_lifted_sorting_and_is_put_down_at_release()
    {
        using var sprite = new Sprite(d => (d.dragSortLayerName, d.dragChangeOrder, d.dragOffsetZ) = ("Carried", 10, -2));
        var grab = Home + new Vector3(0.25f, 0.25f, 0);
        // 60 pixels are one world unit, so the 0.32 eased in the last frame reads directly as 0.32
        // units in x.
        sprite.Rig.Input.PointerDown(At(grab)).NextFrame().Wait(1).PointerMove(At(grab) + new Vector2(60, 0)).NextFrame();
        sprite.Rig.Frame(3);
        // The press frame only grabs; the first held frame starts the drag (factor 0.31); the next eases 0.32 of the way.
        Assert.Equal(["PrevBegin", "Begin"], sprite.Calls);
        Near(new Vector3(Home.X + 0.32f, Home.Y, -2), sprite.Position, 3);
        Assert.Equal(("Carried", 12), (sprite.Renderer.SortingLayerName, sprite.Renderer.SortingOrder));
        Assert.Equal(("Carried", 10), (sprite.ChildRenderer.SortingLayerName, sprite.ChildRenderer.SortingOrder));

        var outside = new Vector2(-120, 700);
        sprite.Rig.Input.PointerMove(outside).NextFrame();
        sprite.Rig.Frame(80);
        // The depth of 10 reaches from the camera at z -10 to the plane z 0. The pointer is at
        // ((-120 - 400) / 60, (700 - 300) / 60) = (-8.67, 6.67), and without the grab offset the
        // sprite belongs at (-8.92, 6.42).
        var expected = sprite.Rig.Camera.ScreenToWorldPoint(new Vector3(outside, 10)) - new Vector3(0.25f, 0.25f, 0);
        Near(expected with { Z = -2 }, sprite.Position);

        sprite.Release();
        Assert.Equal(["PrevBegin", "Begin", "PrevEnd", "End"], sprite.Calls);
        // Release takes back the z offset and the sorting within its one frame, without an
        // automatic return being set.
        Assert.Equal(0, sprite.Position.Z, 3);
        Assert.Equal(("Default", 2), (sprite.Renderer.SortingLayerName, sprite.Renderer.SortingOrder));
        Assert.False(sprite.Drag.isDragging);
        Assert.Empty(sprite.Rig.Failures);
    }

    [Theory]
    // origin on the pointer, offset (world units, used only with the origin on the pointer), end relative to the pointer
    [InlineData(false, 0.5f, -0.25f, -0.25f)]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 0.5f, 0.5f, 0f)]
    public void The_sprite_keeps_its_grab_offset_unless_its_origin_sits_on_the_pointer_plus_dragOffset(bool originPoint, float offsetX, float endX, float endY)
    {
        // The press is 0.25 off centre on both axes. Dragged by its grab point the sprite ends
        // 0.25 short of the pointer and the 0.5 offset has no effect; with its origin on the
        // pointer the grab point is ignored and dragOffset is added.
        using var sprite = new Sprite(d => (d.isDragOriginPoint, d.dragOffset) = (originPoint, new Vector2(offsetX, 0)));
        var grab = Home + new Vector3(0.25f, 0.25f, 0);
        sprite.Rig.Input.PointerDown(At(grab)).NextFrame().Wait(1).PointerMove(At(Away)).NextFrame();
        sprite.Rig.Frame(90);
        Near(Away + new Vector3(endX, endY, 0), sprite.Position);
    }

    [Theory]
    // frames the finger rests on the sprite before it moves (0: it moves in the frame right after the press)
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_grab_offset_is_where_the_sprite_was_pressed_however_soon_the_finger_moves(int rest)
    {
        using var sprite = new Sprite();
        var grab = Home + new Vector3(0.25f, 0.25f, 0);
        sprite.Rig.Input.PointerDown(At(grab)).NextFrame().Wait(rest).PointerMove(At(Away)).NextFrame();
        sprite.Rig.Frame(90);
        Assert.True(sprite.Drag.isDragging);
        // Whatever the rest, the sprite ends at (2.75, 0.75). If the offset were taken from where
        // the finger is when the drag starts, a finger that moves at once would give a different
        // end.
        Near(Away - new Vector3(0.25f, 0.25f, 0), sprite.Position);
    }

    [Fact]
    public void While_two_fingers_are_down_nothing_moves_and_the_carry_goes_on_when_one_remains()
    {
        using var sprite = new Sprite();
        var input = sprite.Rig.Input;
        input.TouchBegin(0, At(Home)).NextFrame().Wait(1).TouchMove(0, At(Home) + new Vector2(30, 0)).NextFrame();
        sprite.Rig.Frame(3);
        var before = sprite.Position;

        // Finger 0 moves on to Away while the second finger is down. The sprite must stay exactly
        // where it was, with the drag still open.
        input.TouchBegin(1, new Vector2(700, 500)).NextFrame().TouchMove(0, At(Away)).NextFrame();
        sprite.Rig.Frame(4);
        Assert.Equal(before, sprite.Position);
        Assert.True(sprite.Drag.isDragging);

        input.TouchEnd(1).NextFrame();
        sprite.Rig.Frame(80);
        Near(Away, sprite.Position);
        // The carry resumed instead of starting anew, as there is no second pair of begin
        // callbacks.
        Assert.Equal(["PrevBegin", "Begin"], sprite.Calls);

        input.TouchEnd(0).NextFrame();
        sprite.Rig.Frame();
        Assert.Equal(["PrevBegin", "Begin", "PrevEnd", "End"], sprite.Calls);
    }

    [Fact]
    public void A_modal_view_holds_world_drags_and_a_release_missed_under_it_still_ends_the_carry()
    {
        using var sprite = new Sprite();
        bool modal = true;
        // The blocker reads the local variable each time it is asked, so the test opens and closes
        // the modal view by setting modal.
        WorldInput.Of(sprite.Rig.Host.Engine).AddBlocker(() => modal);
        sprite.Carry(Away, settle: 2);
        Assert.Empty(sprite.Calls);

        sprite.Release();
        modal = false;
        // The blocked carry left the sprite at Home, so this press finds it there.
        sprite.Carry(Away, settle: 2);
        modal = true;
        var held = sprite.Position;
        sprite.Rig.Input.PointerMove(At(Home)).NextFrame();
        // The move and the lift are both played while input is blocked: the sprite stays put and
        // no end is reported yet.
        sprite.Release(frames: 3);
        Assert.Equal(held, sprite.Position);
        Assert.Equal(["PrevBegin", "Begin"], sprite.Calls);

        modal = false;
        // One unblocked frame is enough to notice that the finger is gone and to end the drag.
        sprite.Rig.Frame();
        Assert.Equal(["PrevBegin", "Begin", "PrevEnd", "End"], sprite.Calls);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_collider_on_top_hides_the_sprite_only_with_dragIgnoreTop(bool ignoreTop, bool grabbed)
    {
        using var sprite = new Sprite(d => d.dragIgnoreTop = ignoreTop);
        // At z -1 the lid is nearer to the camera at z -10 than the sprite at 0. With
        // dragIgnoreTop on, a covered sprite cannot be grabbed; with it off, the drag starts
        // through the lid.
        InputRig.Box("Lid", Home with { Z = -1 }, Vector2.One);
        sprite.Carry(Away, settle: 2);
        Assert.Equal(grabbed, sprite.Drag.isDragging);
        Assert.Equal(grabbed, sprite.Position.X > Home.X + 1);
    }

    /// <summary>
    /// Factor 0 shrinks the sprite to nothing and leaves it so, since no tween back starts. Factor
    /// 1 needs no tween at the start, yet one still runs at release and ends where it began.
    /// </summary>
    [Theory]
    // factor, scale while carried, a tween back started at release, scale at the end
    [InlineData(0f, 0f, false, 0f)]
    [InlineData(1f, 1f, true, 1f)]
    [InlineData(2f, 2f, true, 1f)]
    public void dragChangeScale_tweens_at_start_unless_1_and_back_at_release_unless_0(float factor, float carried, bool tweensBack, float end)
    {
        using var sprite = new Sprite(d => d.dragChangeScale = factor);
        sprite.Rig.Input.PointerDown(At(Home)).NextFrame().Wait(1);
        // Two frames cover the press and the first held frame, in which the drag and its scale
        // tween start; the next 30 let the tween finish.
        sprite.Rig.Frame(2);
        Assert.Equal(factor != 1, Tweens.IsTweening(sprite.Object.Transform));
        sprite.Rig.Frame(30);
        Assert.Equal(carried, sprite.Object.Transform.LocalScale.X, 3);

        sprite.Release();
        Assert.Equal(tweensBack, Tweens.IsTweening(sprite.Object.Transform));
        sprite.Rig.Frame(30);
        Assert.Equal(end, sprite.Object.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The carried order is 2 + 10 = 12. Effects that bring the sprite home restore 2, while Keep
    /// and the destroying ones leave 12. Keep also retains the z of -2 and raises no tween
    /// callbacks. End comes before TweenBack, so a handler of End cannot count on the return being
    /// over. Positions given as default belong to destroyed sprites and are not compared.
    /// </summary>
    public static TheoryData<Effect, Vector3, bool, int, string[]> BackEffects => new()
    {
        // effect, position at the end, destroyed, sorting order at the end, callbacks
        { Effect.Immediately, Home, false, 2, ["PrevEnd", "TweenStart", "End"] },
        { Effect.TweenPosition, Home, false, 2, ["PrevEnd", "TweenStart", "End", "TweenBack"] },
        { Effect.TweenScale, Home, false, 2, ["PrevEnd", "TweenStart", "End", "TweenBack"] },
        { Effect.ScaleDestroy, default, true, 12, ["PrevEnd", "TweenStart", "End", "TweenBack"] },
        { Effect.FadeOutDestroy, default, true, 12, ["PrevEnd", "TweenStart", "End"] },
        { Effect.Destroy, default, true, 12, ["PrevEnd", "TweenStart", "End"] },
        { Effect.Keep, Away with { Z = -2 }, false, 12, ["PrevEnd", "End"] },
    };

    [Theory, MemberData(nameof(BackEffects))]
    public void Each_back_effect_ends_with_its_pose_sorting_and_callbacks(Effect effect, Vector3 position, bool destroyed, int order, string[] calls)
    {
        using var sprite = new Sprite(d => (d.releaseAutoBack, d.backEffect, d.dragChangeOrder, d.dragOffsetZ) = (true, effect, 10, -2));
        sprite.Carry(Away);
        sprite.Calls.Clear();
        sprite.Release(frames: 2);
        if (effect == Effect.FadeOutDestroy)
        {
            // Two frames in, the fade must have begun but not finished: the object still exists
            // and its alpha lies between 0.5 and 0.99.
            Assert.False(sprite.Object.IsDestroyed);
            Assert.InRange(sprite.Renderer.Color.A, 0.5f, 0.99f);
        }
        sprite.Rig.Frame(40);

        Assert.Equal(destroyed, sprite.Object.IsDestroyed);
        Assert.Equal(calls, sprite.Calls);
        // Read for destroyed sprites too: the renderer still gives its last order.
        Assert.Equal(order, sprite.Renderer.SortingOrder);
        if (!destroyed)
        {
            Near(position, sprite.Position);
            Assert.Equal(1, sprite.Object.Transform.LocalScale.X, 3);
            Assert.True(sprite.Drag.Enabled && sprite.Drag.canDrag);
        }
        Assert.Empty(sprite.Rig.Failures);
    }

    [Fact]
    public void With_an_immediate_return_the_drop_test_runs_at_home()
    {
        // The mask admits layer 3, which keeps the sprite's own collider on layer 0 out of the
        // drop test.
        using var sprite = new Sprite(d => (d.releaseAutoBack, d.backEffect, d.sendHoverEvent, d.dropRayCastMask) = (true, Effect.Immediately, true, LayerMask.Of(3)));
        var seen = new List<string>();
        InputRig.Box("Hole", Away, Vector2.One, layer: 3).AddComponent<MessageLog>().Seen = seen;
        InputRig.Box("Base", Home, Vector2.One, layer: 3).AddComponent<MessageLog>().Seen = seen;
        sprite.Carry(Away);
        seen.Clear();
        sprite.Release();
        // The pointer is over Hole at release, but the sprite has already jumped home, so Base
        // gets the drop.
        Assert.Equal(["Base:OnDrop Sprite"], seen);
    }

    [Theory]
    [InlineData(true, new[] { "Sprite:OnHover [Sprite,Hole]", "Sprite:OnDrop [Sprite,Hole]" })]
    [InlineData(false, new[] { "Hole:OnHover Sprite", "Sprite:OnHover [Sprite,Hole]", "Hole:OnDrop Sprite", "Sprite:OnDrop [Sprite,Hole]" })]
    public void With_dropIgnoreBottom_only_the_first_collider_found_hears_of_hover_and_drop(bool ignoreBottom, string[] expected)
    {
        using var sprite = new Sprite(d => (d.sendHoverEvent, d.dropIgnoreBottom) = (true, ignoreBottom));
        var seen = new List<string>();
        sprite.Object.AddComponent<MessageLog>().Seen = seen;
        // At z 1 the hole lies behind the sprite, so the sprite's own collider is found first.
        // With dropIgnoreBottom the hole hears nothing, while the sprite still gets the full list
        // of colliders.
        InputRig.Box("Hole", Away with { Z = 1 }, Vector2.One).AddComponent<MessageLog>().Seen = seen;
        sprite.Carry(Away);
        seen.Clear();
        sprite.Rig.Frame();
        sprite.Release();
        // Hover can repeat from frame to frame; Distinct keeps the first of each message and so
        // compares kinds and order, not counts.
        Assert.Equal(expected, seen.Distinct());
    }

    [Fact]
    public void A_refused_drag_start_is_asked_again_every_carried_frame()
    {
        using var sprite = new Sprite();
        int asked = 0;
        // Refuses twice and agrees the third time. The carry runs seven frames, so a count that
        // stays at 3 shows that the question stops once the drag has begun, and the single begin
        // pair shows that refusals raise no callbacks.
        sprite.Drag.DragValidCheckEvent += () => ++asked >= 3;
        sprite.Carry(Away, settle: 0);
        Assert.Equal(3, asked);
        Assert.Equal(["PrevBegin", "Begin"], sprite.Calls);
    }

    [Fact]
    public void A_destroyed_target_or_a_scene_change_mid_carry_ends_it_quietly()
    {
        using var sprite = new Sprite();
        var carried = new SceneObject("Carried");
        // The press still lands on the sprite, but another object is carried. The sprite therefore
        // stays at Home, where the second Carry can press it again.
        sprite.Drag.dragTarget = carried.Transform;
        sprite.Carry(Away, settle: 2);
        SceneObject.Destroy(carried);
        sprite.Rig.Frame();
        sprite.Calls.Clear();
        sprite.Release(frames: 2);
        // With its target gone the drag ends without the end callbacks, so code that relies on
        // OnEndDragAction for cleanup does not hear of this case.
        Assert.Empty(sprite.Calls);
        Assert.False(sprite.Drag.isDragging);

        var scenes = sprite.Rig.Host.Engine.Scenes;
        scenes.Register("Next", _ => { });
        // The earlier target is destroyed, so the drag is pointed back at its own sprite before
        // the next carry.
        sprite.Drag.dragTarget = sprite.Object.Transform;
        sprite.Carry(Away, settle: 2);
        scenes.LoadScene("Next");
        sprite.Rig.Frame();
        sprite.Release(frames: 2);
        // Loading the scene destroys the sprite in mid-carry; the release that follows must not
        // log an error.
        Assert.True(sprite.Object.IsDestroyed);
        Assert.Empty(sprite.Rig.Failures);
    }
}
