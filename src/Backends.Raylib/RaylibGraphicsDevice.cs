/*
 * Turns the engine's drawing calls into GL work through rlgl and GlNative. A frame normally picks
 * a target, clears it, sets shader, uniforms and render state, and then draws; streamed draws fill
 * the next vertex array of a ring, while meshes keep one of their own, and both end in Draw. Depth
 * clears are only noted by Clear and carried out by ClearPendingDepth when depth is first used.
 * The last render state is cached, so blending, culling and depth settings must not be changed
 * behind this class's back. Quad arrays all share one index buffer, which the device owns.
 */
using System.Numerics;
using Pinwheel.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pinwheel.Backends.Raylib;

/// <summary>
/// The engine's device on raylib's GL 3.3 path. It draws through its own vertex arrays, not raylib's
/// batch, so no draw is ever reordered; front faces are clockwise (glFrontFace(CW)), matching the engine.
/// Every call must come from the thread that opened the window.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice
{
    /// <summary>
    /// Number of vertex arrays in each ring. With 4, the fifth streamed draw writes to the first
    /// array again.
    /// </summary>
    const int StreamRing = 4;

    sealed class VertexArray
    {
        public uint Vao, Vbo, Ebo;
        /// <summary>
        /// Counted in vertices and indices, not bytes. Only Fill uses them; quad arrays get storage
        /// of the exact size at every fill.
        /// </summary>
        public int VertexCapacity, IndexCapacity;
        // Quads use the light vertex and the device's shared quad indices (Ebo is then not this array's own).
        public bool Quads;
    }

    /// <summary>
    /// Taken during construction, so the device must be constructed on the thread that owns the GL
    /// context.
    /// </summary>
    readonly int _ownerThread = Environment.CurrentManagedThreadId;
    readonly VertexArray[] _stream = new VertexArray[StreamRing];
    readonly VertexArray[] _quadStream = new VertexArray[StreamRing];
    int _nextStream, _nextQuadStream;
    // Indices of QuadIndices.MaxQuads quads, made once and bound into every quad vertex array.
    uint _quadIndices;
    readonly Dictionary<uint, VertexArray> _meshes = new();
    /// <summary>
    /// Size and mipmap flag of each live texture, render target colours included. UpdateTexture
    /// compares against them to decide whether it can write in place.
    /// </summary>
    readonly Dictionary<uint, (int Width, int Height, bool Mipmaps)> _textures = new();
    /// <summary>
    /// Starts at 1 and only counts up, so no mesh gets id 0.
    /// </summary>
    uint _nextMeshId = 1;
    /// <summary>
    /// The target draws go to now; the default value stands for the window. CreateRenderTarget
    /// binds it again after its own work.
    /// </summary>
    DeviceRenderTarget _target;
    /// <summary>
    /// The state last sent to GL, or null before the first one, which makes the first
    /// SetRenderState go through in full.
    /// </summary>
    RenderState? _state;
    bool _disposed;

    internal RaylibGraphicsDevice()
    {
        // Needs a current GL context, so the window must be open by now. The ring entries below
        // are empty shells whose GL objects are made at their first fill.
        GlNative.FrontFace(GlNative.CW);
        for (int i = 0; i < StreamRing; i++)
        {
            _stream[i] = new VertexArray();
            _quadStream[i] = new VertexArray { Quads = true };
        }
    }

    public bool DrawsPixels => true;
    public int BackBufferWidth => RL.GetRenderWidth();
    public int BackBufferHeight => RL.GetRenderHeight();

    void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _ownerThread)
            throw new InvalidOperationException("GL calls must come from the thread that opened the window; post the work to that thread");
        if (_disposed) throw new ObjectDisposedException(nameof(RaylibGraphicsDevice), "the window was closed");
    }

    // ---- textures

    public DeviceTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, TextureSampling sampling, bool mipmaps)
    {
        CheckThread();
        uint id;
        // An empty span pins to a null pointer, for which GL reserves the storage and leaves the
        // contents undefined.
        fixed (byte* p = rgba) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException($"the GL driver refused a {width}x{height} texture");
        _textures[id] = (width, height, mipmaps);
        var texture = new DeviceTexture(id);
        if (mipmaps) GenerateMipmaps(texture, width, height);
        SetSampling(texture, sampling, mipmaps);
        return texture;
    }

    public DeviceTexture UpdateTexture(DeviceTexture texture, int width, int height, ReadOnlySpan<byte> rgba, TextureSampling sampling, bool mipmaps)
    {
        CheckThread();
        // Writing in place keeps the id and the sampling settings. A change of size or mipmap flag
        // makes a new texture, so the caller must go on with the returned handle and not the one
        // passed in. An id that is not recorded, such as that of an empty handle, also ends in a
        // fresh texture.
        if (!_textures.TryGetValue(texture.Id, out var info) || info.Width != width || info.Height != height || info.Mipmaps != mipmaps)
        {
            DestroyTexture(texture);
            return CreateTexture(width, height, rgba, sampling, mipmaps);
        }
        fixed (byte* p = rgba) Rlgl.UpdateTexture(texture.Id, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, p);
        if (mipmaps) GenerateMipmaps(texture, width, height);
        return texture;
    }

    /// <summary>
    /// A mipmap filter on a texture without its mipmap levels makes it incomplete in GL, so
    /// hasMipmaps must tell what the texture really has. Only the minifying filter can use levels:
    /// Point takes the nearest texel of the nearest level, Trilinear blends two levels, and the
    /// remaining case filters linearly within the nearest level.
    /// </summary>
    public void SetSampling(DeviceTexture texture, TextureSampling sampling, bool hasMipmaps)
    {
        CheckThread();
        int wrap = sampling.Wrap switch
        {
            TextureWrapMode.Repeat => Rlgl.TEXTURE_WRAP_REPEAT,
            TextureWrapMode.Mirror => Rlgl.TEXTURE_WRAP_MIRROR_REPEAT,
            _ => Rlgl.TEXTURE_WRAP_CLAMP,
        };
        (int min, int mag) = sampling.Filter switch
        {
            FilterMode.Point => (hasMipmaps ? Rlgl.TEXTURE_FILTER_MIP_NEAREST : Rlgl.TEXTURE_FILTER_NEAREST, Rlgl.TEXTURE_FILTER_NEAREST),
            FilterMode.Trilinear => (hasMipmaps ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR, Rlgl.TEXTURE_FILTER_LINEAR),
            _ => (hasMipmaps ? Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR, Rlgl.TEXTURE_FILTER_LINEAR),
        };
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_WRAP_T, wrap);
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MAG_FILTER, mag);
    }

    public void GenerateMipmaps(DeviceTexture texture, int width, int height)
    {
        CheckThread();
        // Receives the number of levels from raylib, which is not needed here.
        int levels = 1;
        Rlgl.GenTextureMipmaps(texture.Id, width, height, PixelFormat.UncompressedR8G8B8A8, &levels);
    }

    public void DestroyTexture(DeviceTexture texture)
    {
        CheckThread();
        if (!texture.IsValid) return;
        Rlgl.UnloadTexture(texture.Id);
        _textures.Remove(texture.Id);
    }

    // ---- render targets

    public DeviceRenderTarget CreateRenderTarget(int width, int height, int depthBits, RenderTextureFormat format,
        TextureSampling sampling, bool mipmaps)
    {
        CheckThread();
        // RGB565 is the one format with its own storage; every other value gets 8 bits per channel
        // with alpha.
        var pixelFormat = format == RenderTextureFormat.RGB565 ? PixelFormat.UncompressedR5G6B5 : PixelFormat.UncompressedR8G8B8A8;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) throw new InvalidOperationException("the GL driver refused a framebuffer");
        uint color = Rlgl.LoadTexture(null, width, height, pixelFormat, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // Any positive bit count gives the same depth renderbuffer. Its id is not kept, because
        // raylib deletes the attached depth buffer together with the framebuffer.
        if (depthBits > 0)
        {
            uint depth = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadTexture(color);
            Rlgl.UnloadFramebuffer(fbo);
            throw new InvalidOperationException($"a {width}x{height} {format} render target is not supported by the GL driver");
        }
        // FramebufferAttach leaves the framebuffer bound; go back to the current one.
        Bind(_target);
        _textures[color] = (width, height, mipmaps);
        var texture = new DeviceTexture(color);
        if (mipmaps) GenerateMipmaps(texture, width, height);
        SetSampling(texture, sampling, mipmaps);
        return new DeviceRenderTarget(fbo, texture, width, height);
    }

    public void DestroyRenderTarget(DeviceRenderTarget target)
    {
        CheckThread();
        if (!target.IsValid) return;
        // Destroying the current target first sends drawing back to the window, so that no later
        // call binds a deleted framebuffer.
        if (_target.Id == target.Id) SetRenderTarget(default);
        // GL may hand the same id to a later framebuffer, which would otherwise inherit this
        // pending clear.
        _depthClearPending.Remove(target.Id);
        DestroyTexture(target.Color);
        Rlgl.UnloadFramebuffer(target.Id);
    }

    public void SetRenderTarget(DeviceRenderTarget target)
    {
        CheckThread();
        _target = target;
        Bind(target);
    }

    /// <summary>
    /// Binding also resets the viewport to the full target, so a viewport given to SetViewport does
    /// not survive a target switch or a CreateRenderTarget call. Set it again afterwards.
    /// </summary>
    void Bind(DeviceRenderTarget target)
    {
        if (target.IsValid)
        {
            Rlgl.EnableFramebuffer(target.Id);
            Rlgl.Viewport(0, 0, target.Width, target.Height);
        }
        else
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, BackBufferWidth, BackBufferHeight);
        }
    }

    public void SetViewport(RectInt viewport)
    {
        CheckThread();
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
    }

    /// <summary>
    /// Colour is cleared at once, over the whole target and not just the viewport. A depth clear is
    /// noted under the current target's id, so clearing twice before a depth draw costs one clear
    /// on the device.
    /// </summary>
    public void Clear(bool color, bool depth, Pinwheel.Color clearColor)
    {
        CheckThread();
        if (color)
        {
            GlNative.ClearColor(clearColor.R, clearColor.G, clearColor.B, clearColor.A);
            GlNative.Clear(GlNative.ColorBufferBit);
        }
        // Clearing depth costs as much fill as clearing colour, and 2D scenes never use it: it is done when
        // a draw into this target first tests or writes depth, which gives the same picture.
        if (depth) _depthClearPending.Add(_target.Id);
    }

    // Targets (0: the window) whose depth was cleared by the engine but not yet on the device.
    readonly HashSet<uint> _depthClearPending = new();
    // Depth test and write as last set on GL.
    bool _depthTestOn, _depthWriteOn;

    /// <summary>
    /// Runs before each draw and each state change. The note is removed only when the draw uses
    /// depth; a 2D draw leaves it for a later one. It clears the bound framebuffer, so the id
    /// looked up must be that of the current target.
    /// </summary>
    void ClearPendingDepth(bool usesDepth)
    {
        if (_depthClearPending.Count == 0 || !usesDepth || !_depthClearPending.Remove(_target.Id)) return;
        // A clear obeys the depth write mask.
        Rlgl.EnableDepthMask();
        GlNative.ClearDepth(1.0);
        GlNative.Clear(GlNative.DepthBufferBit);
        // Puts back the mask as last set, since the cached render state would otherwise no longer
        // match GL.
        if (!_depthWriteOn) Rlgl.DisableDepthMask();
    }

    public void ReadPixels(RectInt rect, Span<byte> rgba)
    {
        CheckThread();
        // A 2x3 rectangle needs 24 bytes. GL counts from the lower left, so the first row in the
        // buffer is the bottom one.
        if (rgba.Length < rect.Width * rect.Height * 4) throw new ArgumentException("pixel buffer too small");
        GlNative.PixelStore(GlNative.PackAlignment, 1);
        fixed (byte* p = rgba) GlNative.ReadPixels(rect.X, rect.Y, rect.Width, rect.Height, GlNative.Rgba, GlNative.UnsignedByte, p);
    }

    // ---- shaders

    public DeviceShader CompileShader(string vertexSource, string fragmentSource, out string? error)
    {
        CheckThread();
        // A failed build does not throw: the handle carries id 0 and error holds the reason.
        return new DeviceShader(GlNative.BuildProgram(vertexSource, fragmentSource, out error));
    }

    public int GetUniformLocation(DeviceShader shader, string name)
    {
        CheckThread();
        // GL wants a zero-terminated name. It answers -1 for a uniform the linked program does not
        // use, and setting a uniform at -1 does nothing.
        fixed (byte* p = System.Text.Encoding.ASCII.GetBytes(name + "\0")) return GlNative.GetUniformLocation(shader.Id, p);
    }

    public void DestroyShader(DeviceShader shader)
    {
        CheckThread();
        if (shader.IsValid) GlNative.DeleteProgram(shader.Id);
    }

    public void UseShader(DeviceShader shader) => Rlgl.EnableShader(shader.Id);

    /// <summary>
    /// Uniforms are stored in the program in use, so UseShader must come before any of the setters.
    /// </summary>
    public void SetUniform(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    public void SetUniform(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    public void SetUniform(int location, Vector4 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);

    // Row-vector System.Numerics memory is exactly the column-major array GLSL wants for "m * v";
    // raylib's setter transposes its own layout, so hand it the transpose.
    public void SetUniform(int location, in Matrix4x4 value) => Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(value));

    public void SetTexture(int location, int unit, DeviceTexture texture)
    {
        // The texture is bound to the unit and the sampler uniform gets the unit's number, not the
        // texture's id. Going back to unit 0 keeps later texture uploads, which bind as well, from
        // replacing what this unit holds.
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture.Id);
        Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    public void SetRenderState(in RenderState state)
    {
        // Comes before the comparison because a Clear may have been noted since the same state was
        // last set. It also has to see the old depth write flag, which still describes GL at this
        // point.
        ClearPendingDepth(state.DepthTest || state.DepthWrite);
        if (_state == state) return;
        _state = state;
        Rlgl.SetBlendFactorsSeparate(GlFactor(state.Source), GlFactor(state.Destination),
            GlFactor(state.AlphaSource), GlFactor(state.AlphaDestination), Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        // Raylib applies changed factors only when the mode is set again.
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        switch (state.Cull)
        {
            case CullMode.Off: Rlgl.DisableBackfaceCulling(); break;
            // With clockwise front faces, GL's "back" is the engine's back.
            case CullMode.Back: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(1); break;
            case CullMode.Front: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0); break;
        }
        if (state.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (state.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        (_depthTestOn, _depthWriteOn) = (state.DepthTest, state.DepthWrite);
    }

    /// <summary>
    /// The numbers are GL's own blend constants. A value outside the list counts as One.
    /// </summary>
    static int GlFactor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.DstColor => 0x0306,
        BlendFactor.OneMinusDstColor => 0x0307,
        BlendFactor.SrcAlphaSaturate => 0x0308,
        _ => 1,
    };

    // ---- drawing

    public void DrawTriangles(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        CheckThread();
        if (indices.IsEmpty) return;
        // Needed as well as the call in SetRenderState: a Clear that comes after the state was set
        // would otherwise not reach the device before this draw.
        ClearPendingDepth(_depthTestOn || _depthWriteOn);
        // A ring of buffers, so filling one need not wait for the GPU to finish drawing from the last.
        var buffers = _stream[_nextStream];
        _nextStream = (_nextStream + 1) % StreamRing;
        Fill(buffers, vertices, indices);
        Draw(buffers, 0, indices.Length);
    }

    public void DrawQuads(ReadOnlySpan<QuadVertex> vertices)
    {
        CheckThread();
        // Leftover vertices are ignored: 10 vertices make 2 quads, so 8 are uploaded and 12
        // indices drawn.
        int quads = vertices.Length / 4;
        if (quads == 0) return;
        // The shared index buffer ends at this many quads, and a larger draw would read past it.
        if (quads > QuadIndices.MaxQuads) throw new ArgumentException($"{quads} quads in one draw; at most {QuadIndices.MaxQuads}", nameof(vertices));
        ClearPendingDepth(_depthTestOn || _depthWriteOn);
        var buffers = _quadStream[_nextQuadStream];
        _nextQuadStream = (_nextQuadStream + 1) % StreamRing;
        FillQuads(buffers, vertices[..(quads * 4)]);
        Draw(buffers, 0, quads * 6);
    }

    void Draw(VertexArray buffers, int firstIndex, int indexCount)
    {
        // A vertex without a normal reads the same constant normal in every draw.
        if (buffers.Quads) GlNative.VertexAttrib3(2, QuadVertex.Normal.X, QuadVertex.Normal.Y, QuadVertex.Normal.Z);
        Rlgl.EnableVertexArray(buffers.Vao);
        // The offset counts indices, not bytes: firstIndex 6 starts at the second quad. With a
        // null pointer the indices come from the element buffer recorded in the vertex array.
        Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
        Rlgl.DisableVertexArray();
    }

    public DeviceMesh CreateMesh()
    {
        CheckThread();
        uint id = _nextMeshId++;
        // No GL objects exist until the first UpdateMesh, which also decides whether the mesh
        // holds triangles or quads. A later update may switch it to the other kind.
        _meshes[id] = new VertexArray();
        return new DeviceMesh(id);
    }

    public void UpdateMesh(DeviceMesh mesh, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        CheckThread();
        Fill(_meshes[mesh.Id], vertices, indices);
    }

    public void UpdateMesh(DeviceMesh mesh, ReadOnlySpan<QuadVertex> quadVertices)
    {
        CheckThread();
        if (quadVertices.Length / 4 > QuadIndices.MaxQuads) throw new ArgumentException($"{quadVertices.Length / 4} quads in one mesh; at most {QuadIndices.MaxQuads}", nameof(quadVertices));
        FillQuads(_meshes[mesh.Id], quadVertices);
    }

    public void DrawMesh(DeviceMesh mesh, int firstIndex, int indexCount)
    {
        CheckThread();
        var buffers = _meshes[mesh.Id];
        // A mesh that was never filled has no vertex array and draws nothing. An id that was
        // destroyed or never made throws at the lookup above.
        if (buffers.Vao == 0 || indexCount == 0) return;
        ClearPendingDepth(_depthTestOn || _depthWriteOn);
        Draw(buffers, firstIndex, indexCount);
    }

    public void DestroyMesh(DeviceMesh mesh)
    {
        CheckThread();
        if (_meshes.Remove(mesh.Id, out var buffers)) Release(buffers);
    }

    static void Fill(VertexArray b, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (b.Vao == 0 || b.Quads || vertices.Length > b.VertexCapacity || indices.Length > b.IndexCapacity)
        {
            // Release must see the old Quads flag, since that tells it whether the index buffer is
            // shared. Clearing the flag first would delete the buffer all quad arrays use.
            Release(b);
            b.Quads = false;
            // Grows to at least double, so steadily larger fills rarely reallocate. From empty, 10
            // vertices give room for 64, then 100 give 128, then 300 give 300. Release leaves the
            // capacities alone, so the doubling still starts from the old size.
            b.VertexCapacity = Math.Max(vertices.Length, Math.Max(64, b.VertexCapacity * 2));
            b.IndexCapacity = Math.Max(indices.Length, Math.Max(96, b.IndexCapacity * 2));
            b.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(b.Vao);
            b.Vbo = Rlgl.LoadVertexBuffer(null, b.VertexCapacity * Vertex.SizeInBytes, true);
            // Each call records the array buffer bound at that moment, so the vertex buffer has to
            // be loaded just before, with the vertex array bound.
            Attribute(0, 3, Rlgl.FLOAT, false, Vertex.SizeInBytes, Vertex.PositionOffset);
            Attribute(1, 2, Rlgl.FLOAT, false, Vertex.SizeInBytes, Vertex.TexCoordOffset);
            Attribute(2, 3, Rlgl.FLOAT, false, Vertex.SizeInBytes, Vertex.NormalOffset);
            Attribute(3, 4, Rlgl.UNSIGNED_BYTE, true, Vertex.SizeInBytes, Vertex.ColorOffset);
            b.Ebo = Rlgl.LoadVertexBufferElement(null, b.IndexCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
        fixed (Vertex* v = vertices) Rlgl.UpdateVertexBuffer(b.Vbo, v, vertices.Length * Vertex.SizeInBytes, 0);
        // The element buffer binding is part of the vertex array, so this one is bound during the
        // update to avoid changing another's.
        Rlgl.EnableVertexArray(b.Vao);
        fixed (ushort* i = indices) Rlgl.UpdateVertexBufferElements(b.Ebo, i, indices.Length * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    void FillQuads(VertexArray b, ReadOnlySpan<QuadVertex> vertices)
    {
        if (b.Vao == 0 || !b.Quads)
        {
            // As in Fill, the release comes before the flag changes, so that a former triangle
            // array frees its own index buffer.
            Release(b);
            b.Quads = true;
            b.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(b.Vao);
            b.Vbo = Rlgl.LoadVertexBuffer(null, 0, true);
            Attribute(0, 3, Rlgl.FLOAT, false, QuadVertex.SizeInBytes, QuadVertex.PositionOffset);
            Attribute(1, 2, Rlgl.FLOAT, false, QuadVertex.SizeInBytes, QuadVertex.TexCoordOffset);
            // Slot 2 stays disabled for quads, which is what lets the constant normal set in Draw
            // reach the shader.
            Attribute(3, 4, Rlgl.UNSIGNED_BYTE, true, QuadVertex.SizeInBytes, QuadVertex.ColorOffset);
            // The first quad array creates the shared indices, and loading them also leaves them
            // bound in that array. Later arrays only need the bind.
            if (_quadIndices == 0)
                fixed (ushort* i = QuadIndices.For(QuadIndices.MaxQuads))
                    _quadIndices = Rlgl.LoadVertexBufferElement(i, QuadIndices.MaxQuads * 6 * sizeof(ushort), false);
            else GlNative.BindBuffer(GlNative.ElementArrayBuffer, _quadIndices);
            b.Ebo = _quadIndices;
            Rlgl.DisableVertexArray();
        }
        // New storage for every fill (the driver's orphaning): a draw still reading the old contents never makes it wait.
        GlNative.BindBuffer(GlNative.ArrayBuffer, b.Vbo);
        fixed (QuadVertex* v = vertices) GlNative.BufferData(GlNative.ArrayBuffer, vertices.Length * QuadVertex.SizeInBytes, v, GlNative.StreamDraw);
        GlNative.BindBuffer(GlNative.ArrayBuffer, 0);
    }

    static void Attribute(uint index, int size, int type, bool normalised, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(index, size, type, normalised, stride, offset);
        Rlgl.EnableVertexAttribute(index);
    }

    static void Release(VertexArray b)
    {
        // A zero Vao marks an array that holds no GL objects, so releasing twice is harmless and
        // the next fill builds it anew.
        if (b.Vao == 0) return;
        Rlgl.UnloadVertexBuffer(b.Vbo);
        if (!b.Quads) Rlgl.UnloadVertexBuffer(b.Ebo);
        Rlgl.UnloadVertexArray(b.Vao);
        b.Vao = b.Vbo = b.Ebo = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var b in _stream) Release(b);
        foreach (var b in _quadStream) Release(b);
        foreach (var b in _meshes.Values) Release(b);
        _meshes.Clear();
        // Release skips this buffer for quad arrays, so it is deleted once here, after the arrays
        // that refer to it. The GL context must still exist at this point.
        if (_quadIndices != 0) Rlgl.UnloadVertexBuffer(_quadIndices);
        _disposed = true;
    }
}
