#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 mvp;

void main()
{
    mat4 model = instanceTransform;
    model[0][3] = 0.0;
    model[1][3] = 0.0;
    model[2][3] = 0.0;
    model[3][3] = 1.0;
    gl_Position = mvp * model * vec4(vertexPosition, 1.0);
}
