using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.UI;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>What a raycast hit: the object, the raycaster, and where.</summary>
public readonly record struct RaycastResult
{
    public SceneObject? SceneObject { get; init; }
    public GraphicRaycaster? Module { get; init; }
    /// <summary>World units from the camera; 0 for overlays.</summary>
    public float Distance { get; init; }
    /// <summary>Place in the graphic's canvas drawing order.</summary>
    public int Depth { get; init; }
    public int SortingLayer { get; init; }
    public int SortingOrder { get; init; }
    public Vector3 WorldPosition { get; init; }
    public Vector2 ScreenPosition { get; init; }
    internal int DrawIndex { get; init; }

    public bool IsValid => SceneObject is not null && Module is not null;
}

/// <summary>
/// One pointer (the mouse's buttons, each finger) as the event system tracks it, handed to every pointer
/// handler. Screen positions are pixels from the bottom left.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Mouse buttons are -1 (left), -2 (right), -3 (middle); touches use their finger id.</summary>
    public int PointerId { get; set; }
    public PointerButton Button { get; set; }
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    /// <summary>Set once a drag has begun (handlers may set it themselves to start following at once).</summary>
    public bool Dragging { get; set; }
    /// <summary>Whether releasing on the pressed object still counts as a click.</summary>
    public bool EligibleForClick { get; set; }
    /// <summary>False: a drag begins at the first movement instead of past the threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; set; }
    /// <summary>Unscaled engine time of the last press.</summary>
    public double ClickTime { get; set; }

    /// <summary>The object that took the press (the down handler, else the click handler).</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object hit when the pointer was pressed, whether it handles anything or not.</summary>
    public SceneObject? RawPointerPress { get; set; }
    /// <summary>The object that receives this pointer's drag.</summary>
    public SceneObject? PointerDrag { get; set; }
    /// <summary>The object the pointer is over now.</summary>
    public SceneObject? PointerEnter { get; set; }
    /// <summary>Every object the pointer has entered and not left (the hit and its parents).</summary>
    public List<SceneObject> Hovered { get; } = new();

    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }

    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;
    public bool IsScrolling => ScrollDelta.LengthSquared() > 0;

    public override string ToString() =>
        $"pointer {PointerId} ({Button}) at {Position}, pressed at {PressPosition}, dragging {Dragging}, over '{PointerEnter?.Name}', press '{PointerPress?.Name}', drag '{PointerDrag?.Name}'";
}
