#version 330
// One mesh drawn many times, shaded per vertex: the meshes are flat-faced, where per-vertex lighting
// equals per-pixel lighting, and a software rasteriser's cost grows with every value interpolated
// across a triangle, so everything but the texture is folded into one colour (plus one additive term
// when textured). Built with TEXTURED defined for materials with a main texture.
//
// The instance matrix arrives with its bottom row holding a per-instance tint (an affine transform's
// bottom row is always 0 0 0 1, so the slot is free); the row is restored before use.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
layout(location = 8) in mat4 instanceTransform;

uniform mat4 mvp;
uniform vec4 u_color;       // material colour
uniform vec3 u_emission;    // added regardless of light
uniform float u_lit;        // 1 lit, 0 unlit
uniform vec3 u_lightDir;    // direction the sunlight travels, unit length
uniform vec3 u_lightColor;  // colour × intensity
uniform vec3 u_ambient;
uniform vec3 u_camPos;
uniform vec3 u_fogColor;
uniform vec3 u_fog;         // start, end, enabled

out vec4 fragShade;         // multiplies the texture; the whole colour when untextured
#ifdef TEXTURED
out vec3 fragAdd;           // emission and fog, added after the texture
out vec2 fragUV;
#endif

void main()
{
    mat4 m = instanceTransform;
    vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;

    vec4 world = m * vec4(vertexPosition, 1.0);
    // For rotation × scale, the inverse transpose is the matrix divided by each axis' squared scale.
    mat3 r = mat3(m);
    vec3 invScale2 = vec3(1.0 / max(dot(r[0], r[0]), 1e-8),
                          1.0 / max(dot(r[1], r[1]), 1e-8),
                          1.0 / max(dot(r[2], r[2]), 1e-8));
    vec3 n = normalize(r * (vertexNormal * invScale2));

    float direct = max(dot(n, -u_lightDir), 0.0);
    // Ambient is a little stronger from above than from below: soft, and keeps faces apart.
    float hemi = 0.85 + 0.15 * n.y;
    vec3 light = mix(vec3(1.0), u_ambient * hemi + u_lightColor * direct, u_lit);
    float keep = u_fog.z > 0.5
        ? clamp((u_fog.y - distance(world.xyz, u_camPos)) / max(u_fog.y - u_fog.x, 1e-4), 0.0, 1.0)
        : 1.0;
    vec4 c = u_color * tint;
    vec3 add = u_emission * keep + u_fogColor * (1.0 - keep);
#ifdef TEXTURED
    fragShade = vec4(c.rgb * light * keep, c.a);
    fragAdd = add;
    // Meshes use v = 0 at the bottom of the image; textures store row 0 at the top.
    fragUV = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
#else
    fragShade = vec4(c.rgb * light * keep + add, c.a);
#endif
    gl_Position = mvp * world;
}
