#version 330
// @queue 3000
// @blend alpha
// @zwrite off
// @cull off
in vec2 fragBrushUv;
in vec2 fragPaintUv;

uniform sampler2D _BrushTex;
uniform sampler2D _MainTex;
uniform vec4 _BrushColor;
uniform float _PatternTiles; // default: 6
uniform float _PatternScale; // default: 1

out vec4 finalColor;

void main()
{
    float mask = texture(_BrushTex, fragBrushUv).a;
    vec2 p = (fragPaintUv - 0.5) / max(_PatternScale, 0.01) * _PatternTiles;
    vec4 paint = texture(_MainTex, p) * _BrushColor;
    finalColor = vec4(paint.rgb, mask);
}
