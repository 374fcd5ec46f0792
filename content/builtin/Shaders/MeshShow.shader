# The show material of a pressable grid: the canvas (_MainTex) on the deformed grid, lit simply by one light
# from the upper left through the normal map (_BumpMap, opaque; flat when unset) and darkened by the occlusion map
# (_OcclusionMap, none when unset). Alpha-blended; culling from _CullMode.
blend 5 10
cull _CullMode
default _CullMode 2
default _Color 1 1 1 1
default _MainTex white
default _BumpMap clear
default _OcclusionMap white
[vertex]
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
out vec2 uv;
out vec3 normal;
void main()
{
    uv = vertexTexCoord;
    normal = normalize(mat3(matModel) * vertexNormal);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
[fragment]
#version 330
in vec2 uv;
in vec3 normal;
uniform sampler2D _MainTex;
uniform sampler2D _BumpMap;
uniform sampler2D _OcclusionMap;
uniform vec4 _Color;
out vec4 fragColor;
void main()
{
    // An unset map reads clear: its alpha of 0 tilts nothing.
    vec4 bump = texture(_BumpMap, uv);
    vec3 n = normalize(normal + vec3((bump.rg * 2.0 - 1.0) * bump.a, 0.0));
    float light = 0.65 + 0.35 * max(dot(n, normalize(vec3(-0.4, 0.5, -0.75))), 0.0);
    vec4 c = texture(_MainTex, uv) * _Color;
    fragColor = vec4(c.rgb * light * texture(_OcclusionMap, uv).r, c.a);
}
