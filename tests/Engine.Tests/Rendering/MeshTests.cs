/*
 * Checks mesh geometry on one four-vertex quad: derived bounds and normals, index validation,
 * submeshes and array copying. Each test builds a fresh quad, so rejected or changed data cannot
 * reach another test.
 */
using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Tests.Rendering;

public class MeshTests
{
    static Mesh Quad()
    {
        var mesh = new Mesh();
        // Top right, bottom right, bottom left, top left: clockwise as seen from a camera looking along +z.
        mesh.Vertices = [new(1.5f, 1, 0), new(1.5f, -1, 0), new(-1.5f, -1, 0), new(-1.5f, 1, 0)];
        mesh.Triangles = [0, 1, 2, 2, 3, 0];
        return mesh;
    }

    [Fact]
    public void Bounds_and_normals_are_recomputed_from_the_geometry()
    {
        var mesh = Quad();
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        // The corners span -1.5 to 1.5 and -1 to 1, giving size 3 by 2. The clockwise winding
        // points the normals to -z, back at the camera.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(3, 2, 0)), mesh.Bounds);
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
    }

    [Fact]
    public void Triangles_must_refer_to_vertices_and_come_in_threes()
    {
        var mesh = Quad();
        // With four vertices the highest valid index is 3, so 4 is the first one refused.
        Assert.Contains("refers to no vertex", Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 4]).Message);
        Assert.Contains("multiple of 3", Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0)).Message);
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([2, 3, 0], 1);
        // Triangles joins the submeshes in order; the first six indices also show that both
        // refused assignments changed nothing.
        Assert.Equal([0, 1, 2, 2, 3, 0, 2, 3, 0], mesh.Triangles);
        Assert.Equal([2, 3, 0], mesh.GetTriangles(1));
    }

    [Fact]
    public void Arrays_are_copied_in_and_out()
    {
        var mesh = Quad();
        var vertices = mesh.Vertices;
        vertices[0] = new Vector3(9, 9, 9);
        Assert.Equal(new Vector3(1.5f, 1, 0), mesh.Vertices[0]);
        var clone = mesh.Clone();
        mesh.SetVertices([Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero]);
        Assert.Equal(new Vector3(1.5f, 1, 0), clone.Vertices[0]);
    }
}
