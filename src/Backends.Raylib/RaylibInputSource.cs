/*
 * Copies raylib's current mouse, touch and key state into a snapshot that the caller owns. Poll
 * overwrites the mouse position and scroll, but only adds buttons, touches and keys. A snapshot
 * passed in again must therefore have those three emptied first, or released input stays held.
 */
using System.Numerics;
using Pinwheel.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pinwheel.Backends.Raylib;

/// <summary>Mouse, touches and keys of the raylib window, with y turned to count from the bottom.</summary>
public sealed class RaylibInputSource : IInputSource
{
    static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();

    public void Poll(InputSnapshot snapshot)
    {
        int height = RL.GetScreenHeight();
        // Raylib counts y from the top; with a height of 720, y 700 becomes 20.
        Vector2 Flip(Vector2 p) => new(p.X, height - p.Y);
        snapshot.MousePosition = Flip(RL.GetMousePosition());
        // Button b sets bit b, so buttons 0 and 2 held together add 1 | 4 = 5.
        for (int b = 0; b < 3; b++)
            if (RL.IsMouseButtonDown((MouseButton)b)) snapshot.MouseButtons |= 1 << b;
        snapshot.ScrollDelta = RL.GetMouseWheelMoveV();
        // On a desktop raylib reports no touches (touch 0 only mirrors the mouse).
        int touches = RL.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
            snapshot.Touches.Add(new RawTouch(RL.GetTouchPointId(i), Flip(RL.GetTouchPosition(i))));
        foreach (var (key, raylib) in Keys)
            if (RL.IsKeyDown(raylib)) snapshot.KeysHeld.Add(key);
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        // These loops pair keys by offset, so both enums must keep letters, digits and function
        // keys in consecutive runs; offset 3 pairs the two D keys.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
