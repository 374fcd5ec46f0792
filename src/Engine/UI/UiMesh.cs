using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.UI;

/// <summary>The triangles of one graphic in its rect transform's local space, as the graphic builds them.</summary>
public sealed class UiMesh
{
    Vertex[] _vertices = new Vertex[16];
    ushort[] _indices = new ushort[24];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public int AddVertex(Vector3 position, Vector2 uv, Color32 color)
    {
        if (VertexCount == Mesh.MaxVertices) throw new InvalidOperationException($"a UI graphic may have at most {Mesh.MaxVertices} vertices");
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, VertexCount * 2);
        _vertices[VertexCount] = new Vertex(position, uv, color);
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = (ushort)a;
        _indices[IndexCount++] = (ushort)b;
        _indices[IndexCount++] = (ushort)c;
    }

    /// <summary>An axis-aligned quad from <paramref name="min"/> to <paramref name="max"/> with texture coordinates from <paramref name="uvMin"/> to <paramref name="uvMax"/>.</summary>
    public void AddRect(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        // Bottom left, top left, top right, bottom right: clockwise as seen.
        int a = AddVertex(new Vector3(min.X, min.Y, 0), uvMin, color);
        AddVertex(new Vector3(min.X, max.Y, 0), new Vector2(uvMin.X, uvMax.Y), color);
        AddVertex(new Vector3(max.X, max.Y, 0), uvMax, color);
        AddVertex(new Vector3(max.X, min.Y, 0), new Vector2(uvMax.X, uvMin.Y), color);
        AddQuadIndices(a);
    }

    /// <summary>Two triangles over the four vertices that start at <paramref name="first"/>.</summary>
    public void AddQuadIndices(int first)
    {
        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first + 2, first + 3, first);
    }
}
