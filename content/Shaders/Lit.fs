#version 330
// @queue 2000
// Soft pastel lighting: wrapped diffuse (shadow sides stay light), ambient, a faint rim.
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
uniform float _Wrap; // default: 0.4
uniform float _Rim; // default: 0.12

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(_MainTex, fragUv) * _Color * fragColor;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    float ndl = dot(n, normalize(_LightDir));
    float diffuse = clamp((ndl + _Wrap) / (1.0 + _Wrap), 0.0, 1.0);
    vec3 v = normalize(_CameraPos - fragWorld);
    float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * _Rim;
    vec3 light = _Ambient.rgb + _LightColor.rgb * diffuse;
    finalColor = vec4(albedo.rgb * light + rim * _LightColor.rgb, albedo.a);
}
