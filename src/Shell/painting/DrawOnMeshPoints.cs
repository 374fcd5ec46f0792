using System.Collections;
using System.Numerics;
using Pinwheel.Rendering;
using static Pinwheel.Shell.PaintStroke;

namespace Pinwheel.Shell;

/// <summary>
/// The canvas of a pressable grid (<see cref="MeshPoints"/>): a render texture the show material puts on the grid,
/// into which two effects are animated by redrawing the base picture through the draw material for 20 frames — a
/// fill that grows from the touched point over the touched region of the mask, and a press highlight whose
/// strength rises or falls by 0.1 a frame.
/// </summary>
public class DrawOnMeshPoints : Behaviour
{
    const int EffectFrames = 20;
    static readonly int MainTexMask = ShaderPropertyIds.Get("_MainTex_Mask");
    static readonly int DrawOnTex = ShaderPropertyIds.Get("_DrawOnTex");
    static readonly int UseDrawTex = ShaderPropertyIds.Get("_UseDrawTex");
    static readonly int Color2 = ShaderPropertyIds.Get("_Color2");
    static readonly int DrawBeginPos = ShaderPropertyIds.Get("_DrawBeginPos");
    static readonly int DrawRadius = ShaderPropertyIds.Get("_drawRadius");
    static readonly int DrawStrength = ShaderPropertyIds.Get("_DrawStrength");
    static readonly int BumpMap = ShaderPropertyIds.Get("_BumpMap");
    static readonly int OcclusionMap = ShaderPropertyIds.Get("_OcclusionMap");

    // Scene fields keep the names scene data gives them.
#pragma warning disable IDE1006
    [Stored] Material? _showMaterial;
    public Material? _drawMaterial;
    [Stored] int m_canvasWidth = 1024;
    [Stored] int m_canvasHeight = 1024;
    /// <summary>The grid that is touched.</summary>
    public MeshPoints? _PressMesh;
#pragma warning restore IDE1006
    RenderTexture? _rt;
    bool _inited;
    Texture? _maskTex, _baseTex, _drawOnTex;
    Color _penColor;
    bool _usesPattern;
    int _fills;
    // Each part's latest fill and how far it has grown: a press highlight on a part redraws that part as it is.
    readonly Dictionary<Color, (FillInputs Fill, float Radius)> _partFills = [];
    Color? _pressedPart;
    Vector4 _pressTouch;
    /// <summary>The last touched screen point.</summary>
    public Vector3 screenPostemp;
    GameTask? _drawPressCorout;

    public Material? showingMaterial
    {
        get => _showMaterial;
        set
        {
            _showMaterial = value;
            _showMaterial?.SetTexture(MainTex, _rt);
        }
    }

    public RenderTexture? renderTexture => _rt;
    public bool getIsInit => _inited;

    public int canvasWidth { get => m_canvasWidth; set => SetCanvasSide(ref m_canvasWidth, value, _rt, width: true); }
    public int canvasHeight { get => m_canvasHeight; set => SetCanvasSide(ref m_canvasHeight, value, _rt, width: false); }

    /// <summary>The region mask; a readable 2D texture.</summary>
    public Texture? maskTex
    {
        get => _maskTex;
        set
        {
            _maskTex = value;
            _drawMaterial?.SetTexture(MainTexMask, value);
        }
    }

    public Texture? baseTex
    {
        get => _baseTex;
        set
        {
            _baseTex = value;
            SetBaseShowTexture(value);
        }
    }

    public Texture? drawOnTex
    {
        get => _drawOnTex;
        set
        {
            _drawOnTex = value;
            _drawMaterial?.SetTexture(DrawOnTex, value);
        }
    }

    public Color penColor { get => _penColor; set => _penColor = value; }
    public Texture? MeshNormalMap { set => _showMaterial?.SetTexture(BumpMap, value); }
    public Texture? MeshOcclusionMap { set => _showMaterial?.SetTexture(OcclusionMap, value); }

    public void Init()
    {
        if (_inited) return;
        _rt = CreateCanvas(m_canvasWidth, m_canvasHeight, mipmaps: false, FilterMode.Trilinear, "MeshPointsCanvas");
        if (_drawMaterial == null || _showMaterial == null)
        {
            DestroyImmediate(_rt);
            _rt = null;
            return;
        }
        _drawMaterial.SetTexture(MainTex, _rt);
        _showMaterial.SetTexture(MainTex, _rt);
        _drawMaterial.SetTexture(MainTexMask, _maskTex);
        SetBaseShowTexture(_baseTex);
        _inited = true;
    }

    public void SetNowDrawTex(Texture? texture)
    {
        drawOnTex = texture;
        _usesPattern = true;
        _drawMaterial?.SetInt(UseDrawTex, 1);
    }

    public void SetNowDrawColor(Color color)
    {
        _penColor = color;
        _usesPattern = false;
        _drawMaterial?.SetColor(ColorId, color);
        _drawMaterial?.SetInt(UseDrawTex, 0);
    }

    /// <summary>Copies a picture into the canvas.</summary>
    public void SetBaseShowTexture(Texture? texture)
    {
        _partFills.Clear();
        Copy(texture, _rt);
    }

