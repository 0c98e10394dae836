// Lighting shared by every lit shader: the key light wrapped so shaded sides stay soft, the ambient fill,
// a Blinn highlight and a rim towards the viewer. Anything that dims the key light (occlusion, shadows)
// belongs in KeyLight, so every lit surface picks it up.
uniform vec3 _LightDir;
uniform vec4 _LightColor;
uniform vec4 _Ambient;
uniform vec3 _CameraPos;

// Two-sided meshes light their back faces with the normal turned towards the viewer.
vec3 SurfaceNormal(vec3 normal)
{
    vec3 n = normalize(normal);
    return gl_FrontFacing ? n : -n;
}

vec3 ToLight() { return normalize(_LightDir); }

vec3 ToCamera(vec3 world) { return normalize(_CameraPos - world); }

// Key-light diffuse in 0..1; wrap > 0 lets the light reach past the terminator.
float KeyLight(vec3 n, vec3 world, float wrap)
{
    return clamp((dot(n, ToLight()) + wrap) / (1.0 + wrap), 0.0, 1.0);
}

float Specular(vec3 n, vec3 v, float gloss, float strength)
{
    vec3 h = normalize(ToLight() + v);
    return pow(clamp(dot(n, h), 0.0, 1.0), gloss) * strength;
}

float Rim(vec3 n, vec3 v, float power, float strength)
{
    return pow(1.0 - clamp(dot(n, v), 0.0, 1.0), power) * strength;
}

// The light falling on a surface with the given key-light diffuse.
vec3 Irradiance(float diffuse)
{
    return _Ambient.rgb + _LightColor.rgb * diffuse;
}
