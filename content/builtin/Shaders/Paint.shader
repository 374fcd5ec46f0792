# The painters' paint shader: pen stamps and vector strokes into a canvas, and the plain canvas on its quad.
# The texture (_MainTex, white when unset) times the vertex colour, tinted by _Color's rgb as far as
# _FactorA says (0 while erasing, where only the brush's alpha counts); alpha scaled by _Alpha, and
# fragments whose alpha falls below _Cutoff dropped. Blending from _BlendSrc/_BlendDst, culling from _CullMode.
# No mask here: every stamp is a pen fragment, and a second texture read costs a fifth of the stamp rate on
# software GL; masks belong to the reveal (scribble) shader.
blend _BlendSrc _BlendDst
cull _CullMode
default _BlendSrc 5
default _BlendDst 10
default _CullMode 2
default _Color 1 1 1 1
default _Alpha 1
default _Cutoff 0
default _FactorA 1
default _MainTex white
[vertex]
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 uv;
out vec4 tint;
void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
[fragment]
#version 330
in vec2 uv;
in vec4 tint;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Alpha;
uniform float _Cutoff;
uniform float _FactorA;
out vec4 fragColor;
void main()
{
    vec4 c = texture(_MainTex, uv) * tint;
    c.rgb *= mix(vec3(1.0), _Color.rgb, _FactorA);
    c.a *= _Alpha;
    if (c.a < _Cutoff) discard;
    fragColor = c;
}
