#version 330
// @queue 2000
// @instancing on
// Soft pastel lighting: wrapped diffuse (shadow sides stay light), ambient, a faint rim.
#include "Lighting.glsl"
#include "LitSurface.glsl"

uniform float _Wrap; // default: 0.4
uniform float _Rim; // default: 0.12

void main()
{
    vec4 albedo = Albedo();
    vec3 n = SurfaceNormal(fragNormal);
    vec3 v = ToCamera(fragWorld);
    float diffuse = KeyLight(n, fragWorld, _Wrap);
    finalColor = vec4(albedo.rgb * Irradiance(diffuse) + Rim(n, v, 3.0, _Rim) * _LightColor.rgb, albedo.a);
}
