// The lit vertex stage: world position and normal for lighting, uv with the main texture's scale and offset.
// Compiled with INSTANCED, each copy brings its world matrix and colour as vertex attributes.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

#ifdef INSTANCED
layout(location = 10) in mat4 instanceWorld;
layout(location = 14) in vec4 instanceColor;
uniform mat4 matView;
uniform mat4 matProjection;
#else
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
#endif
uniform vec4 _MainTex_ST;

out vec2 fragUv;
out vec3 fragNormal;
out vec3 fragWorld;
out vec4 fragColor;

void main()
{
    fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
#ifdef INSTANCED
    // The cofactors are the inverse transpose scaled by the determinant: the same directions without a
    // division, and a flattened copy (zero scale on an axis) still gets the normal of its plane.
    mat3 m = mat3(instanceWorld);
    mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    float flip = determinant(m) < 0.0 ? -1.0 : 1.0;
    fragNormal = normalize(cof * vertexNormal * flip);
    vec4 world = instanceWorld * vec4(vertexPosition, 1.0);
    fragWorld = world.xyz;
    fragColor = vertexColor * instanceColor;
    gl_Position = matProjection * (matView * world);
#else
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
}
