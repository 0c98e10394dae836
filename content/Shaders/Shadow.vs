#version 330
// Casters flattened onto the shadow plane (the engine folds the projection into mvp).
in vec3 vertexPosition;

uniform mat4 mvp;

void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