    /// <summary>
    /// The mask colour under a screen point, measured against a rectangle of the mask's size (scaled like the grid)
    /// centred on the grid; uv is (0.5, 0.5) at its centre.
    /// </summary>
    public Color GetTouchOnColor(Vector3 screenPos, out Vector2 uv)
    {
        screenPostemp = screenPos;
        var camera = Camera.Main ?? throw new InvalidOperationException("no main camera to unproject the touch");
        var grid = _PressMesh ?? throw new InvalidOperationException("no pressed grid (_PressMesh) to measure the touch against");
        var mask = _maskTex as Texture2D ?? throw new InvalidOperationException("the mask (maskTex) must be a readable 2D texture");
        var d = camera.ScreenToWorldPoint(screenPos) - grid.Transform.LocalPosition;
        var scale = grid.Transform.LocalScale;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y), wm = mask.Width, hm = mask.Height;
        uv = new Vector2((sx * wm / 200 + d.X) * 100 / (sx * wm), (sy * hm / 200 + d.Y) * 100 / (sy * hm));
        int column = Math.Clamp((int)(uv.X * wm), 0, mask.Width - 1), row = Math.Clamp((int)(uv.Y * hm), 0, mask.Height - 1);
        return mask.GetPixel(column, row);
    }

    /// <summary>The mask colour under a screen point, for callers without out values (Lua); the uv is <see cref="touchUV"/>.</summary>
    public Color GetTouchOnColor(Vector3 screenPos)
    {
        var color = GetTouchOnColor(screenPos, out var uv);
        touchUV = uv;
        return color;
    }

    /// <summary>The texture coordinates of the last touch measured by <see cref="GetTouchOnColor(Vector3)"/>.</summary>
    public Vector2 touchUV { get; private set; }

    /// <summary>
    /// Starts a fill from the touched point over the touched region; earlier fills keep running. Each fill keeps
    /// what it was started with (the region, the point, the colour or pattern), since all of them draw through the
    /// one draw material: a fill begun while another grows does not take that one over.
    /// </summary>
    public void DrawTextureOn(Vector3 screenPos)
    {
        var color = GetTouchOnColor(screenPos, out var uv);
        var fill = new FillInputs(++_fills, color, new Vector4(uv, 0, 0), _usesPattern, _penColor, _drawOnTex);
        _partFills[color] = (fill, 0);
        Apply(fill);
        StartTask(Fill(fill));
    }

    readonly record struct FillInputs(int Number, Color Region, Vector4 Begin, bool UsesPattern, Color Colour, Texture? Pattern);

    void Apply(FillInputs fill)
    {
        if (_drawMaterial == null) return;
        _drawMaterial.SetColor(Color2, fill.Region);
        _drawMaterial.SetVector(DrawBeginPos, fill.Begin);
        _drawMaterial.SetInt(UseDrawTex, fill.UsesPattern ? 1 : 0);
        _drawMaterial.SetColor(ColorId, fill.Colour);
        _drawMaterial.SetTexture(DrawOnTex, fill.Pattern);
    }

    IEnumerator Fill(FillInputs fill)
    {
        yield return Wait.EndOfFrame;
        for (int k = 1; k <= EffectFrames; k++)
        {
            Apply(fill);
            _drawMaterial?.SetFloat(DrawRadius, k * 0.05f);
            if (_partFills.TryGetValue(fill.Region, out var latest) && latest.Fill.Number == fill.Number) _partFills[fill.Region] = (fill, k * 0.05f);
            // The press highlight belongs to the latest touch, on its part: an older fill, or one on another part
            // than the one pressed, draws without it, or it would keep a glow.
            float strength = _drawMaterial?.GetFloat(DrawStrength) ?? 0;
            if (fill.Number != _fills || fill.Region != _pressedPart) _drawMaterial?.SetFloat(DrawStrength, 0);
            DrawBase();
            _drawMaterial?.SetFloat(DrawStrength, strength);
            yield return Wait.EndOfFrame;
        }
        yield return null;
    }

    public void SetPressMaterialStrength(float strength) => _drawMaterial?.SetFloat(DrawStrength, strength);

    /// <summary>
    /// Raises (isShow) the press highlight on the touched part, which keeps its fill (or its bare picture), or lowers
    /// it on the part it was raised on, wherever the finger left; a new call cancels a running one.
    /// </summary>
    public void DrawPressTexure(bool isShow, Vector3 screenPos)
    {
        if (isShow || _pressedPart is null)
        {
            _pressedPart = GetTouchOnColor(screenPos, out var uv);
            _pressTouch = new Vector4(uv, 0, 0);
        }
        if (_drawPressCorout != null) StopTask(_drawPressCorout);
        _drawPressCorout = StartTask(Press(isShow, _pressedPart.Value, _pressTouch));
    }

    IEnumerator Press(bool show, Color part, Vector4 touch)
    {
        yield return Wait.EndOfFrame;
        float strength = _drawMaterial?.GetFloat(DrawStrength) ?? 0;
        for (int i = 0; i < EffectFrames; i++)
        {
            if (show ? strength > 0.999f : strength < 0.001f) break;
            strength = show ? strength + 0.1f : strength - 0.1f;
            if (show && strength > 0.999f) strength = 1;
            if (!show && strength < 0.001f) strength = 0;
            _drawMaterial?.SetFloat(DrawStrength, strength);
            // The part as far as its fill has grown, lit around where that fill began; a bare part is lit around the touch.
            if (_partFills.TryGetValue(part, out var filled))
            {
                Apply(filled.Fill);
                _drawMaterial?.SetFloat(DrawRadius, filled.Radius);
            }
            else
            {
                Apply(new FillInputs(0, part, touch, false, Color.White, null));
                _drawMaterial?.SetFloat(DrawRadius, -1);
            }
            DrawBase();
            yield return Wait.EndOfFrame;
        }
        yield return null;
        _drawPressCorout = null;
    }

    void DrawBase()
    {
        if (_rt == null || _baseTex == null || _drawMaterial == null) return;
        using (Into(_rt)) Graphics.DrawTexture(new Rect(0, 0, m_canvasWidth, m_canvasHeight), _baseTex, _drawMaterial);
    }
}
