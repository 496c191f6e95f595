#version 330
// A rack stencil's frosted sheet: the half-shell where its picture does not cover, faint and glassy, so the
// pattern (drawn solid by the shell itself) reads in its place on a shape the player knows is half an egg.
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragUv;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec3 _LightDir;
uniform vec3 _LightColor;
uniform vec3 _Ambient;
uniform vec3 _CameraPos;

out vec4 finalColor;

void main()
{
    if (texture(_MainTex, fragUv).a >= 0.5) discard;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 l = normalize(-_LightDir);
    vec3 v = normalize(_CameraPos - fragWorldPos);
    float wrap = dot(n, l) * 0.5 + 0.5;
    float spec = pow(max(dot(n, normalize(l + v)), 0.0), 40.0) * 0.35;
    // Glass shows most at its silhouette.
    float rim = pow(1.0 - abs(dot(n, v)), 2.0);
    vec3 lit = _Color.rgb * (_Ambient + _LightColor * wrap * wrap) + vec3(spec);
    finalColor = vec4(lit, clamp(_Color.a * (0.55 + rim) + spec, 0.0, 1.0) * fragColor.a);
}
