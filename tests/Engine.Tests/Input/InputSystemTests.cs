/*
 * Feeds scripted input through a headless engine and checks what InputSystem reports frame by
 * frame. A script queues events, NextFrame closes the group for one frame, and each host.Step
 * consumes one group, so assertions read the state between steps. Most tests turn each frame into
 * a short string and compare the whole sequence, which also catches a state that lasts too long.
 */
using System.Numerics;
using Pinwheel.Input;

namespace Pinwheel.Tests.Input;

public class InputSystemTests
{
    /// <summary>
    /// The caller must dispose the returned host; the tests do so with a using block around their
    /// steps.
    /// </summary>
    static (HeadlessHost Host, InputSystem Input, ScriptedInputSource Script) Setup()
    {
        var host = new HeadlessHost();
        var script = new ScriptedInputSource();
        var input = host.Engine.AddSystem(new InputSystem(script));
        return (host, input, script);
    }

    static string Pointer(InputSystem i) => $"{(i.PointerDown ? "down " : "")}{(i.PointerHeld ? "held " : "")}{(i.PointerUp ? "up " : "")}at {i.PointerPosition}";

    [Fact]
    public void The_mouse_is_the_pointer_down_held_and_up_once_each()
    {
        var (host, input, script) = Setup();
        using (host)
        {
            script.PointerDown(new Vector2(10, 20)).NextFrame().PointerMove(new Vector2(15, 20)).NextFrame().PointerUp().NextFrame();
            var seen = new List<string>();
            // The fourth step has no scripted events left and shows that "up" lasts a single
            // frame, while the mouse position stays where it was.
            for (int i = 0; i < 4; i++) { host.Step(); seen.Add(Pointer(input)); }
            Assert.Equal(["down held at <10, 20>", "held at <15, 20>", "up at <15, 20>", "at <15, 20>"], seen);
            Assert.False(Pinwheel.Input.Input.GetMouseButton(0));
        }
    }

    [Fact]
    public void Touches_get_phases_and_the_first_finger_is_the_pointer()
    {
        var (host, input, script) = Setup();
        using (host)
        {
            script.TouchBegin(3, new Vector2(1, 1)).NextFrame()
                .TouchBegin(7, new Vector2(5, 5)).NextFrame()
                .TouchMove(7, new Vector2(6, 5)).NextFrame()
                .TouchEnd(3).TouchCancel(7).NextFrame();
            var frames = new List<string>();
            for (int i = 0; i < 5; i++)
            {
                host.Step();
                frames.Add(string.Join(", ", input.Touches.Select(t => $"{t.FingerId} {t.Phase}{(t.Phase == TouchPhase.Moved ? " by " + t.DeltaPosition : "")}")) + " | " + Pointer(input));
            }
            // Finger 3 stays the pointer while finger 7 moves, so the position remains <1, 1>.
            // Ended and cancelled touches are listed for one more frame; after that the list is
            // empty and the pointer is back at <0, 0>.
            Assert.Equal([
                "3 Began | down held at <1, 1>",
                "3 Stationary, 7 Began | held at <1, 1>",
                "3 Stationary, 7 Moved by <1, 0> | held at <1, 1>",
                "7 Canceled, 3 Ended | up at <1, 1>",
                " | at <0, 0>"], frames);
        }
    }

    [Fact]
    public void Without_multi_touch_only_the_first_finger_exists_until_it_lifts()
    {
        var (host, input, script) = Setup();
        using (host)
        {
            input.MultiTouchEnabled = false;
            // Finger 2 lands in the same frame as finger 1 and is dropped. Finger 4 is accepted
            // because finger 1 has lifted by then; the wait between them gives the empty third
            // frame.
            script.TouchBegin(1, new Vector2(1, 1)).TouchBegin(2, new Vector2(2, 2)).NextFrame()
                .TouchEnd(1).NextFrame()
                .Wait(1)
                .TouchBegin(4, new Vector2(4, 4)).NextFrame();
            var counts = new List<string>();
            for (int i = 0; i < 4; i++)
            {
                host.Step();
                // Keeps the first letter of the phase, so "1B" is finger 1 Began and "1E" is
                // finger 1 Ended.
                counts.Add(string.Join(",", input.Touches.Select(t => $"{t.FingerId}{t.Phase.ToString()[0]}")));
            }
            Assert.Equal(["1B", "1E", "", "4B"], counts);
        }
    }

    [Fact]
    public void A_held_key_turns_a_mouse_press_into_two_mirrored_fingers()
    {
        var (host, input, script) = Setup();
        using (host)
        {
            script.KeyDown(Key.LeftAlt).PointerDown(new Vector2(600, 300)).NextFrame().KeyUp(Key.LeftAlt).NextFrame();
            host.Step();
            Assert.Equal(2, input.Touches.Count);
            // Each coordinate is twice the centre minus the mouse: 2 * 640 - 600 = 680 and 2 * 360
            // - 300 = 420.
            Assert.Equal(new Vector2(680, 420), input.Touches[1].Position); // mirrored through (640, 360)
            Assert.True(input.PointerDown);
            Assert.True(input.GetKeyDown(Key.LeftAlt));
            // Only the key is released in this frame; the mouse button stays down, yet both
            // fingers end.
            host.Step();
            Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
            Assert.True(input.GetKeyUp(Key.LeftAlt));
        }
    }

    [Fact]
    public void Without_an_input_system_the_static_input_is_neutral()
    {
        // The host is created without adding an InputSystem, so the static members have to answer
        // with defaults.
        using var host = new HeadlessHost();
        Assert.False(Pinwheel.Input.Input.PointerDown);
        Assert.Equal(0, Pinwheel.Input.Input.TouchCount);
    }
}
