#version 330
out vec4 finalColor;
void main() { finalColor = vec4(0.6, 0.6, 0.6, 1.0); }
