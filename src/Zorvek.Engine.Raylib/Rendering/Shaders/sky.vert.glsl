#version 330
// A full-screen quad given in clip space, on the far plane: after the opaque geometry, with the
// depth test, only the pixels nothing covers are shaded.
in vec3 vertexPosition;
void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
