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
public class Paint3D : CanvasPainter
{
    public enum PaintType { Scribble = 0, DrawLine = 1, DrawColorfulLine = 2, None = 100 }

    public PaintType paintType = PaintType.Scribble;
#pragma warning disable IDE1006
    /// <summary>The model's collider: touches count only on it.</summary>
    public MeshCollider? m_Collider;
#pragma warning restore IDE1006

    protected override bool IsLineType => paintType is PaintType.DrawLine or PaintType.DrawColorfulLine;
    protected override bool IsColorfulLine => paintType == PaintType.DrawColorfulLine;
    protected override bool IsPlain => paintType == PaintType.None;
    protected override bool WritesFactorA => false;

    protected override void OnStart()
    {
        m_Collider ??= GetComponent<MeshCollider>();
        if (m_Collider == null)
        {
            Log.Error("MeshCollider 不能为null!");
            return;
        }
        base.OnStart();
    }

    public override void Init()
    {
        if (m_inited) return;
        if (m_sourceTex == null)
        {
            Log.Error("m_sourceTex 不能为null!");
            return;
        }
        m_inited = true;
        if (canvasMat2 != null) InitOverlay(canvasMat2);
        else
        {
            m_rt ??= CreateCanvas();
            canvasMat?.SetTexture(SourceTex, m_sourceTex);
            canvasMat?.SetTexture(RenderTex, m_rt);
            ApplyEraserState();
        }
        if (isShowSource) ShowTexture(m_sourceTex);
        else ResetCanvas();
    }

    /// <summary>
    /// One stroke point into the "_RenderTex" of the canvas material (this painter's when none is given); a ray that
    /// misses the model, or meets another collider, ends the stroke.
    /// </summary>
    public void Drawing(Vector3 screenPos, Camera camera, Material? canvasMaterial = null)
    {
        if (!m_inited) return;
        if ((canvasMaterial ?? canvasMat)?.GetTexture(RenderTex) is not RenderTexture target) return;
        var hit = Physics3D.Of(SceneObject.Engine).Raycast(camera.ScreenPointToRay(screenPos));
        if (hit == null || hit.Value.Collider != m_Collider)
        {
            _isDrawing = false;
            return;
        }
        StrokeTo(CanvasPoint(hit.Value.TextureCoord, target.Width, target.Height), target, new Rect(0, 0, target.Width, target.Height), drawOutside: true);
    }

    /// <summary>One stamp where the ray meets any collider; the stroke is left alone.</summary>
    public void ClickDraw(Vector3 screenPos, Camera? camera = null, Texture? pen = null, float penScale = 1, Material? drawMat = null, RenderTexture? rt = null)
    {
        camera ??= Camera.Main;
        pen ??= Pen;
        drawMat ??= penMat;
        rt ??= m_rt;
        if (camera == null || pen == null || drawMat == null || rt == null) return;
        if (Physics3D.Of(SceneObject.Engine).Raycast(camera.ScreenPointToRay(screenPos)) is { } hit) StampAt(hit.TextureCoord, pen, penScale, drawMat, rt);
    }

    /// <summary>Opaque black when erasing (everything hidden), else transparent.</summary>
    public void ResetCanvas(RenderTexture? rt = null) => Fill(rt ?? m_rt, m_isEraser ? new Color(0, 0, 0, 1) : Color.Clear);
}
