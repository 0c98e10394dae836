// Texture times material colour times vertex colour, no lighting.
in vec2 fragUv;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;

out vec4 finalColor;

void main()
{
    finalColor = texture(_MainTex, fragUv) * _Color * fragColor;
}
