// The unlit vertex stage: uv with the main texture's scale and offset, and the vertex colour.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec4 _MainTex_ST;

out vec2 fragUv;
out vec4 fragColor;

void main()
{
    fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
