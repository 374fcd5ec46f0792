using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.UI;
using static Pinwheel.Shell.PaintStroke;

namespace Pinwheel.Shell;

/// <summary>
/// Colours a picture already on screen (a quad, a mesh reached by ray casts, or a UI raw image) through materials
/// the scene gives it: it only makes the render textures it draws into. Touches become texture coordinates by a
/// ray cast against <see cref="m_colliders"/>, from a local point, or from a screen point; strokes and the eraser
/// are those of <see cref="RenderTexturePainter"/>.
/// </summary>
public class Painter : Behaviour
{
    public enum PaintType { Scribble = 0, ScribbleOverlay = 1, DrawLine = 2, DrawColorfulLine = 3, None = 100 }

    public PaintType paintType = PaintType.Scribble;
    /// <summary>Strokes as bands with round ends (true) or as rows of stamps (false).</summary>
    public bool useVectorGraphic = true;
    // Stored fields keep the names scene data gives them.
#pragma warning disable IDE1006
    /// <summary>The render textures made by Init have mipmaps.</summary>
    public bool m_renderTexMipmap;
    [Stored] Texture? m_sourceTex;
    [Stored] int m_renderTexWidth = 256;
    [Stored] int m_renderTexHeight = 256;
    [Stored] Color m_penColor = Color.White;
    [Stored] bool m_isEraser;
    /// <summary>The picture is a UI raw image on this object.</summary>
    public bool m_isUGUI;
    [Stored] RenderTexture? m_rt;
    [Stored] RenderTexture? m_rt2;
    [Stored] bool m_inited;
    /// <summary>When not empty, touches are found by ray casts against these colliders.</summary>
    public MeshCollider?[]? m_colliders;
#pragma warning restore IDE1006
    public float brushScale = 1;
    /// <summary>Stamp spacing as a share of the smaller stamp side.</summary>
    public float drawLerpDamp = 0.02f;
    public Color[]? paintColorful;
    public float colorChangeRate = 1;
    public bool isAutoInit;
    /// <summary>For the game logic; the painter releases nothing itself.</summary>
    public bool isAutoDestroy = true;
    public bool isShowSource;
    /// <summary>The pen; its main texture is the brush.</summary>
    public Material? penMat;
    public Material? canvasMat;
    /// <summary>The overlay's second canvas material.</summary>
    public Material? canvasMat2;

    int _colorfulIndex = 1;
    Vector3 _prevMousePosition;
    float _colorfulTime;
    bool _isDrawing;
    readonly Rect _uv = new(0, 0, 1, 1);
    Color _canvasColor = new(1, 1, 1, 0);

    public Texture? sourceTex
    {
        get => m_sourceTex;
        set
        {
            m_sourceTex = value;
            (canvasMat2 ?? canvasMat)?.SetTexture(SourceTex, value);
        }
    }

    public int renderTexWidth => m_renderTexWidth;
    public int renderTexHeight => m_renderTexHeight;
    public bool isInited => m_inited;

    public RenderTexture? renderTexture
    {
        get => m_rt;
        set
        {
            m_rt = value;
            canvasMat?.SetTexture(RenderTex, value);
        }
    }

    public RenderTexture? renderTexture2
    {
        get => m_rt2;
        set
        {
            m_rt2 = value;
            canvasMat2?.SetTexture(RenderTex, value);
        }
    }

    public Color penColor { get => m_penColor; set => m_penColor = value; }

    public bool isErase
    {
        get => m_isEraser;
        set
        {
            if (value == m_isEraser) return;
            m_isEraser = value;
            if (!m_inited || penMat == null) return;
            SetEraserBlend(penMat, value, IsLineType, paintType == PaintType.None ? BlendSrcAlpha : BlendOne, writeFactorA: true);
        }
    }

    bool IsLineType => paintType is PaintType.DrawLine or PaintType.DrawColorfulLine;
    Rect CanvasRect => new(0, 0, m_renderTexWidth, m_renderTexHeight);
    Texture? Pen => penMat?.MainTexture;

    protected override void OnStart()
    {
        if (isAutoInit) Init();
    }

    RenderTexture CreateCanvas() => PaintStroke.CreateCanvas(m_renderTexWidth, m_renderTexHeight, m_renderTexMipmap);

    public void Init()
    {
        if (m_inited) return;
        if (penMat == null || canvasMat == null)
        {
            Log.Error("Painter", "Pen And CanvasMat is Null.");
            return;
        }
        m_inited = true;
        if (canvasMat.HasProperty(ColorId)) _canvasColor = canvasMat.GetColor(ColorId);
        if (paintType == PaintType.ScribbleOverlay)
        {
            if (canvasMat2 == null)
            {
                Log.Error("Painter", "canvasMat2 is Null.");
                return;
            }
            m_rt ??= CreateCanvas();
            canvasMat.SetTexture(MainTex, m_rt);
            if (m_rt2 == null)
            {
                m_rt2 = CreateCanvas();
                Fill(m_rt2, Color.Clear);
            }
            canvasMat2.SetTexture(SourceTex, m_sourceTex);
            canvasMat2.SetTexture(RenderTex, m_rt2);
            penMat.SetFloat(BlendSrc, BlendSrcAlpha);
            penMat.SetFloat(BlendDst, BlendOneMinusSrcAlpha);
            canvasMat2.SetFloat(BlendSrc, BlendOne);
            canvasMat2.SetFloat(BlendDst, BlendZero);
        }
        else
        {
            m_rt ??= CreateCanvas();
            if (paintType == PaintType.Scribble)
            {
                canvasMat.SetTexture(SourceTex, m_sourceTex);
                canvasMat.SetTexture(RenderTex, m_rt);
            }
            else canvasMat.SetTexture(MainTex, m_rt);
            // Over and back: the pen gets the eraser switch's settings for the state it is in.
            isErase = !m_isEraser;
            isErase = !m_isEraser;
        }
        if (m_isUGUI && GetComponent<RawImage>() is { } image) image.Texture = m_rt;
        if (isShowSource) ShowTexture(m_sourceTex);
        else ResetCanvas();
    }

