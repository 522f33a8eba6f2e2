#version 330
// A whole body in one draw: uv2.y names the vertex's part, whose world matrix rows and
// (visible, hit point rate) are four texels of row <part> in the part-data texture.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;              // view-projection: the body's vertices are placed by their parts
uniform mat4 lightViewProjection;
uniform sampler2D texture3;    // part data, RGBA32F, 4 x parts

out vec3 fragWorldPosition;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragUv;
out vec2 fragUv2;
out vec4 fragLightSpace;
out float fragHitPointRate;

void main()
{
    int part = int(vertexTexCoord2.y + 0.5);
    vec4 extra = texelFetch(texture3, ivec2(3, part), 0);
    if (extra.x < 0.5)
    {
        // Hidden part: outside the clip volume, so nothing is rasterised.
        gl_Position = vec4(0.0, 0.0, 2.0, 1.0);
        return;
    }

    vec4 row0 = texelFetch(texture3, ivec2(0, part), 0);
    vec4 row1 = texelFetch(texture3, ivec2(1, part), 0);
    vec4 row2 = texelFetch(texture3, ivec2(2, part), 0);
    vec4 local = vec4(vertexPosition, 1.0);
    vec4 world = vec4(dot(row0, local), dot(row1, local), dot(row2, local), 1.0);
    vec3 n = vec3(dot(row0.xyz, vertexNormal), dot(row1.xyz, vertexNormal), dot(row2.xyz, vertexNormal));
    fragWorldPosition = world.xyz;
    fragNormal = normalize(n);
    fragColor = vertexColor;
    fragUv = vertexTexCoord;
    fragUv2 = vertexTexCoord2;
    fragLightSpace = lightViewProjection * world;
    fragHitPointRate = extra.y;
    gl_Position = mvp * world;
}
