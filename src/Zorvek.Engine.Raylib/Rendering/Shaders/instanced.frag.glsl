#version 330
// See instanced.vert: the colour arrives finished, the texture (when TEXTURED) is the only per-pixel work.
in vec4 fragShade;
#ifdef TEXTURED
in vec3 fragAdd;
in vec2 fragUV;
uniform sampler2D texture0;
#endif

out vec4 finalColor;

void main()
{
#ifdef TEXTURED
    vec4 t = texture(texture0, fragUV);
    finalColor = vec4(t.rgb * fragShade.rgb + fragAdd, t.a * fragShade.a);
#else
    finalColor = fragShade;
#endif
}
