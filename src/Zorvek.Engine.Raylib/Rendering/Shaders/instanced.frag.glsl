#version 330
in vec2 fragUV;
in vec4 fragColor;
in vec3 fragLight;
in float fragFog;

uniform sampler2D texture0;
uniform vec3 u_emission;    // added regardless of light
uniform vec3 u_fogColor;

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragUV) * fragColor;
    vec3 rgb = mix(u_fogColor, base.rgb * fragLight + u_emission, fragFog);
    finalColor = vec4(rgb, base.a);
}
