using System.Numerics;

namespace Pinwheel.Shell;

/// <summary>One press followed by the layered sprite input, shared by every report of that press. Points are world points.</summary>
public sealed class TouchEvent
{
    public Vector3 pressPosition;
    public Vector3 position;
    /// <summary>Movement since the previous move report.</summary>
    public Vector3 detal;
    /// <summary>The object of the collider under the press, or null for a press on nothing.</summary>
    public SceneObject? pressObject;
    /// <summary>The object of the collider under the pointer at the latest report, or null.</summary>
    public SceneObject? pointerOnObject;
}
