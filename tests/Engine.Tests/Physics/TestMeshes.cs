using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Tests.Physics;

/// <summary>Meshes built the way the painters build theirs.</summary>
public static class TestMeshes
{
    /// <summary>The painters' quad for a W x H canvas: 100 pixels a unit, texture coordinate (1, 1) at the top right.</summary>
    public static Mesh Quad(float width, float height) => Make(
        [new(0.005f * width, 0.005f * height, 0), new(0.005f * width, -0.005f * height, 0), new(-0.005f * width, -0.005f * height, 0), new(-0.005f * width, 0.005f * height, 0)],
        [new(1, 1), new(1, 0), new(0, 0), new(0, 1)],
        [0, 1, 2, 2, 3, 0]);

    static Mesh Make(Vector3[] vertices, Vector2[] uv, int[] triangles)
    {
        var mesh = new Mesh { Vertices = vertices, UV = uv, Triangles = triangles };
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>The pressable grid: (xSize + 1) x (ySize + 1) vertices over width x height pixels, row by row from the bottom.</summary>
    public static Mesh Grid(int xSize = 20, int ySize = 20, int width = 1024, int height = 1024)
    {
        var positions = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int y = -ySize / 2, row = 0; y <= ySize / 2; y++, row++)
            for (int x = -xSize / 2, column = 0; x <= xSize / 2; x++, column++)
            {
                positions.Add(new Vector3(width / 100f / xSize * x, height / 100f / ySize * y, 0));
                uv.Add(new Vector2((float)column / xSize, (float)row / ySize));
            }
        var triangles = new List<int>();
        for (int r = 0; r < ySize; r++)
            for (int c = 0; c < xSize; c++)
            {
                int i = r * (xSize + 1) + c;
                triangles.AddRange([i, i + xSize + 1, i + 1, i + 1, i + xSize + 1, i + xSize + 2]);
            }
        return Make(positions.ToArray(), uv.ToArray(), triangles.ToArray());
    }

    /// <summary>A sphere of 2 x segments x (rings - 1) triangles, fronts outwards, u around the y axis (0.5 facing -z), v from the bottom.</summary>
    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var positions = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int ring = 0; ring <= rings; ring++)
        {
            float v = (float)ring / rings, polar = MathF.PI * (1 - v);
            for (int segment = 0; segment <= segments; segment++)
            {
                float u = (float)segment / segments, azimuth = 2 * MathF.PI * u;
                positions.Add(radius * new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth)));
                uv.Add(new Vector2(u, v));
            }
        }
        var triangles = new List<int>();
        for (int ring = 0; ring < rings; ring++)
            for (int segment = 0; segment < segments; segment++)
            {
                int a = ring * (segments + 1) + segment, b = a + segments + 1;
                if (ring > 0) AddOutwards(a, b, a + 1);
                if (ring < rings - 1) AddOutwards(a + 1, b, b + 1);
            }
        return Make(positions.ToArray(), uv.ToArray(), triangles.ToArray());

        void AddOutwards(int i, int j, int k)
        {
            var n = Vector3.Cross(positions[j] - positions[i], positions[k] - positions[i]);
            if (Vector3.Dot(n, positions[i] + positions[j] + positions[k]) < 0) (j, k) = (k, j);
            triangles.AddRange([i, j, k]);
        }
    }
}
