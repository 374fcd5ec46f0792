using System.Numerics;

namespace Pinwheel.Rendering;

/// <summary>
/// A content shader: GLSL plus the header that says which properties drive blending and culling.
/// Compiled on first use on the device of the drawing thread.
/// </summary>
public sealed class Shader : EngineObject
{
    static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    readonly Dictionary<int, ShaderProperty> _byId;
    readonly Dictionary<IGraphicsDevice, CompiledShader> _compiled = new(ReferenceEqualityComparer.Instance);
    CompiledShader? _last;

    public Shader(string name, ShaderSource source)
    {
        Name = name;
        Source = source;
        _byId = source.Properties.ToDictionary(p => p.Id);
    }

    /// <exception cref="FormatException">The header cannot be read.</exception>
    public static Shader FromSource(string name, string text) => new(name, ShaderSource.Parse(text));

    public ShaderSource Source { get; }
    public IReadOnlyList<ShaderProperty> Properties => Source.Properties;
    /// <summary>Why the GLSL did not compile, once a draw tried; null while it compiles (or has not been tried).</summary>
    public string? CompileError { get; private set; }

    public bool HasProperty(string name) => _byId.ContainsKey(ShaderPropertyIds.Get(name));
    public bool HasProperty(int id) => _byId.ContainsKey(id);
    internal ShaderProperty? FindProperty(int id) => _byId.GetValueOrDefault(id);

    /// <summary>Makes the shader findable by name (content loaders register what they load).</summary>
    public static void Register(Shader shader)
    {
        lock (Registry) Registry[shader.Name] = shader;
    }

    /// <summary>
    /// A registered or built-in shader, or one of the calling thread's engine's built-in resources by its path
    /// ("Shaders/Paint", loaded on the first ask; loaded shaders register by their file name only), or null.
    /// </summary>
    public static Shader? Find(string name)
    {
        lock (Registry)
            if (Registry.TryGetValue(name, out var shader)) return shader;
        return BuiltinShaders.Find(name) ?? Pinwheel.Engine.Current?.GetSystem<Content.ContentLibrary>()?.Builtins?.Load<Shader>(name);
    }

    /// <summary>Compiles for the device if needed (once per device) and makes the program current.</summary>
    /// <exception cref="ShaderCompileException">The GLSL does not compile or link.</exception>
    internal CompiledShader Bind(IGraphicsDevice device)
    {
        ThrowIfDestroyed();
        var compiled = _last;
        if (compiled == null || compiled.Device != device)
        {
            lock (_compiled)
            {
                if (!_compiled.TryGetValue(device, out compiled))
                {
                    // A shader that failed once fails again at once, without recompiling every frame.
                    if (CompileError != null) throw new ShaderCompileException(CompileError);
                    try { compiled = CompiledShader.Compile(this, device); }
                    catch (ShaderCompileException e) { CompileError = e.Message; throw; }
                    _compiled[device] = compiled;
                }
            }
            _last = compiled;
        }
        device.UseShader(compiled.Program);
        return compiled;
    }

    /// <summary>Frees the programs; destroy shaders on the GL thread.</summary>
    protected internal override void DestroyNow()
    {
        lock (Registry)
            if (Registry.TryGetValue(Name, out var registered) && registered == this) Registry.Remove(Name);
        lock (_compiled)
        {
            foreach (var c in _compiled.Values) c.Device.DestroyShader(c.Program);
            _compiled.Clear();
        }
        _last = null;
        base.DestroyNow();
    }

    public override string ToString() => $"Shader '{Name}'";
}

/// <summary>A shader's program on one device, with the uniform locations of its properties.</summary>
sealed class CompiledShader
{
    public required IGraphicsDevice Device { get; init; }
    public required DeviceShader Program { get; init; }
    /// <summary>Locations in the order of the shader's properties; -1 for ones the GLSL optimised away.</summary>
    public required int[] Locations { get; init; }
    int _mvp, _model, _view, _projection;

    public static CompiledShader Compile(Shader shader, IGraphicsDevice device)
    {
        var program = device.CompileShader(shader.Source.VertexCode, shader.Source.FragmentCode, out var error);
        if (!program.IsValid) throw new ShaderCompileException($"shader '{shader.Name}' does not compile: {error}");
        return new CompiledShader
        {
            Device = device, Program = program,
            Locations = shader.Properties.Select(p => device.GetUniformLocation(program, p.Name)).ToArray(),
            _mvp = device.GetUniformLocation(program, "mvp"),
            _model = device.GetUniformLocation(program, "matModel"),
            _view = device.GetUniformLocation(program, "matView"),
            _projection = device.GetUniformLocation(program, "matProjection"),
        };
    }

    public void SetMatrices(in Matrix4x4 model, in Matrix4x4 view, in Matrix4x4 projection)
    {
        if (_mvp >= 0) Device.SetUniform(_mvp, model * view * projection);
        if (_model >= 0) Device.SetUniform(_model, model);
        if (_view >= 0) Device.SetUniform(_view, view);
        if (_projection >= 0) Device.SetUniform(_projection, projection);
    }
}

public sealed class ShaderCompileException(string message) : Exception(message);
