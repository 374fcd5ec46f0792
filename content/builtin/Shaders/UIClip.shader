# UIClip: a UI graphic clipped to the rectangle a UIMask writes. _UIClipRect is (x, y, width, height) in
# world space, the space the canvas places its elements in; fragments outside it are dropped.
blend _BlendSrc _BlendDst
cull 0
default _BlendSrc 5
default _BlendDst 10
default _Color 1 1 1 1
default _UIClipRect -100000 -100000 200000 200000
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
uniform vec4 _UIClipRect;
out vec4 fragColor;
void main()
{
    vec2 lo = min(_UIClipRect.xy, _UIClipRect.xy + _UIClipRect.zw);
    vec2 hi = max(_UIClipRect.xy, _UIClipRect.xy + _UIClipRect.zw);
    if (any(lessThan(world, lo)) || any(greaterThan(world, hi))) discard;
    fragColor = texture(_MainTex, uv) * tint * _Color;
}
