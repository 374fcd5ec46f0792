using System.Numerics;

namespace Pinwheel.Rendering;

/// <summary>
/// The drawing state of the calling thread: active render target, the immediate-mode matrices, the
/// active material pass and the global culling inversion. Every draw of the engine goes through here.
/// </summary>
static class RenderContext
{
    sealed class State
    {
        public RenderTexture? Active;
        public Matrix4x4 Projection = Matrix4x4.Identity, ModelView = Matrix4x4.Identity;
        public readonly Stack<(Matrix4x4 Projection, Matrix4x4 ModelView)> Stack = new();
        public bool InvertCulling;
        public CompiledShader? PassShader;
        public readonly HashSet<Shader> ReportedShaders = new(ReferenceEqualityComparer.Instance);
    }

    [ThreadStatic] static State? _state;
    static State S => _state ??= new State();

    static IGraphicsDevice Device => GraphicsDevice.Current;

    /// <summary>Forgets everything bound to the thread's previous device.</summary>
    public static void Reset()
    {
        _state = null;
        BuiltinTextures.Reset();
    }

    public static RenderTexture? ActiveTexture => S.Active;

    public static void SetActiveTexture(RenderTexture? texture)
    {
        var s = S;
        if (s.Active == texture) return;
        s.Active?.GenerateMipmapsIfWanted();
        s.Active = texture;
        Device.SetRenderTarget(texture?.GetDeviceTarget() ?? default);
    }

    public static (int Width, int Height) TargetSize =>
        S.Active is { } t ? (t.Width, t.Height) : (Device.BackBufferWidth, Device.BackBufferHeight);

    public static void ReadActiveTarget(RectInt rect, Span<byte> rgba)
    {
        var (w, h) = TargetSize;
        if (rect.X < 0 || rect.Y < 0 || rect.XMax > w || rect.YMax > h)
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} lies outside the {w}x{h} render target");
        Device.ReadPixels(rect, rgba);
    }

    public static ref Matrix4x4 Projection => ref S.Projection;
    public static ref Matrix4x4 ModelView => ref S.ModelView;

    public static void PushMatrices() => S.Stack.Push((S.Projection, S.ModelView));

    public static void PopMatrices()
    {
        if (S.Stack.Count == 0) throw new InvalidOperationException("matrix stack underflow: PopMatrix without PushMatrix");
        (S.Projection, S.ModelView) = S.Stack.Pop();
    }

    public static bool InvertCulling
    {
        get => S.InvertCulling;
        set => S.InvertCulling = value;
    }

    /// <summary>Makes the material (with optional per-renderer overrides) the active pass: program, values, state.</summary>
    public static void SetPass(Material material, MaterialPropertyBlock? block)
    {
        var device = Device;
        // State first: a backend may flush its own work (and unbind programs) when blending changes.
        device.SetRenderState(material.ResolveState(block, S.InvertCulling));
        var compiled = material.Shader.Bind(device);
        material.Upload(compiled, block);
        S.PassShader = compiled;
    }

    /// <summary>
    /// <see cref="SetPass"/> for materials that come with content: a shader that does not compile is reported
    /// once and its draws are skipped, so the frame goes on.
    /// </summary>
    public static bool TrySetPass(Material material, MaterialPropertyBlock? block)
    {
        try
        {
            SetPass(material, block);
            return true;
        }
        catch (ShaderCompileException e)
        {
            if (S.ReportedShaders.Add(material.Shader)) Log.Error("RENDER", $"{e.Message}; material '{material.Name}' draws nothing");
            return false;
        }
    }

    static CompiledShader RequirePass() =>
        S.PassShader ?? throw new InvalidOperationException("no active material pass: call Material.SetPass(0) before drawing");

    /// <summary>Draws triangles with the active pass, the model matrix and the current matrices.</summary>
    public static void DrawTriangles(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices, in Matrix4x4 model)
    {
        if (indices.IsEmpty) return;
        var shader = RequirePass();
        shader.SetMatrices(model, S.ModelView, S.Projection);
        Device.DrawTriangles(vertices, indices);
    }

    /// <summary>Draws quads (four vertices each, at most <see cref="QuadIndices.MaxQuads"/>) with the active pass and the current matrices.</summary>
    public static void DrawQuads(ReadOnlySpan<QuadVertex> vertices, in Matrix4x4 model)
    {
        if (vertices.Length < 4) return;
        var shader = RequirePass();
        shader.SetMatrices(model, S.ModelView, S.Projection);
        Device.DrawQuads(vertices);
    }

    public static void DrawMesh(Mesh mesh, int subMesh, in Matrix4x4 model)
    {
        RequirePass();
        var deviceMesh = mesh.GetDeviceMesh();
        var (first, count) = mesh.SubMeshRange(subMesh);
        DrawDeviceMesh(deviceMesh, first, count, model);
    }

    /// <summary>Draws triangles already held by the device with the active pass and the current matrices.</summary>
    public static void DrawDeviceMesh(DeviceMesh mesh, int firstIndex, int indexCount, in Matrix4x4 model)
    {
        var shader = RequirePass();
        if (indexCount == 0) return;
        shader.SetMatrices(model, S.ModelView, S.Projection);
        Device.DrawMesh(mesh, firstIndex, indexCount);
    }
}
