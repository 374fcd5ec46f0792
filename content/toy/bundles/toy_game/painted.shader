# A model painted through its texture coordinates: its picture (_SourceTex) with the paint canvas (_RenderTex,
# colour already multiplied by its alpha, as strokes leave it) laid over it, lit by one light from the upper left.
# Depth tested, back faces culled.
blend 1 0
cull 2
depth test on
depth write on
default _SourceTex white
default _RenderTex clear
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
uniform sampler2D _SourceTex;
uniform sampler2D _RenderTex;
out vec4 fragColor;
void main()
{
    vec4 paint = texture(_RenderTex, uv);
    vec3 rgb = texture(_SourceTex, uv).rgb * (1.0 - paint.a) + paint.rgb;
    vec3 n = normalize(normal);
    float light = 0.45 + 0.55 * max(dot(n, normalize(vec3(-0.5, 0.6, -0.7))), 0.0);
    float shine = pow(max(dot(reflect(normalize(vec3(0.5, -0.6, 0.7)), n), normalize(vec3(0.0, 0.0, -1.0))), 0.0), 24.0);
    fragColor = vec4(rgb * light + vec3(0.25 * shine), 1.0);
}
