#version 330
// @queue 2000
// Vertex colours times the material colour; no texture, no lighting.
in vec4 fragColor;

uniform vec4 _Color;

out vec4 finalColor;

void main()
{
    finalColor = fragColor * _Color;
}
