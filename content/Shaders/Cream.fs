#version 330
// @queue 2000
// Piped cream: soft wrapped light, a wide satin highlight, a little subsurface glow in the shadows,
// optional glitter flecks, and _Bright for the end-of-step flash.
in vec2 fragUv;
in vec3 fragNormal;
in vec3 fragWorld;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec3 _LightDir;
uniform vec4 _LightColor;
uniform vec4 _Ambient;
uniform vec3 _CameraPos;
uniform float _Wrap; // default: 0.5
uniform float _Gloss; // default: 24
uniform float _Specular; // default: 0.22
uniform float _Bright; // default: 0
uniform float _Glitter; // default: 0

out vec4 finalColor;

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

void main()
{
    vec4 albedo = texture(_MainTex, fragUv) * _Color * fragColor;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 l = normalize(_LightDir);
    vec3 v = normalize(_CameraPos - fragWorld);
    float ndl = dot(n, l);
    float diffuse = clamp((ndl + _Wrap) / (1.0 + _Wrap), 0.0, 1.0);
    vec3 h = normalize(l + v);
    float specular = pow(clamp(dot(n, h), 0.0, 1.0), _Gloss) * _Specular;
    float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 2.5) * 0.18;
    // Light scattered inside the cream lifts its shaded side towards its own colour.
    vec3 scatter = albedo.rgb * 0.12 * (1.0 - diffuse);
    vec3 light = _Ambient.rgb + _LightColor.rgb * diffuse;
    vec3 c = albedo.rgb * light + scatter + (specular + rim) * _LightColor.rgb;
    if (_Glitter > 0.0)
    {
        float fleck = hash(floor(fragWorld * 180.0));
        float sparkle = step(0.93, fleck) * pow(clamp(dot(reflect(-l, n), v), 0.0, 1.0), 6.0);
        c += _Glitter * (sparkle * 1.6 + step(0.97, fleck) * 0.25) * _LightColor.rgb;
    }
    c *= 1.0 + _Bright;
    finalColor = vec4(c, albedo.a);
}
