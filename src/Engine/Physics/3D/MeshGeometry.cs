using System.Numerics;

namespace Pinwheel.Physics;

/// <summary>
/// What a <see cref="MeshCollider"/> reads of a mesh: vertex positions, texture coordinates (one per vertex,
/// or none) and triangles (three vertex indices each). The versions grow on every change, so a collider
/// follows a mesh that is rewritten every frame: new positions refit its search tree, new triangles rebuild it.
/// </summary>
public interface IMeshGeometry
{
    ReadOnlySpan<Vector3> Positions { get; }
    ReadOnlySpan<Vector2> TextureCoords { get; }
    ReadOnlySpan<int> Triangles { get; }
    int PositionsVersion { get; }
    int TrianglesVersion { get; }
}

/// <summary>A component that holds a mesh (a mesh filter): a mesh collider added without a mesh takes this one.</summary>
public interface IMeshGeometrySource
{
    IMeshGeometry? MeshGeometry { get; }
}

/// <summary>A plain mesh for colliders: arrays copied in, versions grown on every write.</summary>
public sealed class CollisionMesh : IMeshGeometry
{
    Vector3[] _positions = [];
    Vector2[] _textureCoords = [];
    int[] _triangles = [];

    public CollisionMesh() { }

    public CollisionMesh(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> textureCoords, ReadOnlySpan<int> triangles)
    {
        SetPositions(positions);
        SetTextureCoords(textureCoords);
        SetTriangles(triangles);
    }

    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector2> TextureCoords => _textureCoords;
    public ReadOnlySpan<int> Triangles => _triangles;
    public int PositionsVersion { get; private set; }
    public int TrianglesVersion { get; private set; }

    /// <summary>New positions; the same count keeps the triangles (a deforming mesh), another count needs new triangles.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != _positions.Length)
        {
            _positions = new Vector3[positions.Length];
            if (_triangles.Length > 0) SetTriangles([]);
        }
        positions.CopyTo(_positions);
        PositionsVersion++;
    }

    /// <exception cref="ArgumentException">The count is neither zero nor the vertex count.</exception>
    public void SetTextureCoords(ReadOnlySpan<Vector2> textureCoords)
    {
        if (textureCoords.Length != 0 && textureCoords.Length != _positions.Length)
            throw new ArgumentException($"{textureCoords.Length} texture coordinates for {_positions.Length} vertices");
        _textureCoords = textureCoords.ToArray();
        PositionsVersion++;
    }

    /// <exception cref="ArgumentException">The count is not a multiple of 3 or an index names no vertex.</exception>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException($"{triangles.Length} triangle indices is not a multiple of 3");
        foreach (int i in triangles)
            if ((uint)i >= (uint)_positions.Length) throw new ArgumentException($"triangle index {i} names no vertex (the mesh has {_positions.Length})");
        _triangles = triangles.ToArray();
        TrianglesVersion++;
    }
}
