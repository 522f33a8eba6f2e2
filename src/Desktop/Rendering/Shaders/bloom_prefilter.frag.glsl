#version 330
// Bright pass with a soft knee, sampled as a 4-tap box (the first halving).
in vec2 fragUv;

uniform sampler2D texture0;
uniform vec2 texelSize;
uniform vec4 threshold;        // x: threshold, y: knee

out vec4 finalColor;

vec3 bright(vec3 color)
{
    float brightness = max(color.r, max(color.g, color.b));
    float soft = clamp(brightness - threshold.x + threshold.y, 0.0, 2.0 * threshold.y);
    soft = soft * soft / (4.0 * threshold.y + 1e-4);
    float contribution = max(soft, brightness - threshold.x) / max(brightness, 1e-4);
    return color * contribution;
}

void main()
{
    vec3 sum = texture(texture0, fragUv + texelSize * vec2(-0.5, -0.5)).rgb
             + texture(texture0, fragUv + texelSize * vec2(0.5, -0.5)).rgb
             + texture(texture0, fragUv + texelSize * vec2(-0.5, 0.5)).rgb
             + texture(texture0, fragUv + texelSize * vec2(0.5, 0.5)).rgb;
    finalColor = vec4(bright(min(sum * 0.25, vec3(16.0))), 1.0);
}
