#version 330
// Soft, friendly light: wrapped diffuse so the dark side stays readable, a gentle rim and a small highlight.
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragUv;
in vec2 fragRawUv;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec3 _LightDir;
uniform vec3 _LightColor;
uniform vec3 _Ambient;
uniform vec3 _CameraPos;
uniform float _Cutoff;
uniform float _Glossiness;
uniform float _RimStrength;

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(_MainTex, fragUv) * _Color * fragColor;
    if (albedo.a < _Cutoff) discard;

    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 l = normalize(-_LightDir);
    vec3 v = normalize(_CameraPos - fragWorldPos);

    float wrap = dot(n, l) * 0.5 + 0.5;
    vec3 diffuse = _LightColor * (wrap * wrap);
    float gloss = _Glossiness > 0.0 ? _Glossiness : 0.35;
    float spec = pow(max(dot(n, normalize(l + v)), 0.0), mix(8.0, 64.0, gloss)) * gloss * 0.35;
    float rimAmount = _RimStrength > 0.0 ? _RimStrength : 0.18;
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * rimAmount;

    vec3 lit = albedo.rgb * (_Ambient + diffuse) + _LightColor * spec + vec3(rim);
    finalColor = vec4(lit, albedo.a);
}
