#version 330
// Shared by the lit, toon and unlit programs: world-space position and normal for lighting and fog.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 lightViewProjection;

out vec3 fragWorldPosition;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragUv;
out vec2 fragUv2;
out vec4 fragLightSpace;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragWorldPosition = world.xyz;
    fragNormal = normalize(mat3(matNormal) * vertexNormal);
    fragColor = vertexColor;
    fragUv = vertexTexCoord;
    fragUv2 = vertexTexCoord2;
    fragLightSpace = lightViewProjection * world;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
