#version 330
#include "lighting"
in vec3 fragWorldPosition;
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragUv;
in vec2 fragUv2;
in vec4 fragLightSpace;

uniform sampler2D texture0;    // _BaseMap
uniform sampler2D texture1;    // _RampTexture: shade (0) to lit (1) along u
uniform vec4 _PrimaryColor;    // lit colour
uniform vec4 _SecondaryColor;  // shade colour

out vec4 finalColor;

void main()
{
    vec3 normal = normalize(fragNormal);
    float facing = dot(normal, -lightDirection);
    float light = (facing * 0.5 + 0.5) * shadowFactor(fragLightSpace, facing);
    float ramp = texture(texture1, vec2(light, 0.5)).r;
    vec4 base = texture(texture0, fragUv) * fragColor;
    vec3 tone = mix(_SecondaryColor.rgb, _PrimaryColor.rgb, ramp);
    // Lit and shade colours are authored; light and ambient only tint them a little.
    vec3 tint = mix(hemisphereAmbient(normal) * 1.3, lightColor, ramp) * 0.3 + 0.7;
    // A faint continuous term keeps faces of one band apart.
    vec3 color = base.rgb * tone * tint * (0.86 + 0.14 * clamp(facing, 0.0, 1.0));
    finalColor = vec4(applyFog(color, fragWorldPosition), base.a * _PrimaryColor.a);
}
