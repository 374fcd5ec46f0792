using Pinwheel.Physics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// Gives a <see cref="Painter"/> the quad of its render-texture size (100 pixels to the unit) as the mesh of its
/// object and of its mesh collider, so ray casts find texture coordinates on it.
/// </summary>
public class ResizePainterQuad : Behaviour
{
    /// <summary>The quad it built; made at run time, never stored with a scene.</summary>
    [NotStored] public Mesh? _mesh;

    protected override void OnStart()
    {
        var painter = GetComponent<Painter>();
        var filter = GetComponent<MeshFilter>();
        if (painter == null || filter == null) return;
        _mesh ??= PainterQuad.Create(painter.renderTexWidth, painter.renderTexHeight);
        filter.SharedMesh = _mesh;
        if (GetComponent<MeshCollider>() is { } collider) collider.SharedMesh = _mesh;
    }
}
