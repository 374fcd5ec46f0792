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
public class Painter : CanvasPainter
{
    public enum PaintType { Scribble = 0, ScribbleOverlay = 1, DrawLine = 2, DrawColorfulLine = 3, None = 100 }

    public PaintType paintType = PaintType.Scribble;
#pragma warning disable IDE1006
    /// <summary>The picture is a UI raw image on this object.</summary>
    public bool m_isUGUI;
    /// <summary>When not empty, touches are found by ray casts against these colliders.</summary>
    public MeshCollider?[]? m_colliders;
#pragma warning restore IDE1006

    readonly Rect _uv = new(0, 0, 1, 1);
    Color _canvasColor = new(1, 1, 1, 0);

    protected override bool IsLineType => paintType is PaintType.DrawLine or PaintType.DrawColorfulLine;
    protected override bool IsColorfulLine => paintType == PaintType.DrawColorfulLine;
    protected override bool IsPlain => paintType == PaintType.None;
    protected override bool WritesFactorA => true;
    Rect CanvasRect => new(0, 0, m_renderTexWidth, m_renderTexHeight);

    public override void Init()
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
            InitOverlay(canvasMat2);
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
            ApplyEraserState();
        }
        if (m_isUGUI && GetComponent<RawImage>() is { } image) image.Texture = m_rt;
        if (isShowSource) ShowTexture(m_sourceTex);
        else ResetCanvas();
    }

    /// <summary>The texture coordinates of a touch, or null when it lands on nothing; a ray that meets nothing ends the stroke.</summary>
    Vector2? TouchUV(Vector3 screenPosOrUV, Camera camera, bool posIsUV)
    {
        if (m_colliders is { Length: > 0 })
        {
            var hit = Physics3D.Of(SceneObject.Engine).Raycast(camera.ScreenPointToRay(screenPosOrUV));
            if (hit == null)
            {
                _isDrawing = false;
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
        if (!m_inited) return;
        if (TouchUV(screenPosOrUV, camera, posIsUV) is not { } uv) return;
        StrokeTo(CanvasPoint(uv, m_renderTexWidth, m_renderTexHeight), rt, CanvasRect, drawOutside);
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
        StampAt(uv, pen, penScale, drawMat, rt);
    }

    /// <summary>Clears to the starting state: the canvas colour, opaque when erasing; transparent otherwise.</summary>
    public void ResetCanvas(RenderTexture? rt = null)
    {
        var color = m_isEraser ? _canvasColor with { A = 1 } : IsLineType ? Color.Clear : _canvasColor with { A = 0 };
        Fill(rt ?? m_rt, color);
    }

    /// <summary>Shows the finished picture for the scribble and plain types.</summary>
    public void ShowScribbleComplete()
    {
        if (paintType is not (PaintType.Scribble or PaintType.ScribbleOverlay or PaintType.None)) return;
        if (m_isEraser) Fill(m_rt, _canvasColor);
        else if (m_sourceTex != null) ShowTexture(m_sourceTex);
    }
}
