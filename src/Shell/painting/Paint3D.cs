using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using static Pinwheel.Shell.PaintStroke;

namespace Pinwheel.Shell;

/// <summary>
/// Paints onto a 3D model: touches become ray casts against the model's mesh collider, and the brush goes into a
/// render texture at the hit's texture coordinates, so the paint lands on the surface through its texture
/// mapping. The model's materials (given, like the pen) show the canvas; strokes are those of the painters, drawn
/// without overlap tests.
/// </summary>
public class Paint3D : Behaviour
{
    public enum PaintType { Scribble = 0, DrawLine = 1, DrawColorfulLine = 2, None = 100 }

    public PaintType paintType = PaintType.Scribble;
    public bool useVectorGraphic = true;
    // Stored fields keep the names scene data gives them.
#pragma warning disable IDE1006
    /// <summary>The render textures made by Init have mipmaps.</summary>
    public bool m_renderTexMipmap;
    [Stored] Texture? m_sourceTex;
    /// <summary>Size of the render textures Init makes.</summary>
    public int m_renderTexWidth = 256, m_renderTexHeight = 256;
    /// <summary>The pen colour (set in the scene).</summary>
    public Color m_penColor = Color.White;
    [Stored] bool m_isEraser;
    [Stored] RenderTexture? m_rt;
    [Stored] RenderTexture? m_rt2;
    [Stored] bool m_inited;
    /// <summary>The model's collider: touches count only on it.</summary>
    public MeshCollider? m_Collider;
#pragma warning restore IDE1006
    public float brushScale = 1;
    public float drawLerpDamp = 0.02f;
    public Color[]? paintColorful;
    public float colorChangeRate = 1;
    public bool isAutoInit;
    /// <summary>For the game logic; the painter releases nothing itself.</summary>
    public bool isAutoDestroy = true;
    public bool isShowSource;
    public Material? penMat;
    public Material? canvasMat;
    /// <summary>The optional overlay material; when set, Init makes the overlay set-up.</summary>
    public Material? canvasMat2;

    int _colorfulIndex = 1;
    Vector3 _prevMousePosition;
    float _colorfulTime;
    bool _isDrawing;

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
            SetEraserBlend(penMat, value, IsLineType, paintType == PaintType.None ? BlendSrcAlpha : BlendOne, writeFactorA: false);
        }
    }

    bool IsLineType => paintType is PaintType.DrawLine or PaintType.DrawColorfulLine;
    Texture? Pen => penMat?.MainTexture;

    protected override void OnStart()
    {
        m_Collider ??= GetComponent<MeshCollider>();
        if (m_Collider == null)
        {
            Log.Error("MeshCollider 不能为null!");
            return;
        }
        if (isAutoInit) Init();
    }

    public void Init()
    {
        if (m_inited) return;
        if (m_sourceTex == null)
        {
            Log.Error("m_sourceTex 不能为null!");
            return;
        }
        m_inited = true;
        if (canvasMat2 != null)
        {
            m_rt ??= CreateCanvas(m_renderTexWidth, m_renderTexHeight, m_renderTexMipmap);
            canvasMat?.SetTexture(MainTex, m_rt);
            if (m_rt2 == null)
            {
                m_rt2 = CreateCanvas(m_renderTexWidth, m_renderTexHeight, m_renderTexMipmap);
                Fill(m_rt2, Color.Clear);
            }
            canvasMat2.SetTexture(SourceTex, m_sourceTex);
            canvasMat2.SetTexture(RenderTex, m_rt2);
            penMat?.SetFloat(BlendSrc, BlendSrcAlpha);
            penMat?.SetFloat(BlendDst, BlendOneMinusSrcAlpha);
            canvasMat2.SetFloat(BlendSrc, BlendOne);
            canvasMat2.SetFloat(BlendDst, BlendZero);
        }
        else
        {
            m_rt ??= CreateCanvas(m_renderTexWidth, m_renderTexHeight, m_renderTexMipmap);
            canvasMat?.SetTexture(SourceTex, m_sourceTex);
            canvasMat?.SetTexture(RenderTex, m_rt);
            // Over and back: the pen gets the eraser switch's settings for the state it is in.
            isErase = !m_isEraser;
            isErase = !m_isEraser;
        }
        if (isShowSource) ShowTexture(m_sourceTex);
        else ResetCanvas();
    }

    public void ShowTexture(Texture? texture) => Copy(texture, m_rt);

    /// <summary>
    /// One stroke point into the "_RenderTex" of the canvas material (this painter's when none is given); a ray that
    /// misses the model, or meets another collider, ends the stroke.
    /// </summary>
    public void Drawing(Vector3 screenPos, Camera camera, Material? canvasMaterial = null)
    {
        if (!m_inited || penMat == null) return;
        if ((canvasMaterial ?? canvasMat)?.GetTexture(RenderTex) is not RenderTexture target) return;
        var hit = Physics3D.Of(SceneObject.Engine).Raycast(camera.ScreenPointToRay(screenPos));
        if (hit == null || hit.Value.Collider != m_Collider)
        {
            _isDrawing = false;
            return;
        }
        var c = CanvasPoint(hit.Value.TextureCoord, target.Width, target.Height);
        if (!_isDrawing)
        {
            _isDrawing = true;
            _prevMousePosition = c;
        }
        if (paintType == PaintType.DrawColorfulLine && paintColorful != null)
            m_penColor = DriftColor(m_penColor, paintColorful, ref _colorfulIndex, ref _colorfulTime, SceneObject.Engine.Time.Delta, colorChangeRate);
        if (IsLineType) penMat.SetColor(ColorId, m_penColor);
        using (Into(target))
        {
            var canvas = new Rect(0, 0, target.Width, target.Height);
            if (useVectorGraphic) VectorStroke(_prevMousePosition, c, VectorRadius(Pen, brushScale), m_penColor, penMat, canvas, drawOutside: true);
            else if (Pen is { } pen) StampStroke(_prevMousePosition, c, pen, brushScale, drawLerpDamp, penMat, canvas, drawOutside: true);
        }
        _prevMousePosition = c;
    }

    /// <summary>One stamp where the ray meets any collider; the stroke is left alone.</summary>
    public void ClickDraw(Vector3 screenPos, Camera? camera = null, Texture? pen = null, float penScale = 1, Material? drawMat = null, RenderTexture? rt = null)
    {
        camera ??= Camera.Main;
        pen ??= Pen;
        drawMat ??= penMat;
        rt ??= m_rt;
        if (camera == null || pen == null || drawMat == null || rt == null) return;
        if (Physics3D.Of(SceneObject.Engine).Raycast(camera.ScreenPointToRay(screenPos)) is not { } hit) return;
        var rect = StampRect(CanvasPoint(hit.TextureCoord, rt.Width, rt.Height), pen.Width * penScale, pen.Height * penScale);
        using (Into(rt)) Stamp(pen, rect, drawMat);
    }

    public void DrawRT2OtherRT(RenderTexture? rt, RenderTexture? otherRt, Material? drawMat = null) => DrawOver(rt, otherRt, drawMat ?? penMat);

    public void EndDraw() => _isDrawing = false;

    /// <summary>Opaque black when erasing (everything hidden), else transparent.</summary>
    public void ResetCanvas(RenderTexture? rt = null) => Fill(rt ?? m_rt, m_isEraser ? new Color(0, 0, 0, 1) : Color.Clear);

    public void ClearCanvas(RenderTexture? rt = null) => Fill(rt ?? m_rt, Color.Clear);
}
