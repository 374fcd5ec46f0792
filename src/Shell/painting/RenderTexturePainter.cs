using System.Numerics;
using Pinwheel.Rendering;
using static Pinwheel.Shell.PaintStroke;

namespace Pinwheel.Shell;

/// <summary>
/// Gives its object a paintable canvas: a render texture shown on a centred quad (one local unit is 100 canvas
/// pixels) through a canvas material, and brush marks from screen points, stamped with the pen texture or drawn
/// as bands with round ends. Scribble reveals the source picture where painted; the line types paint in the pen
/// colour (the colourful one drifting through <see cref="paintColorful"/>); the eraser takes paint away.
/// </summary>
public class RenderTexturePainter : Behaviour
{
    public enum PaintType { Scribble = 0, DrawLine = 1, DrawColorfulLine = 2, None = 100 }

    // Stored fields keep the names scene data gives them.
#pragma warning disable IDE1006
    [Stored] string m_SortingLayerName = "Default";
    [Stored] int m_SortingOrder;
    /// <summary>At Init, take the canvas size from the source picture when there is one.</summary>
    public bool useSourceTexSize = true;
    [Stored] int m_canvasWidth = 512;
    [Stored] int m_canvasHeight = 512;
    [Stored] Color m_canvasColor = new(1, 1, 1, 0);
    public PaintType paintType = PaintType.Scribble;
    /// <summary>Strokes as bands with round ends (true) or as rows of stamps (false).</summary>
    public bool useVectorGraphic = true;
    /// <summary>The brush; its size sets the stamp size and the band's width.</summary>
    public Texture? penTex;
    [Stored] Texture? m_sourceTex;
    [Stored] Texture? m_maskTex;
    [Stored] Shader? m_paintShader;
    [Stored] Shader? m_scribbleShader;
    [Stored] int m_cullMode = 2;
    [Stored] Color m_penColor = new(1, 0, 0, 1);
    /// <summary>Scale of the pen texture (0.1 to 5).</summary>
    public float brushScale = 1;
    /// <summary>Stamp spacing as a share of the smaller stamp side (0.01 to 2).</summary>
    public float drawLerpDamp = 0.02f;
    [Stored] bool m_isEraser;
    /// <summary>The colour cycle of colourful lines; at least two colours.</summary>
    public Color[]? paintColorful;
    /// <summary>Speed of the colour cycle (0 to 10).</summary>
    public float colorChangeRate = 1;
    public bool isAutoInit;
    public bool isAutoDestroy = true;
    /// <summary>At Init, copy the source picture into the canvas instead of clearing it.</summary>
    public bool isShowSource;
#pragma warning restore IDE1006

    RenderTexture? _rt;
    bool _inited;
    Material? _penMat;
    Material? _canvasMat;
    int _colorfulIndex = 1;
    Vector3 _prevMousePosition;
    float _colorfulTime;
    bool _isDrawing;
    // The shader fields already warned about: a painter re-made after Dispose says it once.
    readonly HashSet<string> _missingShaderWarned = [];
    readonly Rect _uv = new(0, 0, 1, 1);

    public string sortingLayerName
    {
        get => m_SortingLayerName;
        set
        {
            m_SortingLayerName = value;
            if (GetComponent<MeshRenderer>() is { } r) r.SortingLayerName = value;
        }
    }

    public int sortingOrder
    {
        get => m_SortingOrder;
        set
        {
            m_SortingOrder = value;
            if (GetComponent<MeshRenderer>() is { } r) r.SortingOrder = value;
        }
    }

    public RenderTexture? renderTexture => _rt;
    public bool isInited => _inited;
    public Material? penMat => _penMat;
    public Material? canvasMat => _canvasMat;

    public bool isErase
    {
        get => m_isEraser;
        set
        {
            if (value == m_isEraser) return;
            m_isEraser = value;
            if (!_inited || _penMat == null) return;
            // Painting again gives a plain canvas's pen "source alpha" where Init gave it "one minus source alpha".
            SetEraserBlend(_penMat, value, IsLineType, paintType == PaintType.None ? BlendSrcAlpha : BlendOne, writeFactorA: true);
        }
    }

    public Color penColor { get => m_penColor; set => m_penColor = value; }

    public Color canvasColor
    {
        get => m_canvasColor;
        set
        {
            m_canvasColor = value;
            _canvasMat?.SetColor(ColorId, value);
        }
    }

    public float canvasAlpha
    {
        get => m_canvasColor.A;
        set
        {
            m_canvasColor = m_canvasColor with { A = value };
            _canvasMat?.SetFloat(Alpha, value);
        }
    }

    public Texture? sourceTexture
    {
        get => m_sourceTex;
        set
        {
            m_sourceTex = value;
            _canvasMat?.SetTexture(SourceTex, value);
        }
    }

