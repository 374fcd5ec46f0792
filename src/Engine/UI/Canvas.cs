using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in front of a camera, at its plane distance, filling its view; drawn with that camera's view.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The area UI elements are laid out in and drawn by. A root canvas (one without an enabled canvas above it)
/// fills the screen or its camera's view: its rect transform is sized to the pixels divided by the scale
/// factor (see <see cref="CanvasScaler"/>) and scaled back up by it. A nested canvas draws inside its parent
/// in hierarchy order unless it overrides sorting, in which case it is ordered by its own sorting layer and
/// order, like a root canvas.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Stored] RenderMode _renderMode;
    [Stored] Camera? _worldCamera;
    [Stored] float _planeDistance = 100;
    [Stored] bool _overrideSorting;
    [Stored] int _sortingLayerId;
    [Stored] int _sortingOrder;
    [Stored] float _scaleFactor = 1;
    [Stored] float _referencePixelsPerUnit = 100;

    internal long Sequence;

    public RenderMode RenderMode { get => _renderMode; set => Change(ref _renderMode, value); }

    /// <summary>The camera of <see cref="RenderMode.ScreenSpaceCamera"/>; without one the canvas acts as an overlay.</summary>
    public Camera? WorldCamera { get => _worldCamera; set { _worldCamera = value; UiSystem.HierarchyChanged(SceneObject.Engine); } }

    /// <summary>Distance in front of the camera, in world units, for camera canvases.</summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set => _planeDistance = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "plane distance must be positive");
    }

    public bool OverrideSorting { get => _overrideSorting; set => Change(ref _overrideSorting, value); }
    public int SortingLayerId { get => _sortingLayerId; set => Change(ref _sortingLayerId, value); }

    /// <summary>Unknown names select the default layer.</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IdToName(_sortingLayerId);
        set => SortingLayerId = Math.Max(0, SortingLayer.NameToId(value));
    }

    public int SortingOrder { get => _sortingOrder; set => Change(ref _sortingOrder, value); }

    /// <summary>Screen pixels per canvas unit (root canvases; a scaler sets it each frame).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "scale factor must be positive");
    }

    /// <summary>Sprite pixels per canvas unit at this value of a sprite's own pixels per unit (100: one sprite pixel is one canvas unit).</summary>
    public float ReferencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "reference pixels per unit must be positive");
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The nearest enabled canvas above this one, or null.</summary>
    public Canvas? ParentCanvas => FindCanvas(Transform.Parent);

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            while (root.ParentCanvas is { } parent) root = parent;
            return root;
        }
    }

    /// <summary>The camera that sees this canvas, or null for overlays.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode == RenderMode.ScreenSpaceCamera && root._worldCamera is { IsActiveAndEnabled: true } camera ? camera : null;
        }
    }

    /// <summary>The size of what the root canvas fills, in screen pixels.</summary>
    public Vector2 PixelSize
    {
        get
        {
            if (EventCamera is { } camera) return camera.PixelRect.Size;
            return new Vector2(Screen.Width, Screen.Height);
        }
    }

    /// <summary>The nearest enabled canvas on <paramref name="t"/> or above it.</summary>
    public static Canvas? FindCanvas(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas) return canvas;
        return null;
    }

    protected override void OnCreate() => RectTransform.Of(SceneObject);

    protected override void OnEnable()
    {
        UiSystem.Of(SceneObject.Engine).Add(this);
        if (IsRootCanvas) PlaceOnScreen();
    }

    protected override void OnDisable() => UiSystem.Of(SceneObject.Engine).Remove(this);

    /// <summary>Sizes the canvas to its screen or camera view and places it there (root canvases).</summary>
    internal void PlaceOnScreen()
    {
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler) scaler.Apply(this);
        var rect = RectTransform;
        var pixels = PixelSize;
        // A minimised window has no pixels: the canvas keeps its last place.
        if (!(pixels.X > 0 && pixels.Y > 0)) return;
        float scale = _scaleFactor;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = pixels / scale;
        if (EventCamera is { } camera)
        {
            var view = camera.Transform;
            float unitsPerPixel = camera.Orthographic
                ? 2 * camera.OrthographicSize / pixels.Y
                : 2 * _planeDistance * MathF.Tan(camera.FieldOfView * MathF.PI / 360) / pixels.Y;
            SetPose(rect, view.Position + view.Forward * _planeDistance, view.Rotation, unitsPerPixel * scale);
        }
        else
        {
            SetPose(rect, new Vector3(pixels / 2, 0), Quaternion.Identity, scale);
        }
    }

    // Only writes what changed, so a still canvas does not invalidate its hierarchy every frame.
    static void SetPose(RectTransform rect, Vector3 position, Quaternion rotation, float scale)
    {
        if (rect.LocalScale != new Vector3(scale)) rect.LocalScale = new Vector3(scale);
        if (rect.Rotation != rotation) rect.Rotation = rotation;
        if (rect.Position != position) rect.Position = position;
    }

    void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        UiSystem.HierarchyChanged(SceneObject.Engine);
    }
}
