#version 330
// @queue 3000
// @blend alpha
// @zwrite off
// @cull off
in vec2 fragUv;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;

out vec4 finalColor;

void main()
{
    finalColor = texture(_MainTex, fragUv) * _Color * fragColor;
}
