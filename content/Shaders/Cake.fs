#version 330
// @queue 2000
// Soft lit cake: the body in _CakeTex x _CakeColor, the topping (_ToppingTex x _ToppingColor) over the top
// and down the side as a band with a dripping edge. Vertex colour red marks the top, green the height on
// the side (0 bottom, 1 rim). _Diameter shades the top slightly towards its edge; _Liquid (mirror glaze)
// mixes in with _LiquidMix.
#include "Lighting.glsl"

in vec2 fragCakeUv;
in vec2 fragToppingUv;
in vec2 fragToppingTopUv;
in vec2 fragUv;
in vec3 fragNormal;
in vec3 fragWorld;
in vec3 fragLocal;
in vec4 fragColor;

uniform sampler2D _CakeTex;
uniform vec4 _CakeTex_ST;
uniform vec4 _CakeColor;
uniform sampler2D _ToppingTex;
uniform vec4 _ToppingTex_ST;
uniform vec4 _ToppingColor;
uniform float _Diameter; // default: 5
uniform sampler2D _Liquid;
uniform float _LiquidMix; // default: 0
uniform float _Band; // default: 0.2
uniform float _Glitter; // default: 0
// Stencil: the mask (u once round the tier from -x, v up the side) in _Paint, over the part of the side that has
// turned past the gun: local angles from _StencilStart on, _Fill of a full turn.
uniform sampler2D _StencilTex;
uniform vec4 _Paint;
uniform float _Fill; // default: 0
uniform float _StencilStart; // default: 1.5707963

out vec4 finalColor;

// Textures laid on by distance over the tier, so crumb and icing keep their proportions on the side and the
// top whatever the tier's size: a whole number of tiles round the side (no seam), the same size on the top.
// A tile at scale 1 spans tileSize world units.
// around: the fraction of a turn round the tier (0..1), worked out once a pixel for both textures and the drip.
vec2 SurfaceUv(vec4 st, float tileSize, float around)
{
    float circumference = 3.14159265 * max(_Diameter, 0.1);
    float n = max(1.0, floor(circumference * st.x / tileSize + 0.5));
    vec2 side = vec2(around * n, fragLocal.y * n / circumference);
    vec2 top = fragLocal.xz * n / circumference;
    return (fragColor.r > 0.5 ? top : side) + st.zw;
}

void main()
{
    float angle = atan(fragLocal.z, fragLocal.x);
    float around = angle / 6.28318531 + 0.5;
    float edge = 1.0 - _Band + 0.045 * sin(angle * 11.0) + 0.02 * sin(angle * 27.0 + 1.3);
    float side = smoothstep(edge - 0.012, edge + 0.012, fragColor.g);
    float topping = max(fragColor.r, side);

    vec4 body = texture(_CakeTex, SurfaceUv(_CakeTex_ST, 1.6, around)) * _CakeColor;
    vec4 top = texture(_ToppingTex, SurfaceUv(_ToppingTex_ST, 14.0, around)) * _ToppingColor;
    vec3 albedo = mix(body.rgb, top.rgb, topping);
    if (_LiquidMix > 0.0) albedo = mix(albedo, texture(_Liquid, fragUv).rgb, _LiquidMix);
    if (_Fill > 0.0 && fragColor.r < 0.5)
    {
        float turned = fract((angle - _StencilStart) / 6.28318531);
        float paint = texture(_StencilTex, vec2(around, fragColor.g)).a * step(turned, _Fill);
        albedo = mix(albedo, _Paint.rgb, paint);
        topping = max(topping, paint);
    }

    // A darker lip under the drip reads as thickness.
    float lip = smoothstep(edge - 0.05, edge - 0.01, fragColor.g) * (1.0 - side) * (1.0 - fragColor.r);
    albedo *= 1.0 - 0.12 * lip;

    float r = length(fragLocal.xz) / max(_Diameter * 0.5, 0.001);
    albedo *= 1.0 - 0.06 * fragColor.r * smoothstep(0.6, 1.0, r);

    vec3 n = SurfaceNormal(fragNormal);
    vec3 v = ToCamera(fragWorld);
    float diffuse = KeyLight(n, fragWorld, 0.45);
    // The icing is wet: a broad sheen plus a small bright highlight; the sponge stays matte.
    float specular = Specular(n, v, mix(8.0, 28.0, topping), mix(0.03, 0.12, topping))
        + Specular(n, v, 110.0, 0.32 * topping);
    float rim = Rim(n, v, 3.0, 0.12);
    // Light passing into the icing warms its shaded side with its own colour.
    vec3 scatter = albedo * albedo * 0.18 * (1.0 - diffuse) * topping;
    float sparkle = _Glitter * step(0.985, fract(sin(dot(floor(fragWorld.xz * 60.0), vec2(12.9898, 78.233))) * 43758.5453));
    finalColor = vec4(albedo * Irradiance(diffuse) + scatter + (specular + rim + sparkle * 0.6) * _LightColor.rgb, 1.0);
}
