#version 330
// Stencil pieces: the stencil's picture, tinted, blended towards the paint colour as it is dipped.
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragUv;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _TintColor;
uniform vec4 _SecondaryColor;
uniform vec4 _LerpColor;
uniform float _ColorLerp;
uniform vec3 _LightDir;
uniform vec3 _LightColor;
uniform vec3 _Ambient;
uniform vec3 _CameraPos;
uniform float _Cutoff;

out vec4 finalColor;

void main()
{
    vec4 picture = texture(_MainTex, fragUv);
    if (picture.a < _Cutoff) discard;
    vec3 base = picture.rgb * _TintColor.rgb * fragColor.rgb;
    base = mix(base, _LerpColor.rgb, clamp(_ColorLerp, 0.0, 1.0));

    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 l = normalize(-_LightDir);
    vec3 v = normalize(_CameraPos - fragWorldPos);
    float wrap = dot(n, l) * 0.5 + 0.5;
    // The secondary colour glows faintly at the silhouette, so a piece reads against the egg.
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
    vec3 lit = base * (_Ambient + _LightColor * wrap * wrap) + _SecondaryColor.rgb * rim * 0.2;
    finalColor = vec4(lit, picture.a * _TintColor.a);
}
