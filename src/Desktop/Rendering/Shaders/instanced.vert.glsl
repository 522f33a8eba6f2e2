#version 330
// Instanced cubes (debris, particles): the instance matrix's bottom row carries the colour and alpha.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;

uniform mat4 mvp;              // view-projection (the model is per instance)
uniform mat4 lightViewProjection;

out vec3 fragWorldPosition;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragUv;
out vec2 fragUv2;
out vec4 fragLightSpace;

void main()
{
    mat4 model = instanceTransform;
    vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
    model[0][3] = 0.0;
    model[1][3] = 0.0;
    model[2][3] = 0.0;
    model[3][3] = 1.0;
    vec4 world = model * vec4(vertexPosition, 1.0);
    fragWorldPosition = world.xyz;
    fragNormal = normalize(mat3(model) * vertexNormal);
    fragColor = tint * vertexColor;
    fragUv = vertexTexCoord;
    fragUv2 = vertexTexCoord2;
    fragLightSpace = lightViewProjection * world;
    gl_Position = mvp * world;
}
