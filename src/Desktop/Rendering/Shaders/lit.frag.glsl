#version 330
#include "lighting"
in vec3 fragWorldPosition;
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragUv;
in vec2 fragUv2;
in vec4 fragLightSpace;

uniform sampler2D texture0;    // _BaseMap
uniform vec4 _PrimaryColor;

out vec4 finalColor;

void main()
{
    vec3 normal = normalize(fragNormal);
    vec4 base = texture(texture0, fragUv) * _PrimaryColor * fragColor;
    float facing = dot(normal, -lightDirection);
    // Wrapped diffuse keeps the unlit side from going flat.
    float diffuse = clamp((facing + 0.25) / 1.25, 0.0, 1.0) * shadowFactor(fragLightSpace, facing);
    vec3 color = base.rgb * (hemisphereAmbient(normal) + lightColor * diffuse);
    finalColor = vec4(applyFog(color, fragWorldPosition), base.a);
}
