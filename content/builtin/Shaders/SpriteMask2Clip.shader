# SpriteMask2Clip: a sprite clipped to the rectangle a SpriteMask2 writes into its renderer's property block.
# _MaskClip holds the mask's first and opposite corners in this renderer's local space and _Rotation the
# degrees the mask is turned about z relative to the renderer: the fragment is turned back about the first
# corner by that angle and kept when it lies inside the unturned rectangle.
blend _BlendSrc _BlendDst
cull 0
default _BlendSrc 5
default _BlendDst 10
default _Color 1 1 1 1
default _MaskClip -100000 -100000 100000 100000
default _Rotation 0
[vertex]
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 uv;
out vec4 tint;
out vec2 local;
void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    local = vertexPosition.xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
[fragment]
#version 330
in vec2 uv;
in vec4 tint;
in vec2 local;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _MaskClip;
uniform float _Rotation;
out vec4 fragColor;
void main()
{
    float a = radians(-_Rotation);
    mat2 back = mat2(cos(a), sin(a), -sin(a), cos(a));
    vec2 p = back * (local - _MaskClip.xy);
    vec2 q = back * (_MaskClip.zw - _MaskClip.xy);
    vec2 lo = min(vec2(0.0), q);
    vec2 hi = max(vec2(0.0), q);
    if (any(lessThan(p, lo)) || any(greaterThan(p, hi))) discard;
    fragColor = texture(_MainTex, uv) * tint * _Color;
}
