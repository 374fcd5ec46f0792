# The draw material of a pressable grid's canvas: redraws the base picture (_MainTex) only inside the region of
# the mask (_MainTex_Mask) whose colour is _Color2, the region touched. Within _drawRadius (in texture units) of
# _DrawBeginPos the region is filled: the base picture tinted by _Color, or by the pattern _DrawOnTex when
# _UseDrawTex is 1. _DrawStrength (0 to 1) lights the region up around the begin point, the press highlight.
# Everywhere else nothing is drawn, so earlier fills stay.
blend _BlendSrc _BlendDst
cull 0
default _BlendSrc 5
default _BlendDst 10
default _Color 1 1 1 1
default _Color2 1 1 1 1
default _drawRadius 0
default _DrawStrength 0
default _MainTex white
default _MainTex_Mask white
default _DrawOnTex white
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
uniform sampler2D _MainTex;
uniform sampler2D _MainTex_Mask;
uniform sampler2D _DrawOnTex;
uniform vec4 _Color;
uniform vec4 _Color2;
uniform vec4 _DrawBeginPos;
uniform float _drawRadius;
uniform float _DrawStrength;
uniform int _UseDrawTex;
out vec4 fragColor;
void main()
{
    vec4 region = texture(_MainTex_Mask, uv);
    if (distance(region.rgb, _Color2.rgb) > 0.02) discard;
    float fromBegin = distance(uv, _DrawBeginPos.xy);
    bool filled = fromBegin <= _drawRadius;
    float glow = _DrawStrength * (1.0 - smoothstep(0.0, 0.35, fromBegin));
    if (!filled && glow <= 0.0) discard;
    vec4 base = texture(_MainTex, uv);
    vec4 fill = _UseDrawTex == 1 ? texture(_DrawOnTex, uv) : _Color;
    vec3 rgb = filled ? base.rgb * fill.rgb : base.rgb;
    fragColor = vec4(mix(rgb, vec3(1.0), 0.4 * glow), filled ? fill.a : 1.0);
}
