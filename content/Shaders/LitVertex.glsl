// The lit vertex stage: world position and normal for lighting, uv with the main texture's scale and offset.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _MainTex_ST;

out vec2 fragUv;
out vec3 fragNormal;
out vec3 fragWorld;
out vec4 fragColor;

void main()
{
    fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
