# SpriteMaskClip: a sprite clipped to the world-space rectangle a SpriteMask writes. _MaskClip holds two
# opposite corners (x, y, x, y) in world space; _MaskType 0 draws unclipped, 1 and 2 keep only what lies
# inside the rectangle's axis-aligned extent (a turned mask clips to the extent of its corners).
blend _BlendSrc _BlendDst
cull 0
default _BlendSrc 5
default _BlendDst 10
default _Color 1 1 1 1
default _MaskType 2
default _MaskClip -100000 -100000 100000 100000
[vertex]
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
out vec2 uv;
out vec4 tint;
out vec2 world;
void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    world = (matModel * vec4(vertexPosition, 1.0)).xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
[fragment]
#version 330
in vec2 uv;
in vec4 tint;
in vec2 world;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _MaskClip;
uniform float _MaskType;
out vec4 fragColor;
void main()
{
    if (_MaskType > 0.5)
    {
        vec2 lo = min(_MaskClip.xy, _MaskClip.zw);
        vec2 hi = max(_MaskClip.xy, _MaskClip.zw);
        if (any(lessThan(world, lo)) || any(greaterThan(world, hi))) discard;
    }
    fragColor = texture(_MainTex, uv) * tint * _Color;
}