    public Texture? maskTexture
    {
        get => m_maskTex;
        set
        {
            m_maskTex = value;
            _canvasMat?.SetTexture(MaskTex, value);
        }
    }

    public int canvasWidth { get => m_canvasWidth; set => SetCanvasSide(ref m_canvasWidth, value, _rt, width: true); }
    public int canvasHeight { get => m_canvasHeight; set => SetCanvasSide(ref m_canvasHeight, value, _rt, width: false); }

    public Shader? paintShader { get => m_paintShader; set => m_paintShader = value; }
    public Shader? scribbleShader { get => m_scribbleShader; set => m_scribbleShader = value; }

    bool IsLineType => paintType is PaintType.DrawLine or PaintType.DrawColorfulLine;
    Rect CanvasRect => new(0, 0, m_canvasWidth, m_canvasHeight);

    protected override void OnStart()
    {
        if (isAutoInit) Init();
    }

    protected override void OnDestroy()
    {
        if (isAutoDestroy) Dispose();
    }

    /// <summary>Builds the canvas, the canvas and pen materials and the quad; nothing when already built.</summary>
    public void Init()
    {
        if (_inited) return;
        _inited = true;
        if (useSourceTexSize && m_sourceTex != null)
        {
            m_canvasWidth = m_sourceTex.Width;
            m_canvasHeight = m_sourceTex.Height;
        }
        WarnIfMissing(m_paintShader, nameof(paintShader));
        if (paintType == PaintType.Scribble) WarnIfMissing(m_scribbleShader, nameof(scribbleShader));
        _rt = CreateCanvas(m_canvasWidth, m_canvasHeight, mipmaps: false, FilterMode.Trilinear);

        switch (paintType)
        {
            case PaintType.DrawLine or PaintType.DrawColorfulLine:
                m_canvasColor = Color.White;
                _canvasMat = CreateMat(m_paintShader, Color.White, BlendOne, BlendOneMinusSrcAlpha, 1, 0);
                _canvasMat.SetTexture(MainTex, _rt);
                break;
            case PaintType.Scribble:
                _canvasMat = CreateMat(m_scribbleShader, m_canvasColor, BlendSrcAlpha, BlendOneMinusSrcAlpha, 1, 0.02f);
                _canvasMat.SetTexture(SourceTex, m_sourceTex);
                _canvasMat.SetTexture(RenderTex, _rt);
                break;
            default:
                _canvasMat = CreateMat(m_paintShader, m_canvasColor, BlendSrcAlpha, BlendOneMinusSrcAlpha, 1, 0.02f);
                _canvasMat.SetTexture(MainTex, _rt);
                break;
        }
        BuildQuad(_canvasMat);
        if (m_maskTex != null) _canvasMat.SetTexture(MaskTex, m_maskTex);

        if (m_isEraser)
        {
            m_canvasColor = m_canvasColor with { A = 1 };
            _penMat = CreateMat(m_paintShader, m_penColor, BlendZero, BlendOneMinusSrcAlpha, 1, 0.01f);
        }
        else
        {
            if (paintType == PaintType.Scribble) m_canvasColor = m_canvasColor with { A = 0 };
            _penMat = paintType switch
            {
                PaintType.DrawLine or PaintType.DrawColorfulLine => CreateMat(m_paintShader, m_penColor, BlendSrcAlpha, BlendOneMinusSrcAlpha, m_penColor.A, 0),
                PaintType.Scribble => CreateMat(m_paintShader, m_penColor, BlendSrcAlpha, BlendOne, 1, 0.01f),
                _ => CreateMat(m_paintShader, m_penColor, BlendSrcAlpha, BlendOneMinusSrcAlpha, 1, 0.01f),
            };
        }

        if (!isShowSource) ResetCanvas();
        else Copy(m_sourceTex, _rt);
    }

    // Without its shader a material draws through the sprite shader: the strokes show, but not blended as meant.
    void WarnIfMissing(Shader? shader, string field)
    {
        if (shader != null || !_missingShaderWarned.Add(field)) return;
        Log.Warning($"RenderTexturePainter on '{SceneObject.Name}' has no {field}; its {paintType} strokes draw through the sprite shader and will not blend as painted");
    }

    /// <summary>A new material on the shader with the blend codes, colour, cutoff, alpha and this painter's culling.</summary>
    public Material CreateMat(Shader? shader, Color c, float src, float dst, float alpha, float cutoff)
    {
        var material = new Material(shader ?? BuiltinShaders.Sprite);
        material.SetFloat(BlendSrc, src);
        material.SetFloat(BlendDst, dst);
        material.SetColor(ColorId, c);
        material.SetFloat(Cutoff, cutoff);
        material.SetFloat(Alpha, alpha);
        material.SetFloat(CullModeId, m_cullMode);
        return material;
    }

