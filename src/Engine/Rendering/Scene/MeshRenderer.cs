namespace Pinwheel.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? _mesh;
    bool _ownsMesh;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set { _mesh = value; _ownsMesh = false; }
    }

    /// <summary>This filter's own mesh: the shared one is copied on first use, so changes stay here.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_mesh != null && !_ownsMesh) { _mesh = _mesh.Clone(); _ownsMesh = true; }
            return _mesh;
        }
        set { _mesh = value; _ownsMesh = true; }
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with the object's world transform: sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    MeshFilter? Filter => _filter is { IsDestroyed: false } f ? f : _filter = GetComponent<MeshFilter>();

    public override Bounds Bounds => Filter?.SharedMesh is { } mesh
        ? mesh.Bounds.Transformed(Transform.LocalToWorld)
        : new Bounds(Transform.Position, System.Numerics.Vector3.Zero);

    internal override void Draw(DrawList list)
    {
        if (Filter?.SharedMesh is not { IsDestroyed: false } mesh) return;
        var materials = MaterialList;
        for (int i = 0; i < mesh.SubMeshCount && i < materials.Length; i++)
            if (materials[i] is { IsDestroyed: false } material)
                list.AddMesh(this, mesh, i, material);
    }
}
