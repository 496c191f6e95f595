#version 330
// Objects that show the egg's live painted picture ("_EggTex" or "_SecondTex") under the soft light.
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragUv;
in vec2 fragRawUv;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform sampler2D _EggTex;
uniform sampler2D _SecondTex;
uniform vec4 _Color;
uniform vec3 _LightDir;
uniform vec3 _LightColor;
uniform vec3 _Ambient;
uniform vec3 _CameraPos;

out vec4 finalColor;

void main()
{
    // Unset pictures are plain white, so whichever one the material carries shows.
    vec4 albedo = texture(_MainTex, fragUv) * texture(_EggTex, fragRawUv) * texture(_SecondTex, fragRawUv) * _Color * fragColor;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 l = normalize(-_LightDir);
    vec3 v = normalize(_CameraPos - fragWorldPos);
    float wrap = dot(n, l) * 0.5 + 0.5;
    float spec = pow(max(dot(n, normalize(l + v)), 0.0), 24.0) * 0.12;
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.15;
    finalColor = vec4(albedo.rgb * (_Ambient + _LightColor * wrap * wrap) + _LightColor * spec + vec3(rim), albedo.a);
}