    /// <summary>Copies a picture into the canvas.</summary>
    public void ShowTexture(Texture? texture) => Copy(texture, m_rt);

    /// <summary>
    /// The texture coordinates of a touch, or null when it lands on nothing; a ray that meets none of the colliders
    /// ends the stroke.
    /// </summary>
    Vector2? TouchUV(Vector3 screenPosOrUV, Camera camera, bool posIsUV, bool endStrokeOnMiss = true)
    {
        if (m_colliders is { Length: > 0 })
        {
            var hit = Physics3D.Of(SceneObject.Engine).Raycast(camera.ScreenPointToRay(screenPosOrUV));
            if (hit == null)
            {
                if (endStrokeOnMiss) _isDrawing = false;
                return null;
            }
            if (Array.IndexOf(m_colliders, hit.Value.Collider) < 0) return null;
            return hit.Value.TextureCoord;
        }
        var local = posIsUV ? screenPosOrUV : Transform.InverseTransformPoint(camera.ScreenToWorldPoint(screenPosOrUV));
        if (m_isUGUI && Transform is RectTransform rect)
        {
            var pivot = rect.Pivot;
            return new Vector2((pivot.X * m_renderTexWidth + local.X) / m_renderTexWidth, (pivot.Y * m_renderTexHeight + local.Y) / m_renderTexHeight);
        }
        return QuadUV(local, m_renderTexWidth, m_renderTexHeight);
    }

    /// <summary>One stroke point drawn into rt: placed by the painter's W × H, projected by rt's own size.</summary>
    public void Drawing(Vector3 screenPosOrUV, Camera camera, RenderTexture rt, bool drawOutside = false, bool posIsUV = false)
    {
        if (!m_inited || penMat == null) return;
        if (TouchUV(screenPosOrUV, camera, posIsUV) is not { } uv) return;
        var c = CanvasPoint(uv, m_renderTexWidth, m_renderTexHeight);
        if (!_isDrawing)
        {
            _isDrawing = true;
            _prevMousePosition = c;
        }
        if (paintType == PaintType.DrawColorfulLine && paintColorful != null)
            m_penColor = DriftColor(m_penColor, paintColorful, ref _colorfulIndex, ref _colorfulTime, SceneObject.Engine.Time.Delta, colorChangeRate);
        if (IsLineType) penMat.SetColor(ColorId, m_penColor);
        using (Into(rt))
        {
            if (useVectorGraphic) VectorStroke(_prevMousePosition, c, VectorRadius(Pen, brushScale), m_penColor, penMat, CanvasRect, drawOutside);
            else if (Pen is { } pen) StampStroke(_prevMousePosition, c, pen, brushScale, drawLerpDamp, penMat, CanvasRect, drawOutside);
        }
        _prevMousePosition = c;
    }

    /// <summary>One stamp at the touch; touches off the picture are ignored.</summary>
    public void ClickDraw(Vector3 screenPosOrUV, Camera? camera = null, Texture? pen = null, float penScale = 1, Material? drawMat = null, RenderTexture? rt = null, bool posIsUV = false)
    {
        camera ??= Camera.Main;
        pen ??= Pen;
        drawMat ??= penMat;
        rt ??= m_rt;
        if (camera == null || pen == null || drawMat == null || rt == null) return;
        if (TouchUV(screenPosOrUV, camera, posIsUV) is not { } uv || !_uv.Contains(uv)) return;
        penMat?.SetColor(ColorId, m_penColor);
        var rect = StampRect(CanvasPoint(uv, rt.Width, rt.Height), pen.Width * penScale, pen.Height * penScale);
        using (Into(rt)) Stamp(pen, rect, drawMat);
    }

    /// <summary>Draws all of rt over otherRt through the material (the pen's when none).</summary>
    public void DrawRT2OtherRT(RenderTexture? rt, RenderTexture? otherRt, Material? drawMat = null) => DrawOver(rt, otherRt, drawMat ?? penMat);

    public void EndDraw() => _isDrawing = false;

    /// <summary>Clears to the starting state: the canvas colour, opaque when erasing; transparent otherwise.</summary>
    public void ResetCanvas(RenderTexture? rt = null)
    {
        var color = m_isEraser ? _canvasColor with { A = 1 } : IsLineType ? Color.Clear : _canvasColor with { A = 0 };
        Fill(rt ?? m_rt, color);
    }

    public void ClearCanvas(RenderTexture? rt = null) => Fill(rt ?? m_rt, Color.Clear);

    /// <summary>Shows the finished picture for the scribble and plain types.</summary>
    public void ShowScribbleComplete()
    {
        if (paintType is not (PaintType.Scribble or PaintType.ScribbleOverlay or PaintType.None)) return;
        if (m_isEraser) Fill(m_rt, _canvasColor);
        else if (m_sourceTex != null) ShowTexture(m_sourceTex);
    }
}
