using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// World positions of the screen's edges and corners as the main camera (orthographic) sees them. Width and height
/// come from mapping the screen point half a screen left of (below) the origin, so with the camera at (cx, cy) and
/// half sizes w, h they are 2w − cx and 2h − cy; the formulas below then give the true edge points wherever the
/// camera stands. Without a main camera every answer is (0, 0).
/// </summary>
public static class Native2dScreenUtil
{
    static Vector2 CameraPosition => Camera.Main is { } camera ? new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y) : Vector2.Zero;

    public static float GetScreenWidth() =>
        Camera.Main is { } camera ? -camera.ScreenToWorldPoint(new Vector3(-Screen.Width / 2f, 0, 0)).X : 0;

    public static float GetScreenHeight() =>
        Camera.Main is { } camera ? -camera.ScreenToWorldPoint(new Vector3(0, -Screen.Height / 2f, 0)).Y : 0;

    public static Vector2 GetScreenCenter() => CameraPosition;

    public static Vector2 GetScreenTopCenter() { var c = CameraPosition; return new(c.X, (GetScreenHeight() + 3 * c.Y) / 2); }
    public static Vector2 GetScreenBottomCenter() { var c = CameraPosition; return new(c.X, (c.Y - GetScreenHeight()) / 2); }
    public static Vector2 GetScreenMiddleLeft() { var c = CameraPosition; return new((c.X - GetScreenWidth()) / 2, c.Y); }
    public static Vector2 GetScreenMiddleRight() { var c = CameraPosition; return new((3 * c.X + GetScreenWidth()) / 2, c.Y); }
    public static Vector2 GetScreenTopLeft() { var c = CameraPosition; return new((c.X - GetScreenWidth()) / 2, (3 * c.Y + GetScreenHeight()) / 2); }
    public static Vector2 GetScreenTopRight() { var c = CameraPosition; return new((3 * c.X + GetScreenWidth()) / 2, (3 * c.Y + GetScreenHeight()) / 2); }
    public static Vector2 GetScreenBottomLeft() { var c = CameraPosition; return new((c.X - GetScreenWidth()) / 2, (c.Y - GetScreenHeight()) / 2); }
    public static Vector2 GetScreenBottomRight() { var c = CameraPosition; return new((3 * c.X + GetScreenWidth()) / 2, (c.Y - GetScreenHeight()) / 2); }
}

/// <summary>Notices when the screen (the window) changed size since the last look.</summary>
struct ScreenSizeWatch
{
    int _width, _height;

    /// <summary>True the first time and whenever the size differs from the last call's.</summary>
    public bool Changed()
    {
        int width = Screen.Width, height = Screen.Height;
        if (width == _width && height == _height) return false;
        _width = width;
        _height = height;
        return true;
    }
}
