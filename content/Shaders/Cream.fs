#version 330
// @queue 2000
// @instancing on
// Piped cream: soft wrapped light, a wide satin sheen with a small wet highlight on it, light scattered
// inside the cream in the shadows, optional glitter flecks, and _Bright for the end-of-step flash.
#include "Lighting.glsl"
#include "LitSurface.glsl"

uniform float _Wrap; // default: 0.5
uniform float _Gloss; // default: 24
uniform float _Specular; // default: 0.22
uniform float _Wet; // default: 0.35
uniform float _Bright; // default: 0
uniform float _Glitter; // default: 0

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

void main()
{
    vec4 albedo = Albedo();
    vec3 n = SurfaceNormal(fragNormal);
    vec3 v = ToCamera(fragWorld);
    float diffuse = KeyLight(n, fragWorld, _Wrap);
    // Light scattered inside the cream lifts its shaded side towards its own, deeper colour.
    vec3 scatter = albedo.rgb * albedo.rgb * 0.22 * (1.0 - diffuse);
    float highlight = Specular(n, v, _Gloss, _Specular) + Specular(n, v, 140.0, _Wet);
    vec3 c = albedo.rgb * Irradiance(diffuse) + scatter + (highlight + Rim(n, v, 2.5, 0.16)) * _LightColor.rgb;
    if (_Glitter > 0.0)
    {
        float fleck = hash(floor(fragWorld * 180.0));
        float sparkle = step(0.93, fleck) * pow(clamp(dot(reflect(-ToLight(), n), v), 0.0, 1.0), 6.0);
        c += _Glitter * (sparkle * 1.6 + step(0.97, fleck) * 0.25) * _LightColor.rgb;
    }
    c *= 1.0 + _Bright;
    finalColor = vec4(c, albedo.a);
}
