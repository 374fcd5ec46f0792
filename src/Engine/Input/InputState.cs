using System.Numerics;

namespace Pinwheel.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions are screen pixels from the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the engine knows; backends map their own codes onto these.</summary>
public enum Key
{
    None, Escape, Space, Enter, Backspace, Tab, Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>A finger reported by an input source: present this frame at a position, or cancelled.</summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position, bool Canceled = false);

/// <summary>What a source reports for one frame: the state of the devices now, not events.</summary>
public sealed class InputSnapshot
{
    public Vector2 MousePosition;
    /// <summary>Bit i set: mouse button i is held.</summary>
    public int MouseButtons;
    public readonly List<RawTouch> Touches = new();
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>Wheel movement since the last frame, in notches; positive y scrolls up.</summary>
    public Vector2 ScrollDelta;

    public void Clear()
    {
        MouseButtons = 0;
        ScrollDelta = Vector2.Zero;
        Touches.Clear();
        KeysHeld.Clear();
    }
}

/// <summary>Where input comes from: the window backend, a script for tests and demos, or nothing.</summary>
public interface IInputSource
{
    /// <summary>Fills the snapshot with the devices' state for the frame that begins (the snapshot is cleared first, the mouse position kept).</summary>
    void Poll(InputSnapshot snapshot);
}
