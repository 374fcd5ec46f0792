using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.UI;

/// <summary>
/// Something a canvas draws: a colour, an optional material, and a mesh built in the rect transform's
/// space when something it depends on changed. Graphics draw in hierarchy order within their canvas and
/// are what pointer raycasts hit (unless <see cref="RaycastTarget"/> is off or a canvas group lets pointers through).
/// </summary>
public abstract class Graphic : Behaviour, IRectDimensionsListener
{
    [Stored] Color _color = Color.White;
    [Stored] bool _raycastTarget = true;
    [Stored] Material? _material;
    readonly UiMesh _mesh = new();
    bool _meshDirty = true;

    /// <summary>Place in its sorting canvas's drawing order (-1: not drawn), and in the whole frame's.</summary>
    internal int DepthInCanvas = -1, FrameDrawIndex = -1;

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetVerticesDirty(); } }
    }

    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>Null: the UI's default material.</summary>
    public Material? Material { get => _material; set => _material = value; }

    /// <summary>The texture the mesh samples; null draws white.</summary>
    public virtual Texture? MainTexture => null;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The nearest enabled canvas, or null when the graphic is not on one.</summary>
    public Canvas? Canvas => Canvas.FindCanvas(Transform);

    /// <summary>Place in its canvas's drawing order this frame; -1 when it is not drawn.</summary>
    public int Depth
    {
        get
        {
            _ = UiSystem.Of(SceneObject.Engine).CurrentDrawOrder;
            return DepthInCanvas;
        }
    }

    protected override void OnCreate() => RectTransform.Of(SceneObject);

    protected override void OnEnable()
    {
        UiSystem.HierarchyChanged(SceneObject.Engine);
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected override void OnDisable()
    {
        UiSystem.HierarchyChanged(SceneObject.Engine);
        SetLayoutDirty();
    }

    public virtual void OnRectDimensionsChanged() => SetVerticesDirty();

    public void SetVerticesDirty() => _meshDirty = true;

    /// <summary>The graphic's preferred size may have changed: the layout it sits in is rebuilt.</summary>
    public void SetLayoutDirty()
    {
        if (Transform is RectTransform rect) UiSystem.Of(SceneObject.Engine).Layout.MarkForRebuild(rect);
    }

    /// <summary>The mesh in local space, rebuilt first when it is out of date.</summary>
    public UiMesh Mesh
    {
        get
        {
            if (_meshDirty || MeshNeedsRebuild)
            {
                _meshDirty = false;
                _mesh.Clear();
                PopulateMesh(_mesh);
            }
            return _mesh;
        }
    }

    /// <summary>For graphics whose mesh depends on more than their own settings (text on its font's atlas).</summary>
    protected virtual bool MeshNeedsRebuild => false;

    protected abstract void PopulateMesh(UiMesh mesh);

    /// <summary>
    /// Whether a raycast that reached this graphic's rectangle hits it: the canvas groups above must block
    /// raycasts. Subclasses refine it.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera) => CanvasGroup.BlocksRaycastsAt(Transform);
}
