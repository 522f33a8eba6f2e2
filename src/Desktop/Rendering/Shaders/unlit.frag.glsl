#version 330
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
    finalColor = texture(texture0, fragUv) * _PrimaryColor * fragColor;
}
