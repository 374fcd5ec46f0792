using System.Numerics;
using Pinwheel.Animation;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// Draws a sprite as a four-vertex mesh of its own, on the object's mesh renderer and filter (added when missing),
/// so that the quad can be sheared along either axis and given a cheap perspective that follows the object's
/// rotation about x and y. Each setting has a shadow copy of the value last applied; the end-of-frame step (after
/// all updates) compares the two to notice stored fields changed behind the properties' backs. The sprite's
/// texture goes through a per-renderer property block ("_MainTex") so that many sprites share one material.
/// The mesh is rebuilt only when something changed; the rotation is watched only while the perspective is on.
/// </summary>
public class USprite : Behaviour, IAnimatedVisual
{
#pragma warning disable IDE1006 // the stored settings and their shadows keep the names scene data and the component's contract use

    static readonly int MainTex = ShaderPropertyIds.Get("_MainTex");
    const float Deg2Rad = 0.017453292f;

    [Stored] Sprite? m_Sprite;
    Sprite? __Sprite;
    [Stored] string m_SortingLayerName = "Default";
    [Stored] int m_SortingOrder;
    [Stored] Color m_Color = Color.White;
    Color __color = Color.White;
    [Stored] Material? m_Material;
    [Stored] Vector2 m_Pivot = new(0.5f, 0.5f);
    Vector2 __m_Pivot = new(0.5f, 0.5f);
    [Stored] float m_skewX;
    float __skiewX;
    [Stored] float m_skewY;
    float __skewY;
    [Stored] bool m_RotatePerspective = true;
    bool __RotatePerspective = true;
    [Stored] float m_PerspectiveRange = 1;
    float __PerspectiveRange = 1;

    MaterialPropertyBlock? m_Block;
    MeshRenderer? m_MeshRenderer;
    MeshFilter? m_MeshFilter;
    Mesh? m_Mesh;
    bool m_VertexIsDirty, m_ColorIsDirty;
    float m_RotateX, m_RotateY;
#pragma warning restore IDE1006
    readonly Vector3[] _vertices = new Vector3[4];
    readonly Color[] _colors = new Color[4];

