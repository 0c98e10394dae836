#version 330
// Cake tiers: world position and normal for lighting, the tier's own position for the topping band,
// and the two texture sets' uvs with their own tiling.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _CakeTex_ST;
uniform vec4 _ToppingTex_ST;

out vec2 fragCakeUv;
out vec2 fragToppingUv;
out vec2 fragToppingTopUv;
out vec2 fragUv;
out vec3 fragNormal;
out vec3 fragWorld;
out vec3 fragLocal;
out vec4 fragColor;

void main()
{
    fragUv = vertexTexCoord;
    fragCakeUv = vertexTexCoord * _CakeTex_ST.xy + _CakeTex_ST.zw;
    fragToppingUv = vertexTexCoord * _ToppingTex_ST.xy + _ToppingTex_ST.zw;
    // The top is mapped flat: tile it evenly instead of stretching the side's tiling over it.
    fragToppingTopUv = vertexTexCoord * _ToppingTex_ST.yy * 2.0 + _ToppingTex_ST.zw;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragLocal = vertexPosition;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
