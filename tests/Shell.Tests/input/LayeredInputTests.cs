/*
 * Tests two ways of turning pointer input into events on world sprites: a dispatcher that reports
 * presses for whatever lies under the pointer, and a touch component that sits on one sprite. Each
 * has a private fixture that owns a rig and collects reports as text in a list, so that order and
 * count can be compared exactly. Tests queue scripted input first and then run enough frames to
 * play it. Further cases cover several fingers, UI on top of a sprite, and a modal view that
 * blocks world input.
 */
using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Input;

[Collection(ProcessStateCollection.Name)]
public class LayeredInputTests
{
    /// <summary>
    /// In pixels: A is at (280, 300) and B at (520, 300), each sprite 60 wide, and (400, 480)
    /// misses both.
    /// </summary>
    static readonly Vector2 OnA = InputRig.Screen(-2, 0), OnB = InputRig.Screen(2, 0), OnNothing = InputRig.Screen(0, 3);

    /// <summary>Two one-unit sprites A (left) and B (right) with message logs into one list, and a dispatcher.</summary>
    sealed class Layered : IDisposable
    {
        public readonly InputRig Rig = new();
        public readonly SpriteLayerInputManager Manager;
        public readonly List<string> Seen = new();
        public readonly SceneObject A, B;

        public Layered()
        {
            A = InputRig.Box("A", new Vector3(-2, 0, 0), Vector2.One);
            B = InputRig.Box("B", new Vector3(2, 0, 0), Vector2.One);
            // Both logs write into the one list, which makes the order of delivery between A and B
            // visible.
            A.AddComponent<MessageLog>().Seen = Seen;
            B.AddComponent<MessageLog>().Seen = Seen;
            Manager = new SceneObject("Input").AddComponent<SpriteLayerInputManager>();
            Rig.Frame();
        }

        /// <summary>Reports go to callbacks that note "Report pressed/under".</summary>
        public void Subscribe()
        {
            string Note(TouchEvent e) => $"{e.pressObject?.Name ?? "-"}/{e.pointerOnObject?.Name ?? "-"}";
            // With callbacks subscribed, the objects get no messages: the expected lists hold no
            // entry in the message log's form, such as "A:OnDown", although A and B both carry a
            // log.
            Manager.OnDown += e => Seen.Add("Down " + Note(e));
            Manager.OnMove += e => Seen.Add("Move " + Note(e));
            Manager.OnUp += e => Seen.Add("Up " + Note(e));
            Manager.OnClick += e => Seen.Add("Click " + Note(e));
            Manager.OnClickNone += e => Seen.Add("ClickNone " + Note(e));
        }