    public MeshRenderer meshRenderer => m_MeshRenderer is { IsDestroyed: false } r ? r : m_MeshRenderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
    public MeshFilter meshFilter => m_MeshFilter is { IsDestroyed: false } f ? f : m_MeshFilter = SceneObject.GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
    /// <summary>The component's own mesh (null before a sprite was set).</summary>
    public Mesh? mesh => m_Mesh;

    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            if (m_Sprite == value && __Sprite == value) return;
            m_Sprite = __Sprite = value;
            if (value is not null)
            {
                m_Block ??= new MaterialPropertyBlock();
                m_Block.SetTexture(MainTex, value.Texture);
                meshRenderer.SetPropertyBlock(m_Block);
            }
            RebuildMesh();
            m_ColorIsDirty = true;
        }
    }

    public string sortingLayerName
    {
        get => m_SortingLayerName;
        set { m_SortingLayerName = value ?? "Default"; meshRenderer.SortingLayerName = m_SortingLayerName; }
    }

    public int sortingOrder
    {
        get => m_SortingOrder;
        set { m_SortingOrder = value; meshRenderer.SortingOrder = value; }
    }

    public Color color
    {
        get => m_Color;
        set
        {
            if (m_Color == value && __color == value) return;
            m_Color = __color = value;
            m_ColorIsDirty = true;
        }
    }

    /// <summary>The renderer's shared material; without one the sprite draws with the default sprite material.</summary>
    public Material? material
    {
        get => m_Material;
        set { m_Material = value; meshRenderer.SharedMaterial = DrawnMaterial; }
    }

    // A mesh renderer without a material draws nothing: a sprite given none would vanish without a word.
    Material DrawnMaterial => m_Material is { IsDestroyed: false } m ? m : SpriteRenderer.DefaultMaterial;

    /// <summary>A fraction of the sprite's size, each component clamped to 0..1.</summary>
    public Vector2 pivot
    {
        get => m_Pivot;
        set
        {
            m_Pivot = Clamp01(m_Pivot);
            if (m_Pivot == value && __m_Pivot == value) return;
            // The value itself is clamped by the end-of-frame step.
            m_Pivot = __m_Pivot = value;
            m_VertexIsDirty = true;
        }
    }

    /// <summary>Horizontal shear, −2..2; a value outside is ignored.</summary>
    public float skewX
    {
        get => m_skewX;
        set
        {
            if (!InSkewRange(value) || m_skewX == value && __skiewX == value) return;
            m_skewX = __skiewX = value;
            m_VertexIsDirty = true;
        }
    }

    /// <summary>Vertical shear, −2..2; a value outside is ignored.</summary>
    public float skewY
    {
        get => m_skewY;
        set
        {
            if (!InSkewRange(value) || m_skewY == value && __skewY == value) return;
            m_skewY = __skewY = value;
            m_VertexIsDirty = true;
        }
    }

    public bool rotatePerspective
    {
        get => m_RotatePerspective;
        set
        {
            if (m_RotatePerspective == value && __RotatePerspective == value) return;
            m_RotatePerspective = __RotatePerspective = value;
            m_VertexIsDirty = true;
        }
    }

    /// <summary>Strength of the perspective; meant for 0..2.</summary>
    public float perspectiveRange
    {
        get => m_PerspectiveRange;
        set
        {
            if (m_PerspectiveRange == value && __PerspectiveRange == value) return;
            m_PerspectiveRange = __PerspectiveRange = value;
            m_VertexIsDirty = true;
        }
    }

    /// <summary>Whether a vertex or colour rebuild is pending (for the end-of-frame step).</summary>
    public bool isDirty => m_VertexIsDirty || m_ColorIsDirty;

    Sprite? IAnimatedVisual.AnimatedSprite { get => sprite; set => sprite = value; }
    Color IAnimatedVisual.AnimatedColor { get => color; set => color = value; }

    static bool InSkewRange(float v) => v >= -2 && v <= 2;
    static Vector2 Clamp01(Vector2 v) => Vector2.Clamp(v, Vector2.Zero, Vector2.One);

    protected override void OnCreate()
    {
        _ = meshFilter;
        meshRenderer.SharedMaterial = DrawnMaterial;
        meshRenderer.SortingLayerName = m_SortingLayerName;
        meshRenderer.SortingOrder = m_SortingOrder;
    }

    protected override void OnStart()
    {
        var euler = Transform.LocalEulerAngles;
        m_RotateX = euler.X;
        m_RotateY = euler.Y;
    }

    protected override void OnAfterUpdate() => EndOfFrameStep();

    /// <summary>Applies stored fields changed behind the properties' backs and rebuilds what is dirty.</summary>
    public void EndOfFrameStep()
    {
        sprite = m_Sprite;
        meshRenderer.SharedMaterial = DrawnMaterial;
        color = m_Color;
        if (InSkewRange(m_skewX) && m_skewX != __skiewX) { __skiewX = m_skewX; m_VertexIsDirty = true; }
        if (InSkewRange(m_skewY) && m_skewY != __skewY) { __skewY = m_skewY; m_VertexIsDirty = true; }
        pivot = Clamp01(m_Pivot);
        if (m_RotatePerspective != __RotatePerspective) { __RotatePerspective = m_RotatePerspective; m_VertexIsDirty = true; }
        if (m_RotatePerspective)
        {
            if (m_PerspectiveRange != __PerspectiveRange) { __PerspectiveRange = m_PerspectiveRange; m_VertexIsDirty = true; }
            var euler = Transform.LocalEulerAngles;
            if (euler.X != m_RotateX || euler.Y != m_RotateY)
            {
                m_RotateX = euler.X;
                m_RotateY = euler.Y;
                m_VertexIsDirty = true;
            }
        }
        if (m_VertexIsDirty) { UpdateVertices(); m_VertexIsDirty = false; }
        if (m_ColorIsDirty) { UpdateColors(); m_ColorIsDirty = false; }
    }

    /// <summary>
    /// The four corners in the object's local space (top right, bottom right, bottom left, top left): the sprite's
    /// size in world units around the pivot, sheared by the skews, and narrowed or widened at opposite edges by
    /// the perspective terms P (rotation about x) and Q (rotation about y).
    /// </summary>
    public static void Vertices(Span<Vector3> v, float w, float h, Vector2 pivot, float sx, float sy, float p, float q)
    {
        float px = pivot.X, py = pivot.Y;
        v[0] = new((1 - px) * w + sx * w * (1 - py) - p, (1 - py) * h + sy * h * (1 - px) + q, 0);
        v[1] = new((1 - px) * w - sx * w * py + p, -py * h + sy * h * (1 - px) - q, 0);
        v[2] = new(-px * w - sx * w * py - p, -py * h - sy * h * px + q, 0);
        v[3] = new(-px * w + sx * w * (1 - py) + p, (1 - py) * h - sy * h * px - q, 0);
    }

    /// <summary>Texture coordinates of the four corners for a sprite's rectangle inside its texture.</summary>
    public static void TextureCoordinates(Span<Vector2> uv, Rect rect, float textureWidth, float textureHeight)
    {
        float x0 = rect.X / textureWidth, y0 = rect.Y / textureHeight, x1 = (rect.X + rect.Width) / textureWidth, y1 = (rect.Y + rect.Height) / textureHeight;
        uv[0] = new(x1, y1);
        uv[1] = new(x1, y0);
        uv[2] = new(x0, y0);
        uv[3] = new(x0, y1);
    }

    void UpdateVertices()
    {
        if (m_Mesh is null) return;
        float w = 0, h = 0, p = 0, q = 0;
        if (m_Sprite is { } s)
        {
            w = s.Rect.Width * 0.01f;
            h = s.Rect.Height * 0.01f;
        }
        if (m_RotatePerspective)
        {
            var euler = Transform.LocalEulerAngles;
            p = m_PerspectiveRange * 0.05f * w * MathF.Sin(euler.X * Deg2Rad);
            q = m_PerspectiveRange * 0.05f * h * MathF.Sin(euler.Y * Deg2Rad);
        }
        // The skews applied are the shadows: a stored value outside −2..2 never reaches them.
        Vertices(_vertices, w, h, m_Pivot, __skiewX, __skewY, p, q);
        m_Mesh.SetVertices(_vertices);
        m_Mesh.RecalculateBounds();
    }

    void RebuildMesh()
    {
        if (m_Mesh is null) m_Mesh = new Mesh { Name = "USprite" };
        UpdateVertices();
        if (m_Sprite is { } s)
        {
            Span<Vector2> uv = stackalloc Vector2[4];
            TextureCoordinates(uv, s.Rect, s.Texture.Width, s.Texture.Height);
            m_Mesh.UV = uv.ToArray();
        }
        m_Mesh.Triangles = [0, 1, 2, 2, 3, 0];
        m_Mesh.RecalculateBounds();
        m_Mesh.RecalculateNormals();
        meshFilter.SharedMesh = m_Mesh;
    }

    void UpdateColors()
    {
        if (m_Mesh is null) return;
        Array.Fill(_colors, m_Color);
        m_Mesh.Colors = _colors;
    }

    protected override void OnDestroy()
    {
        if (m_Mesh is not null) DestroyImmediate(m_Mesh);
        m_Mesh = null;
        if (m_Block is not null) DestroyImmediate(m_Block);
        m_Block = null;
    }
}
