using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>Whether the pointer is over the UI, so world input (sprite drags and taps) can leave it alone.</summary>
public static class InputUtil
{
    /// <summary>Set by the game logic to declare that the pointer is over the UI.</summary>
    public static bool isOnUI;

    // Reused by every test, as raycasts fill a list.
    [ThreadStatic] static List<RaycastResult>? _results;

    public static bool CheckMouseOnUI() => isOnUI || IsPointerOverGameObject();

    /// <summary>Whether the mouse, or any finger, is over a UI object; false without an event system.</summary>
    public static bool IsPointerOverGameObject()
    {
        if (EventSystem.Current is not { } events) return false;
        var touches = Input.Input.Touches;
        if (touches.Count == 0) return events.IsPointerOverGameObject();
        foreach (var touch in touches)
            if (events.IsPointerOverGameObject(touch.FingerId)) return true;
        var position = Input.Input.MousePosition;
        return AnyHit(new PointerEventData { Position = position, PressPosition = position }, events.RaycastAll);
    }

    /// <summary>Whether the canvas's own raycaster hits anything at the screen position.</summary>
    public static bool IsPointerOverGameObject(Canvas canvas, System.Numerics.Vector2 screenPosition)
    {
        if (isOnUI) return true;
        if (EventSystem.Current is null || canvas.GetComponent<GraphicRaycaster>() is not { } raycaster) return false;
        return AnyHit(new PointerEventData { Position = screenPosition, PressPosition = screenPosition }, raycaster.Raycast);
    }

    static bool AnyHit(PointerEventData pointer, Action<PointerEventData, List<RaycastResult>> raycast)
    {
        var results = _results ??= new List<RaycastResult>();
        raycast(pointer, results);
        bool hit = results.Count > 0;
        results.Clear();
        return hit;
    }
}
