/*
 * Checks how shader text becomes a property list and how a material's values, the shader's
 * defaults and a renderer's property block combine. The Paint text is parsed by two of the tests;
 * the rest use short broken headers or the built-in sprite shader. Values are looked up in the
 * block first, then in the material, then in the shader's defaults, and the tests follow one
 * property through those layers. Copies are then changed to show that the object they came from
 * keeps its values.
 */
using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// The blend and cull lines name properties instead of codes, so the render state depends on
    /// what the material or block holds when it is resolved.
    /// </summary>
    const string Paint = """
        # a content paint shader
        blend _BlendSrc _BlendDst
        cull _CullMode
        default _CullMode 2
        default _Color 1 1 1 1
        [vertex]
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        [fragment]
        #version 330
        uniform sampler2D _MainTex;
        uniform sampler2D _SourceTex;
        uniform vec4 _Color;
        uniform float _Alpha;
        out vec4 c;
        void main() { c = texture(_MainTex, vec2(0)) * _Color * _Alpha; }
        """;

    [Fact]
    public void The_header_and_the_uniforms_make_the_property_list()
    {
        var shader = Shader.FromSource("paint", Paint);
        // Uniforms come first in declaration order, then the names found only in the header.
        // _Color has a default line as well as a uniform, yet is listed once.
        Assert.Equal(["_MainTex", "_SourceTex", "_Color", "_Alpha", "_BlendSrc", "_BlendDst", "_CullMode"],
            shader.Properties.Select(p => p.Name));
        Assert.DoesNotContain(shader.Properties, p => p.Name == "mvp");
        Assert.Equal("_BlendSrc", shader.Source.BlendSource.Property);
        Assert.False(shader.HasProperty("_ReflectionTex"));
    }

    [Theory]
    [InlineData("blend 1 11", "line 1: code 11 out of range")]
    [InlineData("cull sideways now", "line 1: cannot read")]
    [InlineData("default _Nothing 1", "_Nothing")]
    [InlineData("blend 1 0", "[vertex] and a [fragment]")]
    public void A_header_that_cannot_be_read_is_refused_with_the_line(string header, string message)
    {
        // "blend 1 0" is a readable header, so it is left without sections to reach the
        // missing-section error. The others get minimal sections, so the header is their only
        // fault.
        var text = header.StartsWith("blend 1 0") ? header : header + "\n[vertex]\nvoid main(){}\n[fragment]\nvoid main(){}\n";
        var e = Assert.Throws<FormatException>(() => Shader.FromSource("bad", text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Unset_properties_read_as_the_shader_defaults_and_blocks_override_the_material()
    {
        var material = new Material(Shader.FromSource("paint", Paint));
        Assert.Equal(Color.White, material.Color);
        Assert.Equal(2, material.GetInt("_CullMode"));
        // Codes 5 and 10 resolve to SrcAlpha and OneMinusSrcAlpha below; Back comes from the
        // default _CullMode of 2.
        material.SetFloat("_BlendSrc", 5);
        material.SetFloat("_BlendDst", 10);
        Assert.Equal(new RenderState(BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, CullMode.Back, false, false),
            material.ResolveState(null, invertCulling: false));

        var block = new MaterialPropertyBlock();
        block.SetFloat("_BlendSrc", 0);
        block.SetFloat("_CullMode", 2);
        // The block's 0 replaces the material's 5 for this call only, and inverting turns cull
        // code 2 from Back to Front.
        var erasing = material.ResolveState(block, invertCulling: true);
        Assert.Equal((BlendFactor.Zero, CullMode.Front), (erasing.Source, erasing.Cull));
        Assert.Equal(5, material.GetFloat("_BlendSrc"));

        var copy = new Material(material);
        copy.SetVector("_Color", new Vector4(0, 1, 0, 1));
        Assert.Equal(Color.White, material.Color);
        Assert.Equal(5, copy.GetFloat("_BlendSrc"));
    }

    [Fact]
    public void A_renderer_material_is_a_private_copy_and_its_block_is_copied_in()
    {
        using var host = new HeadlessHost();
        var shared = new Material(BuiltinShaders.Sprite);
        var a = new SceneObject("a").AddComponent<SpriteRenderer>();
        var b = new SceneObject("b").AddComponent<SpriteRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives this renderer its own copy, so the red stays off the shared one.
        // The other renderer never reads Material and keeps the shared instance.
        a.Material!.Color = Color.Red;
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        var block = new MaterialPropertyBlock();
        block.SetFloat("_Rotation", 30);
        b.SetPropertyBlock(block);
        // Changed after it was handed over, so the renderer must still answer 30.
        block.SetFloat("_Rotation", 45);
        var read = new MaterialPropertyBlock();
        b.GetPropertyBlock(read);
        Assert.Equal(30, read.GetFloat("_Rotation"));
    }
}
