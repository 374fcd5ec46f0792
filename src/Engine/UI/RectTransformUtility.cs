using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.UI;

/// <summary>
/// Screen points and UI rectangles. A null camera means an overlay canvas, whose world space is the screen
/// in pixels (bottom left origin).
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Where the ray through the screen point meets the rectangle's plane, in world space.</summary>
    /// <returns>False when the ray runs along the plane or away from it.</returns>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        var ray = camera is null
            ? new Ray(new Vector3(screenPoint, -100), Vector3.UnitZ)
            : camera.ScreenPointToRay(new Vector3(screenPoint, 0));
        var normal = Vector3.Transform(-Vector3.UnitZ, rect.Rotation);
        float along = Vector3.Dot(ray.Direction, normal);
        float distance = Vector3.Dot(rect.Position - ray.Origin, normal);
        world = default;
        if (MathF.Abs(along) < 1e-7f) return false;
        float t = distance / along;
        if (t < 0) return false;
        world = ray.Origin + ray.Direction * t;
        return true;
    }

    /// <summary>The screen point in the rectangle's local space (its pivot is the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
