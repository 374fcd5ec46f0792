using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// Clips UI graphics drawn with <see cref="maskMaterials"/> to a rectangle of this object: after each frame's
/// updates writes "_UIClipRect" = (x, y, width, height) in world space (position and scale; rotation ignored).
/// </summary>
public class UIMask : Behaviour
{
    static readonly int ClipRect = ShaderPropertyIds.Get("_UIClipRect");

    public Rect maskSize = new(0, 0, 100, 100);
    public Material?[]? maskMaterials;
    public Vector4 m_rect;

    protected override void OnAfterUpdate() => Clip();

    public void Clip()
    {
        if (maskMaterials is null) return;
        var s = Transform.LossyScale;
        var p = Transform.Position;
        m_rect = new Vector4(maskSize.X * s.X + p.X, maskSize.Y * s.Y + p.Y, maskSize.Width * s.X, maskSize.Height * s.Y);
        foreach (var material in maskMaterials)
            if (material is not null && !material.IsDestroyed) material.SetVector(ClipRect, m_rect);
    }
}
