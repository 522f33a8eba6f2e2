/*
 * Steers a camera through two sets of values: the state last applied and the goals it moves
 * toward. Callers set goals directly or through the two fitting methods, which write goals and
 * leave the camera where it is. ManualUpdate then has to run repeatedly to close the gaps, while
 * Converge closes them in one call. Both write the result to the transform and the camera.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Velmo;

/// <summary>
/// A goal-driven camera rig: position, aim, up vector and field of view each move toward their
/// goals by a stiffness-scaled fraction per update; the fitting helpers set goals that frame a set
/// of points or a sphere between screen margins.
/// </summary>
public sealed class CameraController
{
    private readonly Camera _camera;
    private readonly Transform _transform;
    private Vector3 _position;
    private Vector3 _target;
    private Vector3 _upVector;
    private float _fieldOfView;

    /// <summary>
    /// State and goals start from the camera's present pose, so updates hold it still until a goal
    /// changes. The pose is read from the camera's own transform, while later movement is written
    /// to the transform passed in.
    /// </summary>
    public CameraController(Camera camera, Transform transform)
    {
        _camera = camera ?? throw new ArgumentNullException(nameof(camera));
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        var cameraTransform = camera.Transform;
        _position = cameraTransform.Position;
        _target = _position + cameraTransform.Forward;
        _upVector = cameraTransform.Up;
        _fieldOfView = camera.FieldOfView;
        PositionGoal = _position;
        TargetGoal = _target;
        UpVectorGoal = _upVector;
        FieldOfViewGoal = _fieldOfView;
    }

    public Vector3 PositionGoal { get; set; }

    public Vector3 TargetGoal { get; set; }

    public Vector3 UpVectorGoal { get; set; }

    public float FieldOfViewGoal { get; set; }

    public float Stiffness { get; set; } = 1f;

    public Vector3 Position => _position;

    public Vector3 Target => _target;

    public Vector3 UpVector => _upVector;

    public float FieldOfView => _fieldOfView;

    public void ManualUpdate(float deltaTime)
    {
        // The fraction of each gap closed by this call: stiffness 5 at 0.02 s gives 0.1, a tenth
        // of the way. At 1 the goals are reached.
        var k = Stiffness * deltaTime;
        // The old view direction needs the position from before the step, which the next line
        // overwrites.
        var oldPosition = _position;
        _position += (PositionGoal - _position) * k;

        // Direction and distance of the aim are blended apart, so the aim swings round the camera
        // instead of cutting straight across. With lengths 10 and 20 and k = 0.1, the new length
        // is 11.
        var view = _target - oldPosition;
        var goalView = TargetGoal - PositionGoal;
        var turn = Quaternion.Slerp(Quaternion.Identity, QuaternionMath.FromToRotation(view, goalView), k);
        var length = view.Length() + (goalView.Length() - view.Length()) * k;
        _target = _position + Vector3.Transform(view.Normalized(), turn) * length;

        _upVector += (UpVectorGoal - _upVector) * k;
        _transform.Position = _position;
        _transform.LookAt(_target, _upVector);
        _fieldOfView += (FieldOfViewGoal - _fieldOfView) * k;
        _camera.FieldOfView = _fieldOfView;
    }

    public void Converge()
    {
        // Copying the goals into the state leaves no gap, so a following ManualUpdate has nothing
        // left to move.
        _position = PositionGoal;
        _target = TargetGoal;
        _upVector = UpVectorGoal;
        _fieldOfView = FieldOfViewGoal;
        _transform.Position = _position;
        _transform.LookAt(_target);
        _camera.FieldOfView = _fieldOfView;
    }

    /// <summary>
    /// Keeps looking along <paramref name="forward"/> and sets the goal where every point fits between
    /// the margins (fractions of the screen from each edge); the tighter axis decides the distance.
    /// </summary>
    public void FitByMove(Vector3 forward, float topMargin, float bottomMargin, float leftMargin, float rightMargin, IReadOnlyList<Vector3> points)
    {
        // Margins on one axis must sum to less than 1, as the divisions below use l - r and b - t,
        // which reach zero at a sum of 1. An empty list leaves the goals untouched.
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            return;
        }

        var frame = QuaternionMath.LookRotation(forward, Vector3.UnitY);
        var toFrame = Quaternion.Inverse(frame);
        // Tangents of the half angles: at depth z the view reaches tv * z up and th * z sideways.
        // The field of view is in degrees and vertical, and the camera's present value is used,
        // not the goal.
        var tv = MathF.Tan(_camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        var th = tv * _camera.Aspect;

        Vector3 left = default, right = default, bottom = default, top = default;
        // Finds, for each screen edge, the point lying furthest toward or past it, measured
        // against that edge's plane in the frame of the new view. The first point seeds all four.
        for (var i = 0; i < points.Count; i++)
        {
            var p = Vector3.Transform(points[i] - _position, toFrame);
            if (i == 0 || p.X + th * p.Z < left.X + th * left.Z)
            {
                left = p;
            }

            if (i == 0 || p.X - th * p.Z > right.X - th * right.Z)
            {
                right = p;
            }

            if (i == 0 || p.Y + tv * p.Z < bottom.Y + tv * bottom.Z)
            {
                bottom = p;
            }

            if (i == 0 || p.Y - tv * p.Z > top.Y - tv * top.Z)
            {
                top = p;
            }
        }

        // Turns a margin into the slope of a sight line: a left margin of 0 gives -th, the screen
        // edge, and 0.1 gives -0.8 * th.
        var l = (2f * leftMargin - 1f) * th;
        var r = (1f - 2f * rightMargin) * th;
        var b = (2f * bottomMargin - 1f) * tv;
        var t = (1f - 2f * topMargin) * tv;
        var lValue = left.X - l * left.Z;
        var rValue = right.X - r * right.Z;
        var bValue = bottom.Y - b * bottom.Z;
        var tValue = top.Y - t * top.Z;
        // Solves for the spot where both sight lines of an axis meet their extreme points. With th
        // = 1, no margins and points at x = -1 and 1, z = 0, this gives x = 0, z = -1. The smaller
        // z is the one further back, so the other axis fits as well.
        var local = new Vector3(
            (l * rValue - r * lValue) / (l - r),
            (b * tValue - t * bValue) / (b - t),
            MathF.Min((tValue - bValue) / (b - t), (rValue - lValue) / (l - r)));
        PositionGoal = _position + Vector3.Transform(local, frame);
        TargetGoal = PositionGoal + forward;
    }

    /// <summary>Sets the goal that frames a sphere, looking along <paramref name="forward"/>, between the top and bottom margins.</summary>
    public void FitByMoveSphere(Vector3 forward, Vector3 center, float radius, float topMargin, float bottomMargin)
    {
        var frame = QuaternionMath.LookRotation(forward, Vector3.UnitY);
        var tv = MathF.Tan(_camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        var th = tv * _camera.Aspect;
        // Half the view height at the sphere's centre. Radius 1 with margins 0.3 on top and 0.1
        // below gives 1 / 0.6 = 1.67; the two must sum to less than 1.
        var h = radius / (1f - bottomMargin - topMargin);
        // Backs off far enough for both axes; the width has no margins, so there the sphere may
        // span the screen from side to side.
        var z = -MathF.Max(h / tv, radius / th);
        // Unequal margins shift camera and aim together, keeping the view parallel to forward. In
        // the same example both rise by 0.33, which leaves 1.0 of 3.33 free above the sphere and
        // 0.33 below.
        var height = (topMargin - bottomMargin) * h;
        PositionGoal = center + Vector3.Transform(new Vector3(0f, height, z), frame);
        TargetGoal = center + Vector3.Transform(new Vector3(0f, height, 0f), frame);
    }
}
