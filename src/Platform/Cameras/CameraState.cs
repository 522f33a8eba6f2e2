using System.Numerics;

namespace Engine.Cameras;

/// <summary>Where a view is and how wide it sees.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraState Lerp(CameraState a, CameraState b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)), a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}
