#version 330
// A voxel mesh drawn by itself (one renderer per part); the hit point rate is per draw.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 lightViewProjection;
uniform float _HitPointRate;

out vec3 fragWorldPosition;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragUv;
out vec2 fragUv2;
out vec4 fragLightSpace;
out float fragHitPointRate;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragWorldPosition = world.xyz;
    fragNormal = normalize(mat3(matNormal) * vertexNormal);
    fragColor = vertexColor;
    fragUv = vertexTexCoord;
    fragUv2 = vertexTexCoord2;
    fragLightSpace = lightViewProjection * world;
    fragHitPointRate = _HitPointRate;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
