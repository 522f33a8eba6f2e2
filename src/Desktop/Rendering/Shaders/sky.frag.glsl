#version 330
in vec3 fragRay;
uniform vec4 _TopColor;
uniform vec4 _HorizonColor;
uniform vec4 _BottomColor;
out vec4 finalColor;

void main()
{
    float up = normalize(fragRay).y;
    vec3 color = up >= 0.0
        ? mix(_HorizonColor.rgb, _TopColor.rgb, pow(clamp(up, 0.0, 1.0), 0.6))
        : mix(_HorizonColor.rgb, _BottomColor.rgb, pow(clamp(-up, 0.0, 1.0), 0.6));
    finalColor = vec4(color, 1.0);
}
