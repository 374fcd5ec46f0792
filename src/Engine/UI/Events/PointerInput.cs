using System.Numerics;
using Pinwheel.Input;

namespace Pinwheel.UI;

/// <summary>A finger as the event system needs it: where it is and whether it was lifted this frame.</summary>
public readonly record struct PointerTouch(int FingerId, Vector2 Position, bool Ended);

/// <summary>
/// The pointer state the event system reads once per frame; positions are screen pixels from the bottom left.
/// Deliberately small: the event system works out presses, releases and movement from these states itself.
/// </summary>
public interface IPointerInput
{
    Vector2 MousePosition { get; }
    /// <summary>Bit i set: mouse button i is held (0 left, 1 right, 2 middle).</summary>
    int MouseButtons { get; }
    /// <summary>Wheel movement this frame; positive y scrolls up.</summary>
    Vector2 ScrollDelta { get; }
    /// <summary>The fingers on the screen this frame, and those lifted or cancelled this frame (once, with Ended set).</summary>
    IReadOnlyList<PointerTouch> Touches { get; }
}

/// <summary>Reads the engine's input system (nothing pressed when the engine has none).</summary>
public sealed class InputSystemPointerInput(Engine engine) : IPointerInput
{
    readonly List<PointerTouch> _touches = new();

    InputSystem? System => engine.GetSystem<InputSystem>();

    public Vector2 MousePosition => System?.MousePosition ?? Vector2.Zero;

    public int MouseButtons
    {
        get
        {
            if (System is not { } s) return 0;
            int buttons = 0;
            for (int b = 0; b < 3; b++)
                if (s.GetMouseButton(b)) buttons |= 1 << b;
            return buttons;
        }
    }

    public Vector2 ScrollDelta => System?.MouseScrollDelta ?? Vector2.Zero;

    public IReadOnlyList<PointerTouch> Touches
    {
        get
        {
            _touches.Clear();
            if (System is { } s)
                foreach (var t in s.Touches)
                    _touches.Add(new PointerTouch(t.FingerId, t.Position, t.Phase is TouchPhase.Ended or TouchPhase.Canceled));
            return _touches;
        }
    }
}
