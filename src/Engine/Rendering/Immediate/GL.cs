using System.Numerics;

namespace Pinwheel.Rendering;

public enum PrimitiveMode { Triangles, TriangleStrip, Quads }

/// <summary>
/// Immediate-mode drawing into the active render target with the active material pass
/// (<see cref="Material.SetPass"/>): matrices, then Begin, vertices, End.
/// </summary>
public static class GL
{
    [ThreadStatic] static ImmediateBuffer? _buffer;
    static ImmediateBuffer Buffer => _buffer ??= new ImmediateBuffer();

    /// <summary>Saves projection and model-view.</summary>
    public static void PushMatrix() => RenderContext.PushMatrices();
    public static void PopMatrix() => RenderContext.PopMatrices();

    public static Matrix4x4 Modelview
    {
        get => RenderContext.ModelView;
        set => RenderContext.ModelView = value;
    }

    public static Matrix4x4 ProjectionMatrix => RenderContext.Projection;

    public static void LoadIdentity() => RenderContext.ModelView = Matrix4x4.Identity;
    public static void MultMatrix(Matrix4x4 m) => RenderContext.ModelView = m * RenderContext.ModelView;
    public static void LoadProjectionMatrix(Matrix4x4 m) => RenderContext.Projection = m;

    /// <summary>Pixel projection of the active target: left 0, right W, bottom H, top 0 (origin top left, y down); model-view identity.</summary>
    public static void LoadPixelMatrix()
    {
        var (w, h) = RenderContext.TargetSize;
        LoadPixelMatrix(0, w, h, 0);
    }

    public static void LoadPixelMatrix(float left, float right, float bottom, float top)
    {
        RenderContext.Projection = Projection.Orthographic(left, right, bottom, top, -1, 1);
        RenderContext.ModelView = Matrix4x4.Identity;
    }

    /// <summary>The unit square (0..1 on both axes, y up) fills the target.</summary>
    public static void LoadOrtho()
    {
        RenderContext.Projection = Projection.Orthographic(0, 1, 0, 1, -1, 1);
        RenderContext.ModelView = Matrix4x4.Identity;
    }

    /// <summary>Swaps which faces are culled, for everything drawn while set (mirrored views).</summary>
    public static bool InvertCulling
    {
        get => RenderContext.InvertCulling;
        set => RenderContext.InvertCulling = value;
    }

    /// <summary>Clears the active target.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor) =>
        GraphicsDevice.Current.Clear(clearColor, clearDepth, backgroundColor);

    public static void Viewport(RectInt pixels) => GraphicsDevice.Current.SetViewport(pixels);

    public static void Begin(PrimitiveMode mode) => Buffer.Begin(mode);
    public static void TexCoord2(float u, float v) => Buffer.TexCoord = new Vector2(u, v);
    public static void TexCoord(Vector3 uv) => Buffer.TexCoord = new Vector2(uv.X, uv.Y);
    public static void Color(Color color) => Buffer.Color = color;
    public static void Vertex3(float x, float y, float z) => Buffer.Add(new Vector3(x, y, z));
    public static void Vertex(Vector3 position) => Buffer.Add(position);

    /// <summary>Draws what was given since Begin: strips and quads become triangle lists with the same facing.</summary>
    public static void End() => Buffer.End();
}

/// <summary>Collects one Begin/End primitive and turns it into an indexed triangle list.</summary>
sealed class ImmediateBuffer
{
    Vertex[] _vertices = new Vertex[256];
    ushort[] _indices = new ushort[768];
    int _count;
    PrimitiveMode _mode;
    bool _open;
    public Vector2 TexCoord;
    public Color32 Color = new(255, 255, 255, 255);

    public void Begin(PrimitiveMode mode)
    {
        if (_open) throw new InvalidOperationException("GL.Begin inside Begin/End");
        _open = true;
        _mode = mode;
        _count = 0;
    }

    public void Add(Vector3 position)
    {
        if (!_open) throw new InvalidOperationException("GL vertex outside Begin/End");
        if (_count == Mesh.MaxVertices) throw new InvalidOperationException($"more than {Mesh.MaxVertices} vertices in one Begin/End");
        if (_count == _vertices.Length) Array.Resize(ref _vertices, _count * 2);
        _vertices[_count++] = new Vertex(position, TexCoord, Color);
    }

    public void End()
    {
        if (!_open) throw new InvalidOperationException("GL.End without Begin");
        _open = false;
        int n = 0;
        switch (_mode)
        {
            case PrimitiveMode.Triangles:
                for (int i = 0; i + 2 < _count; i += 3) n = Triangle(n, i, i + 1, i + 2);
                break;
            case PrimitiveMode.TriangleStrip:
                // Odd triangles are reversed, as GL does, so the whole strip faces one way.
                for (int i = 0; i + 2 < _count; i++)
                    n = i % 2 == 0 ? Triangle(n, i, i + 1, i + 2) : Triangle(n, i + 1, i, i + 2);
                break;
            case PrimitiveMode.Quads:
                for (int i = 0; i + 3 < _count; i += 4) n = Triangle(Triangle(n, i, i + 1, i + 2), i + 2, i + 3, i);
                break;
        }
        RenderContext.DrawTriangles(_vertices.AsSpan(0, _count), _indices.AsSpan(0, n), Matrix4x4.Identity);
    }

    int Triangle(int n, int a, int b, int c)
    {
        if (n + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[n] = (ushort)a; _indices[n + 1] = (ushort)b; _indices[n + 2] = (ushort)c;
        return n + 3;
    }
}
