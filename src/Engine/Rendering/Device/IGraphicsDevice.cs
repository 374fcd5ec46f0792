using System.Numerics;

namespace Pinwheel.Rendering;

/// <summary>A texture living on the device.</summary>
public readonly record struct DeviceTexture(uint Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>An off-screen target on the device: a colour texture and an optional depth buffer.</summary>
public readonly record struct DeviceRenderTarget(uint Id, DeviceTexture Color, int Width, int Height)
{
    public bool IsValid => Id != 0;
}

/// <summary>A compiled shader program on the device.</summary>
public readonly record struct DeviceShader(uint Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>A vertex and index buffer pair on the device, for meshes drawn many times.</summary>
public readonly record struct DeviceMesh(uint Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>
/// The device-level contract between the engine's rendering API and a backend.
/// Conventions: pixel data is RGBA bytes with the bottom row first; texture coordinate (0, 0) is the
/// bottom-left corner; render targets and the back buffer are addressed with y up; front faces are
/// clockwise as seen in the target. All calls come from one thread (the one that created the device).
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    /// <summary>False for a device that keeps data but draws nothing.</summary>
    bool DrawsPixels { get; }

    int BackBufferWidth { get; }
    int BackBufferHeight { get; }

    DeviceTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, TextureSampling sampling, bool mipmaps);
    /// <returns>The texture to use from now on (a new one when the size changed).</returns>
    DeviceTexture UpdateTexture(DeviceTexture texture, int width, int height, ReadOnlySpan<byte> rgba, TextureSampling sampling, bool mipmaps);
    void SetSampling(DeviceTexture texture, TextureSampling sampling, bool hasMipmaps);
    void GenerateMipmaps(DeviceTexture texture, int width, int height);
    void DestroyTexture(DeviceTexture texture);

    DeviceRenderTarget CreateRenderTarget(int width, int height, int depthBits, RenderTextureFormat format,
        TextureSampling sampling, bool mipmaps);
    void DestroyRenderTarget(DeviceRenderTarget target);

    /// <summary>Selects the target of the following draws and clears (default: the back buffer); resets the viewport to all of it.</summary>
    void SetRenderTarget(DeviceRenderTarget target);
    void SetViewport(RectInt viewport);
    void Clear(bool color, bool depth, Color clearColor);

    /// <summary>Reads pixels of the current target into RGBA bytes, bottom row first.</summary>
    void ReadPixels(RectInt rect, Span<byte> rgba);

    /// <returns>The program, or an invalid one with the compiler's message in <paramref name="error"/>.</returns>
    DeviceShader CompileShader(string vertexSource, string fragmentSource, out string? error);
    /// <returns>The uniform's location, or -1 when the program does not use it.</returns>
    int GetUniformLocation(DeviceShader shader, string name);
    void DestroyShader(DeviceShader shader);

    void UseShader(DeviceShader shader);
    void SetUniform(int location, float value);
    void SetUniform(int location, int value);
    void SetUniform(int location, Vector4 value);
    void SetUniform(int location, in Matrix4x4 value);
    void SetTexture(int location, int unit, DeviceTexture texture);
    void SetRenderState(in RenderState state);

    /// <summary>Draws an indexed triangle list from memory (for batches and immediate drawing).</summary>
    void DrawTriangles(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices);

    /// <summary>
    /// Draws quads from memory, four vertices each (at most <see cref="QuadIndices.MaxQuads"/>), as triangles 0-1-2
    /// and 2-3-0 with indices the device holds itself: only the vertices travel.
    /// </summary>
    void DrawQuads(ReadOnlySpan<QuadVertex> vertices);

    DeviceMesh CreateMesh();
    void UpdateMesh(DeviceMesh mesh, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices);
    /// <summary>Fills the mesh with quads indexed as <see cref="DrawQuads"/> does (six indices a quad).</summary>
    void UpdateMesh(DeviceMesh mesh, ReadOnlySpan<QuadVertex> quadVertices);
    void DrawMesh(DeviceMesh mesh, int firstIndex, int indexCount);
    void DestroyMesh(DeviceMesh mesh);
}
