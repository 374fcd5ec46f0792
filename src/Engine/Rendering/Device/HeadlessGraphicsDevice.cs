/*
 * Stands in for a GPU by handing out ids and keeping a byte array per render target.
 * SetRenderTarget picks the target that Clear and ReadPixels then work on, so it must come before
 * them. Uploads, state changes and draws have empty bodies, so a read-back shows only the last
 * colour clear, or zeros before one. GraphicsDevice.Current creates this device on a thread where
 * none is installed.
 */
using System.Numerics;

namespace Pinwheel.Rendering;

/// <summary>
/// A device without a window or GL, for logic tests and tools: resources get ids and render targets keep
/// pixels that clears fill and read-backs return; draws are skipped.
/// </summary>
public sealed class HeadlessGraphicsDevice : IGraphicsDevice
{
    /// <summary>
    /// Keyed by target id, four bytes a pixel whatever format was asked for. The back buffer has no
    /// entry, so clears there do nothing and reads give zeros.
    /// </summary>
    readonly Dictionary<uint, byte[]> _targetPixels = new();
    readonly Dictionary<uint, (int Width, int Height)> _targetSizes = new();
    /// <summary>
    /// One counter serves all kinds of resource. It starts at 1 because id 0 marks an invalid
    /// handle and, as a render target, the back buffer.
    /// </summary>
    uint _nextId = 1;
    uint _currentTarget;

    public HeadlessGraphicsDevice(int backBufferWidth = 1280, int backBufferHeight = 720)
    {
        BackBufferWidth = backBufferWidth;
        BackBufferHeight = backBufferHeight;
    }

    public bool DrawsPixels => false;
    public int BackBufferWidth { get; set; }
    public int BackBufferHeight { get; set; }

    public DeviceTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, TextureSampling sampling, bool mipmaps) => new(_nextId++);
    /// <summary>
    /// Returns the same handle even when the size changes, as there is no storage to replace.
    /// </summary>
    public DeviceTexture UpdateTexture(DeviceTexture texture, int width, int height, ReadOnlySpan<byte> rgba, TextureSampling sampling, bool mipmaps) => texture;
    public void SetSampling(DeviceTexture texture, TextureSampling sampling, bool hasMipmaps) { }
    public void GenerateMipmaps(DeviceTexture texture, int width, int height) { }
    public void DestroyTexture(DeviceTexture texture) { }

    public DeviceRenderTarget CreateRenderTarget(int width, int height, int depthBits, RenderTextureFormat format,
        TextureSampling sampling, bool mipmaps)
    {
        // Uses up two ids, one for the target and one for its colour texture: on a new device,
        // target 1 and texture 2.
        var target = new DeviceRenderTarget(_nextId++, new DeviceTexture(_nextId++), width, height);
        _targetPixels[target.Id] = new byte[width * height * 4];
        _targetSizes[target.Id] = (width, height);
        return target;
    }

    public void DestroyRenderTarget(DeviceRenderTarget target)
    {
        _targetPixels.Remove(target.Id);
        _targetSizes.Remove(target.Id);
        // Falls back to the back buffer, so the device does not keep a destroyed target selected.
        if (_currentTarget == target.Id) _currentTarget = 0;
    }

    public void SetRenderTarget(DeviceRenderTarget target) => _currentTarget = target.Id;
    public void SetViewport(RectInt viewport) { }

    public void Clear(bool color, bool depth, Color clearColor)
    {
        // Depth is not stored, so a depth-only clear has nothing to do. A colour clear fills the
        // whole target, since SetViewport records nothing.
        if (!color || !_targetPixels.TryGetValue(_currentTarget, out var pixels)) return;
        Color32 c = clearColor;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = c.R; pixels[i + 1] = c.G; pixels[i + 2] = c.B; pixels[i + 3] = c.A;
        }
    }

    public void ReadPixels(RectInt rect, Span<byte> rgba)
    {
        // Zeroing first defines the result for the pixels skipped below: those outside the target,
        // or all of them when the back buffer is selected.
        rgba.Clear();
        if (!_targetPixels.TryGetValue(_currentTarget, out var pixels)) return;
        int width = _targetSizes[_currentTarget].Width, height = _targetSizes[_currentTarget].Height;
        for (int y = 0; y < rect.Height; y++)
        {
            int sy = rect.Y + y;
            if (sy < 0 || sy >= height) continue;
            for (int x = 0; x < rect.Width; x++)
            {
                int sx = rect.X + x;
                if (sx < 0 || sx >= width) continue;
                // Rows are packed by the target's width in the source and by the rectangle's width
                // in the result. With a target 4 wide and a rectangle at (1, 2), the first pixel
                // comes from byte (2 * 4 + 1) * 4 = 36 and goes to byte 0. The span must hold
                // Width * Height * 4 bytes, or Slice throws.
                pixels.AsSpan((sy * width + sx) * 4, 4).CopyTo(rgba.Slice((y * rect.Width + x) * 4, 4));
            }
        }
    }

    public DeviceShader CompileShader(string vertexSource, string fragmentSource, out string? error)
    {
        // The sources are not looked at, so compiling succeeds for any text and shader errors do
        // not show up on this device.
        error = null;
        return new DeviceShader(_nextId++);
    }

    // Every uniform is "used", so materials behave the same with and without GL.
    public int GetUniformLocation(DeviceShader shader, string name) => 0;
    public void DestroyShader(DeviceShader shader) { }
    public void UseShader(DeviceShader shader) { }
    public void SetUniform(int location, float value) { }
    public void SetUniform(int location, int value) { }
    public void SetUniform(int location, Vector4 value) { }
    public void SetUniform(int location, in Matrix4x4 value) { }
    public void SetTexture(int location, int unit, DeviceTexture texture) { }
    public void SetRenderState(in RenderState state) { }
    public void DrawTriangles(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices) { }
    public void DrawQuads(ReadOnlySpan<QuadVertex> vertices) { }
    public DeviceMesh CreateMesh() => new(_nextId++);
    public void UpdateMesh(DeviceMesh mesh, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices) { }
    public void UpdateMesh(DeviceMesh mesh, ReadOnlySpan<QuadVertex> quadVertices) { }
    public void DrawMesh(DeviceMesh mesh, int firstIndex, int indexCount) { }
    public void DestroyMesh(DeviceMesh mesh) { }
    /// <summary>
    /// Nothing to release: the pixels are managed arrays, left to the garbage collector.
    /// </summary>
    public void Dispose() { }
}
