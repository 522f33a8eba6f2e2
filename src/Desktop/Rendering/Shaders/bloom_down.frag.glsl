#version 330
// A 4-tap box one texel out: each tap is already a bilinear average of four texels, so going down
// or up the chain blurs by about a texel of the smaller level.
in vec2 fragUv;
in vec4 fragColor;              // alpha: the blend weight going up the chain

uniform sampler2D texture0;
uniform vec2 texelSize;

out vec4 finalColor;

void main()
{
    vec3 sum = texture(texture0, fragUv + texelSize * vec2(-1.0, -1.0)).rgb
             + texture(texture0, fragUv + texelSize * vec2(1.0, -1.0)).rgb
             + texture(texture0, fragUv + texelSize * vec2(-1.0, 1.0)).rgb
             + texture(texture0, fragUv + texelSize * vec2(1.0, 1.0)).rgb;
    finalColor = vec4(sum * 0.25, fragColor.a);
}
