# USprite: the mesh sprite's shader. The sprite's texture arrives per renderer as _MainTex (a property block),
# so many sprites share one material; vertex colours tint it. Alpha-blended, both faces (a strong
# perspective or a negative scale may turn the quad round).
blend _BlendSrc _BlendDst
cull 0
default _BlendSrc 5
default _BlendDst 10
default _Color 1 1 1 1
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
out vec4 fragColor;
void main() { fragColor = texture(_MainTex, uv) * tint * _Color; }
