#version 330
// @queue 2500
// @blend alpha
// @zwrite off
// @cull off
uniform vec4 _ShadowColor;

out vec4 finalColor;

void main()
{
    finalColor = _ShadowColor;
}
