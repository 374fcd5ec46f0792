using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// Clips sprites drawn with <see cref="maskMaterials"/> to a rectangle of this object: writes its corners in world
/// space as "_MaskClip" (first corner x, y, opposite corner x, y) and <see cref="maskType"/> as "_MaskType" into
/// each material; the clipping shaders do the rest. Updated when the object starts and, while
/// <see cref="updateAlways"/>, after each frame's updates.
/// </summary>
public class SpriteMask : Behaviour
{
    public enum MaskType { None = 0, MaskCanRotate = 1, MaskedCanRotate = 2 }

    internal static readonly int MaskClip = ShaderPropertyIds.Get("_MaskClip");
    static readonly int MaskTypeId = ShaderPropertyIds.Get("_MaskType");
    const float Smallest = 0.0001f;

    public MaskType maskType = MaskType.MaskedCanRotate;
    /// <summary>In this object's local units.</summary>
    public Rect maskSize = new(0, 0, 1, 1);
    public Material?[]? maskMaterials;
    public bool updateAlways = true;
    public Vector4 m_ClipRect;

    protected override void OnStart() => UpdateClip();

    protected override void OnAfterUpdate()
    {
        if (updateAlways) UpdateClip();
    }

    public void UpdateClip()
    {
        if (maskMaterials is null) return;
        var (a, b) = WorldCorners(this, ref maskSize);
        m_ClipRect = new Vector4(a.X, a.Y, b.X, b.Y);
        foreach (var material in maskMaterials)
        {
            if (material is null || material.IsDestroyed) continue;
            material.SetFloat(MaskTypeId, (float)maskType);
            material.SetVector(MaskClip, m_ClipRect);
        }
    }

    /// <summary>The rectangle's first and opposite corners in world space, after raising its size to at least 0.0001 (kept).</summary>
    internal static (Vector3 A, Vector3 B) WorldCorners(Component mask, ref Rect size)
    {
        size.Width = Math.Max(size.Width, Smallest);
        size.Height = Math.Max(size.Height, Smallest);
        var t = mask.Transform;
        return (t.TransformPoint(new Vector3(size.X, size.Y, 0)), t.TransformPoint(new Vector3(size.X + size.Width, size.Y + size.Height, 0)));
    }
}
