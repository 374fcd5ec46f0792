using Pinwheel.Particles;
using Pinwheel.Rendering;

namespace Pinwheel.Lua;

public static partial class EngineBindings
{
    /// <summary>
    /// Materials and property blocks with named properties (by name or by id from <c>ShaderPropertyIds.Get</c>),
    /// shaders by name, textures, render textures, cameras with their screen, viewport and world conversions and
    /// rays, sprites and sprite renderers, mesh filters, mesh renderers and meshes, sorting layers by name, the
    /// screen's size, and the built-in shaders and textures. Out of reach: the graphics device and immediate
    /// drawing, the process-wide registries content fills (<c>Shader.Register</c>, <c>SortingLayer.Add</c> and
    /// <c>Define</c>), the window (<c>Screen.Install</c>, <c>SetResolution</c>, full screen is read-only), and the
    /// sprite quad's shared index array. The 2D particle emitter belongs here too.
    /// </summary>
    public static LuaBindings AddRendering(this LuaBindings bindings) => bindings
        .Add<Shader>(nameof(Shader.Register))
        .Add(typeof(ShaderPropertyIds))
        .Add<Material>(nameof(Material.SetPass))
        .Add<MaterialPropertyBlock>()
        .Add<Texture>()
        .Add<Texture2D>()
        .Add<RenderTexture>()
        .Add<TextureFormat>()
        .Add<RenderTextureFormat>()
        .Add<TextureWrapMode>()
        .Add<FilterMode>()
        .Add<RectInt>()
        .Add<Ray>()
        .Add<Camera>()
        .Add<CameraClearFlags>()
        .Add<Skybox>()
        .Add<Renderer>()
        .Add<SpriteRenderer>()
        .Add<MeshFilter>()
        .Add<MeshRenderer>()
        .Add<Mesh>()
        .Add<Sprite>(nameof(Sprite.Triangles))
        .Add<SpriteMeshType>()
        .Add(typeof(SortingLayer), nameof(SortingLayer.Add), nameof(SortingLayer.Define))
        .Add(typeof(Screen), nameof(Screen.Install), nameof(Screen.SetResolution), nameof(Screen.FullScreen) + "=")
        .Add(typeof(BuiltinShaders))
        .Add(typeof(BuiltinTextures))
        .Add<BuiltinTexture>()
        .AddParticles();

    /// <summary>The 2D particle emitter with its settings and colour gradients (sparkles and celebrations).</summary>
    public static LuaBindings AddParticles(this LuaBindings bindings) => bindings
        .Add<ParticleEmitter2D>()
        .Add<Particle2DConfig>()
        .Add<Particle2DEmitterType>()
        .Add<ColorGradient>()
        .Add<ColorKey>();
}
