#version 330
// @queue 2000
// Poured glaze and cream: the paint texture under a wet, glossy skin — a broad sheen, a sharp highlight and a
// bright rim where the surface turns away, with a little light scattered inside the cream.
#include "Lighting.glsl"
#include "LitSurface.glsl"

uniform float _Wrap; // default: 0.55
uniform float _Gloss; // default: 90
uniform float _Specular; // default: 0.55
uniform float _Sheen; // default: 0.18

void main()
{
    vec4 albedo = Albedo();
    vec3 n = SurfaceNormal(fragNormal);
    vec3 v = ToCamera(fragWorld);
    float diffuse = KeyLight(n, fragWorld, _Wrap);
    vec3 scatter = albedo.rgb * 0.14 * (1.0 - diffuse);
    float shine = Specular(n, v, _Gloss, _Specular) + Specular(n, v, 12.0, _Sheen);
    // A wet surface mirrors the bright room above it: a soft sheen that slides across the glaze as the view
    // moves, and a crisp glint of the lamp.
    vec3 r = reflect(-v, n);
    float room = smoothstep(0.2, 0.95, r.y) * (0.03 + 0.4 * pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0));
    float glint = pow(clamp(dot(r, ToLight()), 0.0, 1.0), 160.0) * 0.5;
    vec3 c = albedo.rgb * Irradiance(diffuse) + scatter + (shine + room + glint + Rim(n, v, 3.0, 0.25)) * _LightColor.rgb;
    finalColor = vec4(c, 1.0);
}
