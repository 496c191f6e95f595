#version 330
// Texture times colour, no light: backdrops, quads showing pictures, glows.
in vec2 fragUv;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Cutoff;

out vec4 finalColor;

void main()
{
    vec4 c = texture(_MainTex, fragUv) * _Color * fragColor;
    if (c.a < _Cutoff) discard;
    finalColor = c;
}
