using System.Numerics;
using Engine;

namespace Game;

/// <summary>The rotation between a joint's own axes and its parent body's frame.</summary>
internal static class JointSpace
{
    /// <summary>
    /// The frame whose x is the joint's primary axis and whose y lies in the plane of the two axes.
    /// </summary>
    public static Quaternion Frame(Vector3 axis, Vector3 secondaryAxis)
    {
        var right = axis.Normalized();
        var forward = Vector3.Cross(right, secondaryAxis).Normalized();
        var up = Vector3.Cross(forward, right).Normalized();
        return QuaternionMath.LookRotation(forward, up);
    }

    /// <summary>
    /// Drive target, in joint space, that turns the body from its starting local rotation
    /// <paramref name="initialRotation"/> to <paramref name="targetLocalRotation"/>.
    /// </summary>
    public static Quaternion TargetRotationLocal(Vector3 axis, Vector3 secondaryAxis, Quaternion targetLocalRotation, Quaternion initialRotation) =>
        TargetRotationLocal(Frame(axis, secondaryAxis), targetLocalRotation, initialRotation);

    /// <summary>The same, with the joint's <see cref="Frame"/> already worked out.</summary>
    public static Quaternion TargetRotationLocal(Quaternion frame, Quaternion targetLocalRotation, Quaternion initialRotation) =>
        Quaternion.Inverse(frame) * Quaternion.Inverse(targetLocalRotation) * initialRotation * frame;
}
