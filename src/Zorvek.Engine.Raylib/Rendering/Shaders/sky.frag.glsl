#version 330
// Procedural sky behind everything: a gradient from horizon to zenith shaped by the atmosphere's
// thickness (thin: dark blue to black; thick: hazy, then orange), ground below the horizon, and the
// sun's glow and disc.
uniform mat4 u_invViewProj;
uniform vec2 u_resolution;
uniform vec3 u_skyTint;
uniform vec3 u_ground;
uniform float u_thickness;
uniform float u_exposure;
uniform float u_sunSize;
uniform vec3 u_sunDir;     // towards the sun, unit length
uniform vec3 u_sunColor;   // zero when there is no sun
uniform float u_disc;      // 1 draws the disc, 0 only the glow

out vec4 finalColor;

vec3 viewDirection()
{
    vec2 ndc = gl_FragCoord.xy / u_resolution * 2.0 - 1.0;
    vec4 nearP = u_invViewProj * vec4(ndc, -1.0, 1.0);
    vec4 farP = u_invViewProj * vec4(ndc, 1.0, 1.0);
    return normalize(farP.xyz / farP.w - nearP.xyz / nearP.w);
}

void main()
{
    vec3 d = viewDirection();
    float t = clamp(u_thickness, 0.0, 5.0);
    float density = clamp(t, 0.0, 1.0);
    vec3 tint = u_skyTint * 2.0;                       // mid grey is neutral
    vec3 space = vec3(0.004, 0.008, 0.03);
    vec3 blue = vec3(0.15, 0.40, 0.98) * tint;
    vec3 haze = mix(vec3(0.78, 0.88, 1.0) * tint, vec3(1.1, 0.55, 0.22) * tint, smoothstep(1.2, 3.5, t));
    vec3 zenith = mix(space, blue, density);
    vec3 horizon = mix(space * 3.0, haze, density);
    zenith = mix(zenith, horizon, smoothstep(1.0, 5.0, t) * 0.75);

    float up = clamp(d.y, 0.0, 1.0);
    vec3 sky = mix(horizon, zenith, pow(up, 0.5));

    // Forward scattering around the sun, stronger in a thick atmosphere.
    float c = max(dot(d, u_sunDir), 0.0);
    sky += u_sunColor * (pow(c, 6.0) * 0.12 + pow(c, 48.0) * 0.25) * (0.25 + 0.75 * min(t, 2.0));

    float below = smoothstep(0.0, -0.05, d.y);
    vec3 ground = mix(horizon * 0.6 + u_ground * 0.4, u_ground, smoothstep(0.0, -0.25, d.y));
    vec3 col = mix(sky, ground, below);

    col = vec3(1.0) - exp(-col * u_exposure * 1.1);

    // The disc, above the horizon only.
    float r = max(u_sunSize, 0.0) * 0.7;
    float disc = smoothstep(cos(r * 1.3 + 0.002), cos(r), dot(d, u_sunDir)) * (1.0 - below);
    col = mix(col, min(u_sunColor * 1.2 + vec3(0.15), vec3(1.0)), disc * u_disc * step(0.001, dot(u_sunColor, vec3(1.0))));

    finalColor = vec4(col, 1.0);
}
