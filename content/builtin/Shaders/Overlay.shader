# The overlay material of a picture painted in two canvases: the source picture (_SourceTex) with the second
# canvas (_RenderTex, where the game logic copies finished strokes) laid over it by that canvas's alpha; the
# canvas holds colour already multiplied by its alpha, as strokes leave it. The picture's own alpha is kept,
# scaled by _Alpha. Meant for blend one, zero (the painter sets it): it replaces what lies below.
blend _BlendSrc _BlendDst
cull _CullMode
default _BlendSrc 1
default _BlendDst 0
default _CullMode 2
default _Alpha 1
default _SourceTex white
default _RenderTex clear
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
uniform float _Alpha;
out vec4 fragColor;
void main()
{
    vec4 source = texture(_SourceTex, uv);
    vec4 paint = texture(_RenderTex, uv);
    vec3 rgb = source.rgb * (1.0 - paint.a) + paint.rgb;
    fragColor = vec4(rgb, source.a * _Alpha);
}
