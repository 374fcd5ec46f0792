using System.Collections;
using System.Globalization;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// Lets a dragged UI tool paint: while its <see cref="UGUIDrag"/> is carried, the drag target's place on the screen
/// feeds the <see cref="RenderTexturePainter"/>'s stroke; each drag picks a colour from a random point of the region
/// mask for the canvas material's "_Color2", and when the drag ends the painted canvas goes onto the result renderer.
/// </summary>
public class DragUI : Behaviour
{
    static readonly int MaskId = ShaderPropertyIds.Get("_MainTex_Mask");
    static readonly int Color2 = ShaderPropertyIds.Get("_Color2");
    // The mask is sampled at columns and rows 0 to 511.
    const int MaskSamples = 512;

    /// <summary>The colour picked at the start of the last drag.</summary>
    public Color colorTemp;
    // Scene fields keep the names scene data gives them.
#pragma warning disable IDE1006
    /// <summary>The picture's region mask; readable.</summary>
    public Texture2D? _painterMaskTex;
    /// <summary>Shows the painted result.</summary>
    public MeshRenderer? _meshrender;
    public UGUIDrag? m_drag;
    public RenderTexturePainter? _painter;
#pragma warning restore IDE1006

    readonly Random _random = new();

    protected override void OnStart()
    {
        if (m_drag != null)
        {
            m_drag.OnBeginDragAction += (_, e) => OnBeginDrag(e);
            m_drag.OnDragAction += (_, e) => OnDrag(e);
            m_drag.OnEndDragAction += (_, e) => OnEndDrag(e);
        }
        StartTask(HandMaskToCanvas());
    }

    // The painter builds its canvas material when it starts: the mask goes on at the end of the first frame.
    IEnumerator HandMaskToCanvas()
    {
        yield return Wait.EndOfFrame;
        _painter?.canvasMat?.SetTexture(MaskId, _painterMaskTex);
    }

    protected virtual void OnBeginDrag(PointerEventData? eventData)
    {
        if (_painterMaskTex == null) return;
        colorTemp = _painterMaskTex.GetPixel(_random.Next(MaskSamples), _random.Next(MaskSamples));
        Log.Message(string.Join("=", colorTemp.R.ToString(CultureInfo.InvariantCulture), colorTemp.G.ToString(CultureInfo.InvariantCulture),
            colorTemp.B.ToString(CultureInfo.InvariantCulture)));
        _painter?.canvasMat?.SetColor(Color2, colorTemp);
    }

    protected virtual void OnDrag(PointerEventData? eventData)
    {
        if (_painter == null || m_drag == null || Camera.Main is not { } camera) return;
        var target = m_drag.dragTarget != null ? m_drag.dragTarget : m_drag.Transform;
        _painter.Drawing(camera.WorldToScreenPoint(target.Position), camera, false);
    }

    protected virtual void OnEndDrag(PointerEventData? eventData)
    {
        if (_painter == null) return;
        _painter.EndDraw();
        _meshrender?.Material?.SetTexture(ShaderPropertyIds.MainTex, _painter.renderTexture);
    }
}
