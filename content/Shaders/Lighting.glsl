// Lighting shared by every lit shader: the key light wrapped so shaded sides stay soft, the ambient fill,
// a Blinn highlight and a rim towards the viewer. Anything that dims the key light (occlusion, shadows)
// belongs in KeyLight, so every lit surface picks it up.
uniform vec3 _LightDir; // towards the light, unit length
uniform vec4 _LightColor;
uniform vec4 _Ambient;
uniform vec3 _CameraPos;

// The key light's shadow map, filled by the engine: world to map (u, v, depth), and
// x = share of the key light a shadow takes (0: no map this frame), y = one map texel,
// z = how far a receiver samples along its normal (world units), w = depth bias (map units).
uniform sampler2DShadow _ShadowMap;
uniform mat4 _ShadowMatrix;
uniform vec4 _ShadowParams;

// The key light's share left by the shadow at this fragment; KeyLight sets it, Specular dims by it
// (a highlight in shadow would read as wet light where there is none).
float keyShadow = 1.0;

// 1 in full light, 1 - strength in shadow. The map's filtered comparison blends the four nearest texels,
// a soft edge a texel wide. (More taps would widen it, but a software rasteriser runs every branch and
// pays for each read on every lit pixel.)
float KeyShadow(vec3 n, vec3 world)
{
    if (_ShadowParams.x <= 0.0) return 1.0;
    vec3 p = (_ShadowMatrix * vec4(world + n * _ShadowParams.z, 1.0)).xyz;
    if (p.x <= 0.0 || p.y <= 0.0 || p.x >= 1.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    return 1.0 - _ShadowParams.x * (1.0 - texture(_ShadowMap, vec3(p.xy, p.z - _ShadowParams.w)));
}

// Two-sided meshes light their back faces with the normal turned towards the viewer.
vec3 SurfaceNormal(vec3 normal)
{
    vec3 n = normalize(normal);
    return gl_FrontFacing ? n : -n;
}

// The engine passes the direction normalised.
vec3 ToLight() { return _LightDir; }

vec3 ToCamera(vec3 world) { return normalize(_CameraPos - world); }

// Key-light diffuse in 0..1; wrap > 0 lets the light reach past the terminator.
float KeyLight(vec3 n, vec3 world, float wrap)
{
    float lit = clamp((dot(n, ToLight()) + wrap) / (1.0 + wrap), 0.0, 1.0);
    // Facing away from the light there is nothing for a shadow to take.
    keyShadow = lit > 0.0 ? KeyShadow(n, world) : 1.0;
    return lit * keyShadow;
}

float Specular(vec3 n, vec3 v, float gloss, float strength)
{
    vec3 h = normalize(ToLight() + v);
    return pow(clamp(dot(n, h), 0.0, 1.0), gloss) * strength * keyShadow;
}

float Rim(vec3 n, vec3 v, float power, float strength)
{
    // The usual powers as products: a software rasteriser pays a logarithm and an exponential for pow on every
    // pixel, and the compiler folds the choice away for a constant power.
    float x = 1.0 - clamp(dot(n, v), 0.0, 1.0);
    return (power == 3.0 ? x * x * x : power == 2.5 ? x * x * sqrt(x) : pow(x, power)) * strength;
}

// The light falling on a surface with the given key-light diffuse.
vec3 Irradiance(float diffuse)
{
    return _Ambient.rgb + _LightColor.rgb * diffuse;
}
