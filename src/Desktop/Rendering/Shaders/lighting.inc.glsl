// Scene lighting shared by the lit programs (pasted after the #version line).
uniform vec3 lightDirection;   // the way light travels, world space
uniform vec3 lightColor;       // colour times intensity
uniform vec3 ambientSky;
uniform vec3 ambientEquator;
uniform vec3 ambientGround;
uniform vec3 cameraPosition;
uniform vec3 fogColor;
uniform vec3 fogParams;        // start, end, enabled (0 or 1)
uniform sampler2D texture2;    // shadow map (depth, light clip space)
uniform vec3 shadowParams;     // enabled (0 or 1), strength, texel size

vec3 hemisphereAmbient(vec3 normal)
{
    float up = normal.y;
    return up >= 0.0 ? mix(ambientEquator, ambientSky, up) : mix(ambientEquator, ambientGround, -up);
}

vec3 applyFog(vec3 color, vec3 worldPosition)
{
    float distanceToEye = length(worldPosition - cameraPosition);
    float amount = clamp((distanceToEye - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
    return mix(color, fogColor, amount);
}

// 1 = fully lit, falling towards 1 - strength in shadow; 3x3 PCF for soft edges.
float shadowFactor(vec4 lightSpace, float facing)
{
    if (shadowParams.x < 0.5) return 1.0;
    vec3 p = lightSpace.xyz / lightSpace.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float bias = mix(0.004, 0.0015, clamp(facing, 0.0, 1.0));
    float lit = 0.0;
    for (int x = -1; x <= 1; x++)
    {
        for (int y = -1; y <= 1; y++)
        {
            float depth = texture(texture2, p.xy + vec2(x, y) * shadowParams.z).r;
            lit += p.z - bias > depth ? 0.0 : 1.0;
        }
    }

    return mix(1.0 - shadowParams.y, 1.0, lit / 9.0);
}
