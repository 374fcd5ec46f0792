# The reveal (scribble) shader of a colouring canvas: shows the source picture (_SourceTex) where the
# canvas (_RenderTex) has been painted, as far as its alpha says, and only inside the mask (_MaskTex's
# alpha, everywhere when unset). _Color tints the picture's rgb, _Alpha scales the result, fragments below
# _Cutoff are dropped. Blending from _BlendSrc/_BlendDst, culling from _CullMode.
blend _BlendSrc _BlendDst
cull _CullMode
default _BlendSrc 5
default _BlendDst 10
default _CullMode 2
default _Color 1 1 1 1
default _Alpha 1
default _Cutoff 0
default _SourceTex white
default _RenderTex clear
default _MaskTex white
[vertex]
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main()
{
    uv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
[fragment]
#version 330
in vec2 uv;
uniform sampler2D _SourceTex;
uniform sampler2D _RenderTex;
uniform sampler2D _MaskTex;
uniform vec4 _Color;
uniform float _Alpha;
uniform float _Cutoff;
out vec4 fragColor;
void main()
{
    vec4 source = texture(_SourceTex, uv);
    float painted = texture(_RenderTex, uv).a * texture(_MaskTex, uv).a;
    float a = source.a * painted * _Alpha;
    if (a < _Cutoff) discard;
    fragColor = vec4(source.rgb * _Color.rgb, a);
}
