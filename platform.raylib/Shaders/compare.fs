#version 330
// The goal and the painted egg side by side: white where they differ, black where they match.
in vec2 fragRawUv;

uniform sampler2D _GoalTex;
uniform sampler2D _CurrentTex;

out vec4 finalColor;

void main()
{
    vec3 d = abs(texture(_GoalTex, fragRawUv).rgb - texture(_CurrentTex, fragRawUv).rgb);
    float differs = max(d.r, max(d.g, d.b)) > 0.1 ? 1.0 : 0.0;
    finalColor = vec4(vec3(differs), 1.0);
}
