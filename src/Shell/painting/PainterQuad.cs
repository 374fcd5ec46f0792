using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>The quad a canvas of W × H pixels is shown on: centred on its object, 100 pixels to the local unit.</summary>
public static class PainterQuad
{
    public static Mesh Create(int width, int height)
    {
        float x = 0.005f * width, y = 0.005f * height;
        var mesh = new Mesh { Name = "PainterQuad" };
        // Top right, bottom right, bottom left, top left: clockwise, so the quad faces the camera.
        mesh.Vertices = [new(x, y, 0), new(x, -y, 0), new(-x, -y, 0), new(-x, y, 0)];
        mesh.UV = [new(1, 1), new(1, 0), new(0, 0), new(0, 1)];
        mesh.Triangles = [0, 1, 2, 2, 3, 0];
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        return mesh;
    }
}
