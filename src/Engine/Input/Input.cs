using System.Numerics;

namespace Pinwheel.Input;

/// <summary>The input of the current engine's <see cref="InputSystem"/>; neutral values (nothing pressed) without one.</summary>
public static class Input
{
    static InputSystem? System => InputSystem.Current;

    /// <summary>Screen pixels from the bottom left.</summary>
    public static Vector2 PointerPosition => System?.PointerPosition ?? Vector2.Zero;
    public static bool PointerDown => System?.PointerDown ?? false;
    public static bool PointerHeld => System?.PointerHeld ?? false;
    public static bool PointerUp => System?.PointerUp ?? false;

    public static Vector2 MousePosition => System?.MousePosition ?? Vector2.Zero;
    public static bool GetMouseButton(int button) => System?.GetMouseButton(button) ?? false;
    public static bool GetMouseButtonDown(int button) => System?.GetMouseButtonDown(button) ?? false;
    public static bool GetMouseButtonUp(int button) => System?.GetMouseButtonUp(button) ?? false;

    public static int TouchCount => System?.Touches.Count ?? 0;
    public static Touch GetTouch(int index) => System is { } s ? s.Touches[index] : throw new ArgumentOutOfRangeException(nameof(index), "no touches without an input system");
    public static IReadOnlyList<Touch> Touches => System?.Touches ?? [];

    public static bool MultiTouchEnabled
    {
        get => System?.MultiTouchEnabled ?? true;
        set { if (System is { } s) s.MultiTouchEnabled = value; }
    }

    public static bool GetKey(Key key) => System?.GetKey(key) ?? false;
    public static bool GetKeyDown(Key key) => System?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(Key key) => System?.GetKeyUp(key) ?? false;
}
