namespace Pinwheel.Rendering;

/// <summary>Indices of consecutive quads (four vertices each, two triangles 0-1-2 and 2-3-0), shared by every quad batch.</summary>
public static class QuadIndices
{
    /// <summary>The most quads one draw can hold: 16-bit indices reach 65,535 vertices.</summary>
    public const int MaxQuads = Mesh.MaxVertices / 4;

    static readonly ushort[] Indices = Build();

    public static ReadOnlySpan<ushort> For(int quads) => Indices.AsSpan(0, quads * 6);

    static ushort[] Build()
    {
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)(v + 2); indices[i + 4] = (ushort)(v + 3); indices[i + 5] = (ushort)v;
        }
        return indices;
    }
}
