#version 330
// @queue 2000
// @instancing on
// Soft pastel lighting: wrapped diffuse (shadow sides stay light), ambient, a faint rim.
#include "Lighting.glsl"

in vec2 fragUv;
in vec3 fragNormal;
in vec3 fragWorld;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Wrap; // default: 0.4
uniform float _Rim; // default: 0.12

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(_MainTex, fragUv) * _Color * fragColor;
    vec3 n = SurfaceNormal(fragNormal);
    vec3 v = ToCamera(fragWorld);
    float diffuse = KeyLight(n, fragWorld, _Wrap);
    finalColor = vec4(albedo.rgb * Irradiance(diffuse) + Rim(n, v, 3.0, _Rim) * _LightColor.rgb, albedo.a);
}
