#version 330
// @queue 2000
// @instancing on
// Sugar pearls: a firm shaded side and a soft edge that turns faintly lilac, so a white pearl reads on white
// cream; a nacre sheen that shifts from blush to sky with the view, and one bright wet highlight.
#include "Lighting.glsl"
#include "LitSurface.glsl"

uniform float _Wrap; // default: 0.15
uniform float _Gloss; // default: 90
uniform float _Specular; // default: 0.9
uniform float _Bright; // default: 0

void main()
{
    vec4 albedo = Albedo();
    vec3 n = SurfaceNormal(fragNormal);
    vec3 v = ToCamera(fragWorld);
    float facing = clamp(dot(n, v), 0.0, 1.0);
    float diffuse = KeyLight(n, fragWorld, _Wrap);
    // Towards the outline the pearl darkens to a cool lilac: the edge that sets it off from the cream.
    vec3 edge = mix(vec3(0.70, 0.66, 0.82), vec3(1.0), smoothstep(0.05, 0.75, facing));
    vec3 c = albedo.rgb * edge * Irradiance(diffuse);
    // Nacre: a broad sheen whose tint follows the view angle.
    vec3 nacre = mix(vec3(0.75, 0.85, 1.0), vec3(1.0, 0.86, 0.93), facing);
    c += nacre * (Specular(n, v, 10.0, 0.22) + Rim(n, v, 3.0, 0.12)) * _LightColor.rgb;
    c += Specular(n, v, _Gloss, _Specular) * _LightColor.rgb;
    c *= 1.0 + _Bright;
    finalColor = vec4(c, albedo.a);
}
