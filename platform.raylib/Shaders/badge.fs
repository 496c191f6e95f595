#version 330
// A slot badge: the stencil's picture of its half ("_MainTex", covered where opaque) drawn on a small egg seen
// from the front, the stencil's half in full, the other half faint, so the badge shows which stencil is on the egg.
in vec2 fragUv;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _EggColor;
uniform vec4 _EdgeColor;
uniform float _Top;

out vec4 finalColor;

const float PI = 3.14159265;

// The egg's radius at height t (-1 bottom .. 1 top), a little narrower at the top.
float radiusAt(float t)
{
    return 0.74 * sqrt(max(1.0 - t * t, 0.0)) * (1.0 - 0.14 * t);
}

void main()
{
    float t = (fragUv.y - 0.5) * 2.0 / 0.9;
    float x = (fragUv.x - 0.5) * 2.0 / 0.9;
    float r = radiusAt(t);
    float edge = 0.06;
    if (abs(t) >= 1.0 || abs(x) >= r + edge) discard;
    if (abs(x) >= r)
    {
        finalColor = vec4(_EdgeColor.rgb, _EdgeColor.a * fragColor.a);
        return;
    }
    float u = 0.5 + asin(clamp(x / r, -1.0, 1.0)) / (2.0 * PI);
    float v = (t + 1.0) * 0.5;
    bool top = v >= 0.5;
    bool ours = top == (_Top > 0.5);
    // The picture's v runs 0..1 over its own half: equator to pole for a top, pole to equator for a bottom.
    vec2 uv = vec2(u, top ? v * 2.0 - 1.0 : v * 2.0);
    bool covered = ours && texture(_MainTex, uv).a >= 0.5;
    // Front-lit ball shading, so the small picture still reads as round.
    float z = sqrt(max(1.0 - (x / r) * (x / r), 0.0));
    float shade = 0.72 + 0.28 * z;
    vec3 egg = _EggColor.rgb * (ours ? 1.0 : 0.82);
    vec3 c = covered ? _Color.rgb : egg;
    finalColor = vec4(c * shade, fragColor.a);
}
