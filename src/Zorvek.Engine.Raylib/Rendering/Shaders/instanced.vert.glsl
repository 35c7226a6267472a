#version 330
// One mesh drawn many times, lit per vertex (the meshes are flat-faced cubes, where that equals
// per-pixel lighting, and it keeps the software rasteriser's per-pixel work small). The instance
// matrix arrives with its bottom row holding a per-instance tint (an affine transform's bottom row is
// always 0 0 0 1, so the slot is free); the row is restored before use.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
layout(location = 8) in mat4 instanceTransform;

uniform mat4 mvp;
uniform vec4 u_color;       // material colour
uniform float u_lit;        // 1 lit, 0 unlit
uniform vec3 u_lightDir;    // direction the sunlight travels, unit length
uniform vec3 u_lightColor;  // colour × intensity
uniform vec3 u_ambient;
uniform vec3 u_camPos;
uniform vec3 u_fog;         // start, end, enabled

out vec2 fragUV;
out vec4 fragColor;
out vec3 fragLight;
out float fragFog;          // 1 = no fog, 0 = all fog

void main()
{
    mat4 m = instanceTransform;
    vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;

    vec4 world = m * vec4(vertexPosition, 1.0);
    vec3 n = normalize(mat3(m) * vertexNormal);
    float direct = max(dot(n, -u_lightDir), 0.0);
    // Ambient is a little stronger from above than from below: soft, and keeps faces apart.
    float hemi = 0.8 + 0.2 * n.y;
    fragLight = mix(vec3(1.0), u_ambient * hemi + u_lightColor * direct, u_lit);
    fragColor = u_color * tint;
    fragFog = u_fog.z > 0.5
        ? clamp((u_fog.y - distance(world.xyz, u_camPos)) / max(u_fog.y - u_fog.x, 1e-4), 0.0, 1.0)
        : 1.0;
    // Meshes use v = 0 at the bottom of the image; textures store row 0 at the top.
    fragUV = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
    gl_Position = mvp * world;
}
