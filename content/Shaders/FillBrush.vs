#version 330
// A paint blob of the fill tool: a quad round the blob, drawn by the painter's camera into the paint texture.
in vec3 vertexPosition;
in vec2 vertexTexCoord;

uniform mat4 mvp;

out vec2 fragBrushUv;
out vec2 fragPaintUv;

void main()
{
    fragBrushUv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    // Where this lands in the paint texture: patterns are laid out in texture space, so blobs of one pattern
    // join without seams wherever they are poured.
    fragPaintUv = gl_Position.xy / gl_Position.w * 0.5 + 0.5;
}
