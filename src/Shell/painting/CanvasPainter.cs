using System.Numerics;
using Pinwheel.Rendering;
using static Pinwheel.Shell.PaintStroke;

namespace Pinwheel.Shell;

/// <summary>
/// What the picture painters (<see cref="Painter"/>, <see cref="Paint3D"/>) share: materials given by the scene,
/// the render textures they make, the eraser switch, the stroke state and colour cycle, and the canvas fills.
/// </summary>
public abstract class CanvasPainter : Behaviour
{
    /// <summary>Strokes as bands with round ends (true) or as rows of stamps (false).</summary>
    public bool useVectorGraphic = true;
    // Stored fields keep the names scene data gives them.
#pragma warning disable IDE1006
    /// <summary>The render textures made by Init have mipmaps.</summary>
    public bool m_renderTexMipmap;
    [Stored] protected Texture? m_sourceTex;
    [Stored] protected int m_renderTexWidth = 256;
    [Stored] protected int m_renderTexHeight = 256;
    [Stored] protected Color m_penColor = Color.White;
    [Stored] protected bool m_isEraser;
    [Stored] protected RenderTexture? m_rt;
    [Stored] protected RenderTexture? m_rt2;
    [Stored] protected bool m_inited;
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
    protected bool _isDrawing;

    public Texture? sourceTex
    {
        get => m_sourceTex;
        set
        {
            m_sourceTex = value;
            (canvasMat2 ?? canvasMat)?.SetTexture(SourceTex, value);
        }
    }

    public bool isInited => m_inited;

    /// <summary>The size of the canvases Init makes; a canvas already made keeps its size. Below 1 is refused.</summary>
    public int renderTexWidth
    {
        get => m_renderTexWidth;
        set => m_renderTexWidth = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"a canvas is at least 1 pixel wide, not {value}");
    }

    public int renderTexHeight
    {
        get => m_renderTexHeight;
        set => m_renderTexHeight = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"a canvas is at least 1 pixel high, not {value}");
    }

    /// <summary>The colour of the line strokes.</summary>
    public Color penColor { get => m_penColor; set => m_penColor = value; }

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

    public bool isErase
    {
        get => m_isEraser;
        set
        {
            if (value == m_isEraser) return;
            m_isEraser = value;
            if (!m_inited || penMat == null) return;
            SetEraserBlend(penMat, value, IsLineType, IsPlain ? BlendSrcAlpha : BlendOne, WritesFactorA);
        }
    }

    protected abstract bool IsLineType { get; }
    protected abstract bool IsColorfulLine { get; }
    protected abstract bool IsPlain { get; }
    /// <summary>Whether the eraser switch also writes "_FactorA" for the line types.</summary>
    protected abstract bool WritesFactorA { get; }
    protected Texture? Pen => penMat?.MainTexture;

    protected override void OnStart()
    {
        if (isAutoInit) Init();
    }

    public abstract void Init();

    protected RenderTexture CreateCanvas() => PaintStroke.CreateCanvas(m_renderTexWidth, m_renderTexHeight, m_renderTexMipmap);

    /// <summary>The overlay set-up: the canvas as the first material's main texture, the second canvas under the overlay.</summary>
    protected void InitOverlay(Material overlay)
    {
        m_rt ??= CreateCanvas();
        canvasMat?.SetTexture(MainTex, m_rt);
        if (m_rt2 == null)
        {
            m_rt2 = CreateCanvas();
            Fill(m_rt2, Color.Clear);
        }
        overlay.SetTexture(SourceTex, m_sourceTex);
        overlay.SetTexture(RenderTex, m_rt2);
        penMat?.SetFloat(BlendSrc, BlendSrcAlpha);
        penMat?.SetFloat(BlendDst, BlendOneMinusSrcAlpha);
        overlay.SetFloat(BlendSrc, BlendOne);
        overlay.SetFloat(BlendDst, BlendZero);
    }

    /// <summary>Over and back: the pen gets the eraser switch's settings for the state it is in.</summary>
    protected void ApplyEraserState()
    {
        isErase = !m_isEraser;
        isErase = !m_isEraser;
    }

    /// <summary>
    /// Adds canvas point c to the stroke and draws the segment from the previous point into the target under its
    /// own pixel projection (the first point of a stroke draws nothing).
    /// </summary>
    protected void StrokeTo(Vector3 c, RenderTexture target, Rect canvas, bool drawOutside)
    {
        if (penMat == null) return;
        if (!_isDrawing)
        {
            _isDrawing = true;
            _prevMousePosition = c;
        }
        if (IsColorfulLine && paintColorful != null)
            m_penColor = DriftColor(m_penColor, paintColorful, ref _colorfulIndex, ref _colorfulTime, SceneObject.Engine.Time.Delta, colorChangeRate);
        if (IsLineType) penMat.SetColor(ColorId, m_penColor);
        using (Into(target))
        {
            if (useVectorGraphic) VectorStroke(_prevMousePosition, c, VectorRadius(Pen, brushScale), m_penColor, penMat, canvas, drawOutside);
            else if (Pen is { } pen) StampStroke(_prevMousePosition, c, pen, brushScale, drawLerpDamp, penMat, canvas, drawOutside);
        }
        _prevMousePosition = c;
    }

    /// <summary>One pen image centred on a canvas point of rt.</summary>
    protected static void StampAt(Vector2 uv, Texture pen, float penScale, Material material, RenderTexture rt)
    {
        var rect = StampRect(CanvasPoint(uv, rt.Width, rt.Height), pen.Width * penScale, pen.Height * penScale);
        using (Into(rt)) Stamp(pen, rect, material);
    }

    /// <summary>Copies a picture into the canvas.</summary>
    public void ShowTexture(Texture? texture) => Copy(texture, m_rt);

    /// <summary>Draws all of rt over otherRt through the material (the pen's when none).</summary>
    public void DrawRT2OtherRT(RenderTexture? rt, RenderTexture? otherRt, Material? drawMat = null) => DrawOver(rt, otherRt, drawMat ?? penMat);

    public void EndDraw() => _isDrawing = false;

    public void ClearCanvas(RenderTexture? rt = null) => Fill(rt ?? m_rt, Color.Clear);
}
