// The fragment side of LitVertex.glsl: what the lit vertex stage hands on, the material's main texture and
// colour, and the colour written.
in vec2 fragUv;
in vec3 fragNormal;
in vec3 fragWorld;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;

out vec4 finalColor;

// The surface colour: main texture x material colour x vertex colour.
vec4 Albedo() { return texture(_MainTex, fragUv) * _Color * fragColor; }