        public void Tap(Vector2 press, Vector2 release, int held = 1)
        {
            Rig.Input.PointerDown(press).NextFrame().Wait(held - 1).PointerMove(release).NextFrame().PointerUp().NextFrame();
            // Plays the whole script: one frame for the press, held - 1 of rest, one for the move
            // and one for the release, so 3 frames for a held of 1 and 33 for 31.
            Rig.Frame(held + 2);
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Click needs a quick release on the pressed object and comes before Up; 31 held frames, about
    /// 0.52 s, are too long for it. ClickNone is the counterpart for a press and release on
    /// nothing, while a press on nothing released on A gets neither. Move comes held + 1 times:
    /// twice for 1 frame, 32 times for 31.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int, string[]> Presses => new()
    {
        // what, press, release, frames held (60 a second), reports
        { "a quick tap on A", OnA, OnA, 1, ["Down A/-", "Move A/A", "Move A/A", "Click A/A", "Up A/A"] },
        { "a press on nothing and a quick release", OnNothing, OnNothing, 1, ["Move -/-", "Move -/-", "ClickNone -/-", "Up -/-"] },
        { "a press on A released on B", OnA, OnB, 1, ["Down A/-", "Move A/A", "Move A/B", "Up A/B"] },
        { "a long press on A", OnA, OnA, 31, ["Down A/-", .. Enumerable.Repeat("Move A/A", 32), "Up A/A"] },
        { "a press on nothing released on A", OnNothing, OnA, 1, ["Move -/-", "Move -/A", "Up -/A"] },
    };

    [Theory, MemberData(nameof(Presses))]
    public void Presses_are_reported_to_the_callbacks(string what, Vector2 press, Vector2 release, int held, string[] reports)
    {
        using var layered = new Layered();
        layered.Subscribe();
        layered.Tap(press, release, held);
        Assert.True(reports.SequenceEqual(layered.Seen), $"{what}: {string.Join(", ", layered.Seen)}");
        Assert.Empty(layered.Rig.Failures);
    }

    [Fact]
    public void Without_subscribers_the_messages_go_to_the_object_under_the_pointer_then_the_pressed_one_or_to_the_receiver()
    {
        using var layered = new Layered();
        layered.Tap(OnA, OnB);
        // While A is both pressed and under the pointer it hears a move once; over B, the message
        // goes to B first and then to A.
        Assert.Equal(["A:OnDown press=A on=-", "A:OnMove press=A on=A", "B:OnMove press=A on=B", "A:OnMove press=A on=B",
            "B:OnUp press=A on=B", "A:OnUp press=A on=B"], layered.Seen);

        layered.Seen.Clear();
        var receiver = new SceneObject("Receiver");
        receiver.AddComponent<MessageLog>().Seen = layered.Seen;
        // The receiver gets the messages of a press that has no object to send them to.
        layered.Manager.messageReceiver = receiver;
        layered.Tap(OnNothing, OnNothing);
        Assert.Equal(["Receiver:OnMove press=- on=-", "Receiver:OnMove press=- on=-", "Receiver:OnClickNone press=- on=-", "Receiver:OnUp press=- on=-"], layered.Seen);
    }

    [Fact]
    public void Two_fingers_report_nothing_and_a_press_in_progress_is_released_when_the_last_finger_lifts()
    {
        using var layered = new Layered();
        layered.Subscribe();
        var input = layered.Rig.Input;
        // Finger 0 moves to B while finger 1 is down, and that move is reported when finger 1 has
        // lifted. The press still belongs to A.
        input.TouchBegin(0, OnA).NextFrame().TouchBegin(1, OnB).NextFrame().TouchMove(0, OnB).NextFrame().TouchEnd(1).NextFrame();
        layered.Rig.Frame(4);
        Assert.Equal(["Down A/-", "Move A/A", "Move A/B"], layered.Seen);

        input.TouchEnd(0).NextFrame();
        layered.Rig.Frame();
        Assert.Equal(["Down A/-", "Move A/A", "Move A/B", "Up A/B"], layered.Seen);
    }

    [Fact]
    public void A_press_over_the_ui_is_left_alone()
    {
        using var layered = new Layered();
        layered.Subscribe();
        // At 80 pixels the image covers the whole 60-pixel sprite. A press that starts over it
        // yields no report at all, not even the release.
        layered.Rig.Image("Button", OnA, new Vector2(80, 80));
        layered.Rig.Frame();
        layered.Tap(OnA, OnA);
        Assert.Empty(layered.Seen);
    }

    /// <summary>A one-unit sprite on layer 5 at the origin with a touch component whose events write into <see cref="Seen"/>.</summary>
    sealed class Touched : IDisposable
    {
        public readonly InputRig Rig = new();
        public readonly SpriteTouch Touch;
        public readonly List<string> Seen = new();
        public static readonly Vector2 On = InputRig.Screen(0, 0), Off = InputRig.Screen(3, 3);

        public Touched(bool multiTouch = false, bool setMask = true)
        {
            var obj = InputRig.Box("Sprite", Vector3.Zero, Vector2.One, layer: 5);
            Touch = obj.AddComponent<SpriteTouch>();
            (Touch.supportMultiTouch, Touch.layerMask) = (multiTouch, setMask ? LayerMask.Of(5) : LayerMask.Nothing);
            Touch.onDown.AddListener(() => Seen.Add("down"));
            Touch.onUp.AddListener(() => Seen.Add("up"));
            Touch.onClick.AddListener(() => Seen.Add("click"));
            Rig.Frame();
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// A click needs both a release on the sprite and a short press. Up follows a press that was
    /// seen, wherever it ends; with an empty mask the press is never seen, so nothing is reported.
    /// </summary>
    [Theory]
    [InlineData(true, 1, "on", new[] { "down", "click", "up" })]
    [InlineData(true, 1, "off", new[] { "down", "up" })]
    [InlineData(true, 31, "on", new[] { "down", "up" })]
    [InlineData(false, 1, "on", new string[0])]
    public void SpriteTouch_clicks_on_a_quick_release_on_the_sprite_and_finds_nothing_with_its_default_empty_mask(bool setMask, int held, string release, string[] expected)
    {
        using var touched = new Touched(setMask: setMask);
        touched.Rig.Input.PointerDown(Touched.On).NextFrame().Wait(held - 1).PointerMove(release == "on" ? Touched.On : Touched.Off).NextFrame().PointerUp().NextFrame();
        touched.Rig.Frame(held + 2);
        Assert.Equal(expected, touched.Seen);
    }

    [Fact]
    public void SpriteTouch_with_several_fingers_follows_the_latest_to_begin_on_the_sprite()
    {
        using var touched = new Touched(multiTouch: true);
        var input = touched.Rig.Input;
        // Fingers 0 and 1 begin on the sprite and give a down each; finger 2 begins beside it and
        // gives none. Finger 1 is then the one followed, so lifting 0 and 2 is silent and lifting
        // 1 gives the click and the up.
        input.TouchBegin(0, Touched.On).NextFrame().TouchBegin(1, Touched.On).NextFrame().TouchBegin(2, Touched.Off).NextFrame();
        touched.Rig.Frame(3);
        Assert.Equal(["down", "down"], touched.Seen);

        input.TouchEnd(0).NextFrame().TouchEnd(2).NextFrame();
        touched.Rig.Frame(2);
        Assert.Equal(["down", "down"], touched.Seen);

        input.TouchEnd(1).NextFrame();
        touched.Rig.Frame();
        Assert.Equal(["down", "down", "click", "up"], touched.Seen);
    }

    [Fact]
    public void The_stand_in_s_modal_loading_view_holds_world_drags_and_taps_even_where_the_ui_test_is_off()
    {
        using var layered = new Layered();
        layered.Subscribe();
        // Both UI checks are switched off, here and on the drag, so that the modal view is the one
        // thing left that can hold the input back.
        layered.Manager.isCheckOnUGUI = false;
        var drag = layered.A.AddComponent<SpriteDrag>();
        drag.dragCheckUGUI = false;
        using var device = new Pinwheel.Bridge.JavaClass("com.common.android.InternalInterfaceManager").GetStatic<Pinwheel.Bridge.JavaObject>("instance")!;
        device.Call("showLoadingView");
        layered.Rig.Frame(2);
        Assert.True(layered.Rig.App.Overlays.HasModal);

        layered.Tap(OnA, OnB, held: 3);
        Assert.Empty(layered.Seen);
        Assert.False(drag.isDragging);
        // Compared without tolerance: even a single eased step of a drag would have moved A off
        // -2.
        Assert.Equal(-2, layered.A.Transform.Position.X);

        device.Call("closeLoadingView");
        layered.Rig.Frame(2);
        // The same sprite answers again once the view is closed, so the silence before came from
        // the view and not from the setup.
        layered.Tap(OnA, OnA);
        Assert.Equal(["Down A/-", "Move A/A", "Move A/A", "Click A/A", "Up A/A"], layered.Seen);
    }
}
