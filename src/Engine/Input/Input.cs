using System.Numerics;

namespace Pinwheel.Input;

/// <summary>
/// The input of the current engine's <see cref="InputSystem"/>, for the world (the game's own logic); neutral
/// values (nothing pressed, no touches, no keys) without one, and while <see cref="InputSystem.WorldInputSuspended"/>
/// is set. The UI's event system reads the input system itself, so a modal screen above the game still gets its taps.
/// </summary>
public static class Input
{
    static InputSystem? System => InputSystem.Current;
    static InputSystem? World => System is { WorldInputSuspended: false } s ? s : null;

    /// <summary>Screen pixels from the bottom left.</summary>
    public static Vector2 PointerPosition => System?.PointerPosition ?? Vector2.Zero;
    public static bool PointerDown => World?.PointerDown ?? false;
    public static bool PointerHeld => World?.PointerHeld ?? false;
    public static bool PointerUp => World?.PointerUp ?? false;

    public static Vector2 MousePosition => System?.MousePosition ?? Vector2.Zero;
    public static bool GetMouseButton(int button) => World?.GetMouseButton(button) ?? false;
    public static bool GetMouseButtonDown(int button) => World?.GetMouseButtonDown(button) ?? false;
    public static bool GetMouseButtonUp(int button) => World?.GetMouseButtonUp(button) ?? false;

    public static int TouchCount => World?.Touches.Count ?? 0;
    public static Touch GetTouch(int index)
    {
        if (World is not { } s) throw new ArgumentOutOfRangeException(nameof(index), "no touches without an input system or while world input is suspended");
        if ((uint)index >= (uint)s.Touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} is not down: {s.Touches.Count} touch(es) are, numbered from 0");
        return s.Touches[index];
    }
    public static IReadOnlyList<Touch> Touches => World?.Touches ?? [];

    public static bool MultiTouchEnabled
    {
        get => System?.MultiTouchEnabled ?? true;
        set { if (System is { } s) s.MultiTouchEnabled = value; }
    }

    public static bool GetKey(Key key) => World?.GetKey(key) ?? false;
    public static bool GetKeyDown(Key key) => World?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(Key key) => World?.GetKeyUp(key) ?? false;
}