    void BuildQuad(Material material)
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.SharedMesh = PainterQuad.Create(m_canvasWidth, m_canvasHeight);
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.SortingLayerName = m_SortingLayerName;
        renderer.SortingOrder = m_SortingOrder;
    }

    Vector2 TouchUV(Vector3 screenPos, Camera camera)
    {
        var local = Transform.InverseTransformPoint(camera.ScreenToWorldPoint(screenPos));
        return QuadUV(local, m_canvasWidth, m_canvasHeight);
    }

    /// <summary>Stamps one pen image at the touched point; touches off the picture and stamps wholly off the canvas are ignored.</summary>
    public void ClickDraw(Vector3 screenPos, Camera? camera = null, Texture? pen = null, float penScale = 1, Material? drawMat = null, RenderTexture? rt = null)
    {
        camera ??= Camera.Main;
        pen ??= penTex;
        drawMat ??= _penMat;
        rt ??= _rt;
        if (camera == null || pen == null || drawMat == null || rt == null) return;
        var uv = TouchUV(screenPos, camera);
        if (!_uv.Contains(uv)) return;
        var rect = StampRect(CanvasPoint(uv, m_canvasWidth, m_canvasHeight), pen.Width * penScale, pen.Height * penScale);
        if (!rect.Overlaps(CanvasRect)) return;
        _penMat?.SetColor(ColorId, m_penColor);
        using (Into(rt)) Stamp(pen, rect, drawMat);
    }

    /// <summary>Adds one point to the stroke and draws the segment from the previous one; the first point of a stroke draws nothing.</summary>
    public void Drawing(Vector3 screenPos, Camera? camera = null, bool drawOutside = false)
    {
        camera ??= Camera.Main;
        if (!_inited || camera == null || _rt == null || _penMat == null) return;
        var c = CanvasPoint(TouchUV(screenPos, camera), m_canvasWidth, m_canvasHeight);
        if (!_isDrawing)
        {
            _isDrawing = true;
            _prevMousePosition = c;
        }
        if (paintType == PaintType.DrawColorfulLine && paintColorful != null)
            m_penColor = DriftColor(m_penColor, paintColorful, ref _colorfulIndex, ref _colorfulTime, SceneObject.Engine.Time.Delta, colorChangeRate);
        if (IsLineType) _penMat.SetColor(ColorId, m_penColor);
        using (Into(_rt))
        {
            if (useVectorGraphic) VectorStroke(_prevMousePosition, c, VectorRadius(penTex, brushScale), m_penColor, _penMat, CanvasRect, drawOutside);
            else if (penTex != null) StampStroke(_prevMousePosition, c, penTex, brushScale, drawLerpDamp, _penMat, CanvasRect, drawOutside);
        }
        _prevMousePosition = c;
    }

    /// <summary>Ends the stroke: the next point starts a new one.</summary>
    public void EndDraw() => _isDrawing = false;

    /// <summary>Clears the canvas to its starting state: opaque canvas colour when erasing, else transparent.</summary>
    public void ResetCanvas()
    {
        if (_rt == null) return;
        var color = m_isEraser ? m_canvasColor with { A = 1 }
            : IsLineType ? Color.Clear : m_canvasColor with { A = 0 };
        Fill(_rt, color);
    }

    /// <summary>Clears the canvas to transparent black.</summary>
    public void ClearCanvas() => Fill(_rt, Color.Clear);

    /// <summary>Shows the finished picture: for the scribble and plain types, the source copied in (the canvas colour when erasing).</summary>
    public void ShowScribbleComplete()
    {
        if (_rt == null || paintType is not (PaintType.Scribble or PaintType.None)) return;
        if (m_isEraser) Fill(_rt, m_canvasColor);
        else Copy(m_sourceTex, _rt);
    }

    /// <summary>Releases the canvas, the materials and the quad; a later Init builds them again.</summary>
    public void Dispose()
    {
        _inited = false;
        if (_rt != null)
        {
            ResetCanvas();
            RenderTexture.Active = null;
            _rt.Release();
            DestroyImmediate(_rt);
            _rt = null;
        }
        if (GetComponent<MeshFilter>() is { } filter)
        {
            var mesh = filter.SharedMesh;
            DestroyImmediate(filter);
            if (mesh != null) DestroyImmediate(mesh);
        }
        if (GetComponent<MeshRenderer>() is { } renderer) DestroyImmediate(renderer);
        if (_canvasMat != null) DestroyImmediate(_canvasMat);
        if (_penMat != null) DestroyImmediate(_penMat);
        _canvasMat = _penMat = null;
    }
}
