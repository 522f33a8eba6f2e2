#version 330
// The scene with its bloom added (the scene is upscaled by the draw, the bloom by sampling).
in vec2 fragUv;

uniform sampler2D texture0;    // scene
uniform sampler2D texture1;    // bloom, half resolution
uniform float intensity;

out vec4 finalColor;

void main()
{
    vec3 scene = texture(texture0, fragUv).rgb;
    vec3 bloom = texture(texture1, fragUv).rgb;
    finalColor = vec4(scene + bloom * intensity, 1.0);
}
