#version 330
// A full-screen triangle pair at the far plane; the fragment shader rebuilds the view ray.
in vec3 vertexPosition;
uniform mat4 inverseViewProjection;
out vec3 fragRay;

void main()
{
    vec4 far = inverseViewProjection * vec4(vertexPosition.xy, 1.0, 1.0);
    vec4 near = inverseViewProjection * vec4(vertexPosition.xy, -1.0, 1.0);
    fragRay = far.xyz / far.w - near.xyz / near.w;
    gl_Position = vec4(vertexPosition.xy, 0.9999, 1.0);
}
