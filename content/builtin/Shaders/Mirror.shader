# Mirror: a planar mirror's surface. _ReflectionTex is the scene rendered in the mirror; _ProjMatrix maps a
# point of the mirror (its local frame without scale) to the mirrored camera's screen in 0..1, where the
# reflection is looked up. _MainTex tinted by _Color is the surface; _Reflectivity blends the two.
blend _BlendSrc _BlendDst
cull 0
depth test on
default _BlendSrc 5
default _BlendDst 10
default _Color 1 1 1 1
default _Reflectivity 0.7
default _ReflectionTex black
[vertex]
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 _ProjMatrix;
out vec2 uv;
out vec4 tint;
out vec4 projected;
void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    projected = _ProjMatrix * vec4(vertexPosition, 1.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
[fragment]
#version 330
in vec2 uv;
in vec4 tint;
in vec4 projected;
uniform sampler2D _MainTex;
uniform sampler2D _ReflectionTex;
uniform vec4 _Color;
uniform float _Reflectivity;
out vec4 fragColor;
void main()
{
    vec4 surface = texture(_MainTex, uv) * tint * _Color;
    vec4 reflection = texture(_ReflectionTex, projected.xy / projected.w);
    fragColor = vec4(mix(surface.rgb, reflection.rgb, _Reflectivity), surface.a);
}
