#version 330
// The cached sky, copied pixel for pixel (the cache has the size of the framebuffer).
uniform sampler2D texture0;
out vec4 finalColor;
void main() { finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0); }
