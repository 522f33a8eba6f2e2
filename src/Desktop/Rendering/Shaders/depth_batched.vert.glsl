#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord2;
uniform mat4 mvp;
uniform sampler2D texture3;

void main()
{
    int part = int(vertexTexCoord2.y + 0.5);
    vec4 extra = texelFetch(texture3, ivec2(3, part), 0);
    if (extra.x < 0.5)
    {
        gl_Position = vec4(0.0, 0.0, 2.0, 1.0);
        return;
    }

    vec4 local = vec4(vertexPosition, 1.0);
    vec4 world = vec4(dot(texelFetch(texture3, ivec2(0, part), 0), local),
                      dot(texelFetch(texture3, ivec2(1, part), 0), local),
                      dot(texelFetch(texture3, ivec2(2, part), 0), local), 1.0);
    gl_Position = mvp * world;
}
