using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// Clips each renderer of <see cref="maskRenderer"/> to a rectangle of this object, in that renderer's own local
/// space, through its property block: "_MaskClip" (corners in the renderer's space) and "_Rotation" (degrees the
/// mask is turned about z relative to the renderer). Renderers sharing one material are so clipped differently.
/// </summary>
public class SpriteMask2 : Behaviour
{
    static readonly int RotationId = ShaderPropertyIds.Get("_Rotation");

    public Rect maskSize = new(0, 0, 1, 1);
    public List<Renderer?>? maskRenderer;
    public bool updateAlways = true;
    public Vector4 m_ClipRect;
    MaterialPropertyBlock? _block;

    protected override void OnStart() => UpdateClip();

    protected override void OnAfterUpdate()
    {
        if (updateAlways) UpdateClip();
    }

    public void UpdateClip()
    {
        if (maskRenderer is null) return;
        _block ??= new MaterialPropertyBlock();
        var (a, b) = SpriteMask.WorldCorners(this, ref maskSize);
        foreach (var renderer in maskRenderer)
        {
            if (renderer is null || renderer.IsDestroyed || renderer.SharedMaterial is null) continue;
            var target = renderer.Transform;
            var la = target.InverseTransformPoint(a);
            var lb = target.InverseTransformPoint(b);
            m_ClipRect = new Vector4(la.X, la.Y, lb.X, lb.Y);
            var difference = target.EulerAngles - Transform.EulerAngles;
            float r = -Vector3.Transform(difference, Quaternion.Inverse(Transform.Rotation)).Z;
            renderer.GetPropertyBlock(_block);
            _block.SetFloat(RotationId, r);
            _block.SetVector(SpriteMask.MaskClip, m_ClipRect);
            renderer.SetPropertyBlock(_block);
        }
    }

    protected override void OnDestroy()
    {
        if (_block is not null) DestroyImmediate(_block);
        _block = null;
    }
}
