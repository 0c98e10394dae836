#version 330
// @queue 2000
// Mirror-glazed tier: the plain sponge body (_MainTex x _Color) under a glossy glaze that shows _Pattern wherever
// the poured liquid (_Liquid's alpha, on the tier's polar uv) has reached. The glaze's edge is slightly thicker
// and darker, and the glaze mirrors the room above it with a sharp glint of the lamp.
#include "Lighting.glsl"
#include "LitSurface.glsl"

uniform sampler2D _Pattern;
uniform sampler2D _Liquid;
uniform float _Gloss; // default: 120

void main()
{
    vec3 n = SurfaceNormal(fragNormal);
    vec3 v = ToCamera(fragWorld);
    vec3 body = texture(_MainTex, fragUv * 3.0).rgb * _Color.rgb;

    float amount = texture(_Liquid, fragUv).a;
    float glaze = smoothstep(0.28, 0.5, amount);
    // The glaze's running edge: a thin darker rim where the coat thins out.
    float lip = glaze * (1.0 - smoothstep(0.5, 0.8, amount));
    vec3 pattern = texture(_Pattern, fragUv).rgb * (1.0 - 0.18 * lip);

    float diffuse = KeyLight(n, fragWorld, 0.45);
    vec3 matte = body * Irradiance(diffuse) + Specular(n, v, 8.0, 0.03) * _LightColor.rgb;

    vec3 r = reflect(-v, n);
    float fresnel = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0);
    float room = smoothstep(0.1, 0.9, r.y) * (0.08 + 0.5 * fresnel);
    float glint = pow(clamp(dot(r, ToLight()), 0.0, 1.0), _Gloss) * 0.9;
    vec3 wet = pattern * Irradiance(diffuse) * 0.92 + (room + glint + Specular(n, v, 24.0, 0.12) + Rim(n, v, 3.0, 0.2)) * _LightColor.rgb;

    finalColor = vec4(mix(matte, wet, glaze), 1.0);
}
