using System.Collections;
using System.Numerics;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// Pins its object to one of nine screen anchors: by the main camera's view of the screen, or, with
/// <see cref="canvas"/> set and <see cref="updateAlways"/> on, by that canvas's rectangle. The local z is kept.
/// Placed when the object starts and once more after the first frame; with <see cref="updateAlways"/> every frame,
/// and in any case again whenever the window changes size.
/// </summary>
public class Native2dAnchor : Behaviour
{
    public enum Position { CENTER = 0, TOP = 1, BOTTOM = 2, LEFT = 3, RIGHT = 4, TOP_LEFT = 5, TOP_RIGHT = 6, BOTTOM_LEFT = 7, BOTTOM_RIGHT = 8 }

    public Position position;
    public bool updateAlways;
    /// <summary>When set, every-frame placement follows this canvas instead of the camera.</summary>
    public RectTransform? canvas;

    ScreenSizeWatch _screen;

    protected override void OnStart()
    {
        _screen.Changed();
        PlaceByCamera();
        StartTask(PlaceAfterFirstFrame());
    }

    IEnumerator PlaceAfterFirstFrame()
    {
        yield return Wait.EndOfFrame;
        if (!updateAlways) PlaceByCamera();
    }

    protected override void OnAfterUpdate()
    {
        bool resized = _screen.Changed();
        if (!updateAlways && !resized) return;
        if (canvas is not null && updateAlways) PlaceByCanvas();
        else PlaceByCamera();
    }

    public void PlaceByCamera()
    {
        Vector2? point = position switch
        {
            Position.CENTER => Native2dScreenUtil.GetScreenCenter(),
            Position.TOP => Native2dScreenUtil.GetScreenTopCenter(),
            Position.BOTTOM => Native2dScreenUtil.GetScreenBottomCenter(),
            Position.LEFT => Native2dScreenUtil.GetScreenMiddleLeft(),
            Position.RIGHT => Native2dScreenUtil.GetScreenMiddleRight(),
            Position.TOP_LEFT => Native2dScreenUtil.GetScreenTopLeft(),
            Position.TOP_RIGHT => Native2dScreenUtil.GetScreenTopRight(),
            Position.BOTTOM_LEFT => Native2dScreenUtil.GetScreenBottomLeft(),
            Position.BOTTOM_RIGHT => Native2dScreenUtil.GetScreenBottomRight(),
            _ => null,
        };
        if (point is not { } p) return;
        float z = Transform.LocalPosition.Z;
        Transform.Position = new Vector3(p, 0);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, local.Y, z);
    }

    public void PlaceByCanvas()
    {
        if (canvas is null) return;
        float z = Transform.LocalPosition.Z;
        var size = canvas.Rect.Size;
        float k = canvas.LocalScale.X;
        float hx = size.X / 2, hy = size.Y / 2;
        Vector2? offset = position switch
        {
            Position.TOP => new Vector2(0, hy),
            Position.BOTTOM => new Vector2(0, -hy),
            Position.LEFT => new Vector2(-hx, 0),
            Position.RIGHT => new Vector2(hx, 0),
            Position.TOP_LEFT => new Vector2(-hx, hy),
            Position.TOP_RIGHT => new Vector2(hx, hy),
            Position.BOTTOM_LEFT => new Vector2(-hx, -hy),
            Position.BOTTOM_RIGHT => new Vector2(hx, -hy),
            _ => null,
        };
        if (offset is { } o) Transform.Position = new Vector3(o * k, 0);
        else if (position != Position.CENTER) return;
        var local = Transform.LocalPosition + 0.01f * canvas.Position;
        Transform.LocalPosition = new Vector3(local.X, local.Y, z);
    }
}
