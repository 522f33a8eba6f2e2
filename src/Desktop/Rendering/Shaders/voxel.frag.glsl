#version 330
#include "lighting"
in vec3 fragWorldPosition;
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragUv;
in vec2 fragUv2;
in vec4 fragLightSpace;
in float fragHitPointRate;

uniform sampler2D texture0;    // _BaseMap: the palette
uniform vec4 _PrimaryColor;
uniform vec4 _VoxelUV;         // xy: one palette entry for the whole mesh when z is 1

out vec4 finalColor;

void main()
{
    vec2 paletteUv = _VoxelUV.z > 0.5 ? _VoxelUV.xy : fragUv;
    vec3 base = texture(texture0, paletteUv).rgb * _PrimaryColor.rgb * fragColor.rgb;
    // Inner faces show once a part breaks away: the darker, warmer inside of the body.
    if (fragUv2.x > 0.5) base *= vec3(0.55, 0.42, 0.42);
    // Hurt parts darken towards a bruised red.
    float hurt = 1.0 - clamp(fragHitPointRate, 0.0, 1.0);
    base = mix(base, base * vec3(0.55, 0.22, 0.22) + vec3(0.12, 0.0, 0.0), hurt * 0.8);

    vec3 normal = normalize(fragNormal);
    float facing = dot(normal, -lightDirection);
    float light = smoothstep(-0.05, 0.15, facing) * shadowFactor(fragLightSpace, facing);
    vec3 lighting = hemisphereAmbient(normal) * 0.75 + lightColor * (0.35 + 0.45 * light);
    finalColor = vec4(applyFog(base * lighting, fragWorldPosition), 1.0);
}
