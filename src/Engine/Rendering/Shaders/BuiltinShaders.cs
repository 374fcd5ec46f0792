namespace Pinwheel.Rendering;

/// <summary>The shaders the engine brings; content brings the rest.</summary>
public static class BuiltinShaders
{
    const string VertexInputs = """
        [vertex]
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 tint;
        """;

    const string VertexStage = $$"""
        {{VertexInputs}}
        void main() { uv = vertexTexCoord; tint = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // _Color is the same for the whole draw: folded into the vertex colour once per vertex, not per pixel.
    const string TintedVertexStage = $$"""
        {{VertexInputs}}
        uniform vec4 _Color;
        void main() { uv = vertexTexCoord; tint = vertexColor * _Color; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string TintedFragment = """
        [fragment]
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main() { fragColor = texture(_MainTex, uv) * tint; }
        """;

    const string CopyFragment = """
        [fragment]
        #version 330
        in vec2 uv;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main() { fragColor = texture(_MainTex, uv); }
        """;

    /// <summary>Texture × vertex colour × _Color, alpha-blended, both faces: what sprite renderers use.</summary>
    public static Shader Sprite { get; } = Shader.FromSource("Pinwheel/Sprite", $"""
        blend _BlendSrc _BlendDst
        cull 0
        default _BlendSrc 5
        default _BlendDst 10
        default _Color 1 1 1 1
        {TintedVertexStage}
        {TintedFragment}
        """);

    /// <summary>Like Sprite, with back faces culled by default (_CullMode) and depth tested: for meshes.</summary>
    public static Shader Unlit { get; } = Shader.FromSource("Pinwheel/Unlit", $"""
        blend _BlendSrc _BlendDst
        cull _CullMode
        depth test on
        default _BlendSrc 5
        default _BlendDst 10
        default _CullMode 2
        default _Color 1 1 1 1
        {TintedVertexStage}
        {TintedFragment}
        """);

    /// <summary>Copies _MainTex unchanged (blend one, zero): full-texture copies.</summary>
    public static Shader Blit { get; } = Shader.FromSource("Pinwheel/Blit", $"""
        blend 1 0
        cull 0
        {VertexStage}
        {CopyFragment}
        """);

    public static Shader? Find(string name) => name switch
    {
        "Pinwheel/Sprite" => Sprite,
        "Pinwheel/Unlit" => Unlit,
        "Pinwheel/Blit" => Blit,
        _ => null,
    };
}

public enum BuiltinTexture { White = 0, Black = 1, Clear = 2 }

/// <summary>1×1 textures for unset samplers, one set per thread (each thread has its own device).</summary>
public static class BuiltinTextures
{
    [ThreadStatic] static Texture2D?[]? _textures;

    public static Texture2D White => Get(BuiltinTexture.White);
    public static Texture2D Black => Get(BuiltinTexture.Black);
    public static Texture2D Clear => Get(BuiltinTexture.Clear);

    public static Texture2D Get(BuiltinTexture which)
    {
        _textures ??= new Texture2D?[3];
        ref var slot = ref _textures[(int)which];
        if (slot == null || slot.IsDestroyed)
        {
            slot = new Texture2D(1, 1) { Name = which.ToString().ToLowerInvariant() };
            slot.SetPixel(0, 0, which switch { BuiltinTexture.White => Color.White, BuiltinTexture.Black => Color.Black, _ => Color.Clear });
            slot.Apply();
        }
        return slot;
    }

    /// <summary>Forgets this thread's textures (their device went away).</summary>
    internal static void Reset() => _textures = null;
}
