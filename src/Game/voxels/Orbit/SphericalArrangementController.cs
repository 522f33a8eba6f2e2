using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>
/// Places one object on a sphere round the world origin (or round <see cref="CenterTransform"/>) from its polar angle (around the vertical
/// axis) and elevation (above the horizontal plane), facing outward. Behaviours in
/// <see cref="SphericalArrangementBehaviours"/> change the angles each physics step.
/// </summary>
public sealed class SphericalArrangementController : Component, IFixedUpdatable
{
    // The up axis is the direction of a tiny step up in elevation, so it follows the sphere.
    private const float UpProbeElevationDegrees = 0.01f;
    private const float MinimumUpProbeDistance = 1e-5f;

    private Transform? _targetTransform;
    private float _polar = 0.01f;
    private float _elevation = 0.01f;
    private float _radius = 1f;
    private bool _enabledAutoUpdateTransform = true;
    private readonly List<SphericalArrangementBehaviours> _sphericalArrangementBehaviours = new();

    public Transform? TargetTransform
    {
        get => _targetTransform;
        set => _targetTransform = value;
    }

    /// <summary>The sphere's centre; none is the world origin (an option orbits its fighter).</summary>
    public Transform? CenterTransform { get; set; }

    /// <summary>Degrees around the vertical axis.</summary>
    public float Polar => _polar;

    /// <summary>Degrees above the horizontal plane.</summary>
    public float Elevation => _elevation;

    public float Radius
    {
        get => _radius;
        set => _radius = value;
    }

    public bool IsAutoUpdateTransformEnabled => _enabledAutoUpdateTransform;

    /// <summary>The behaviours stepped each physics step, in order.</summary>
    public List<SphericalArrangementBehaviours> SphericalArrangementBehaviours => _sphericalArrangementBehaviours;

    public void AddPolar(float delta) => _polar += delta;

    public void SetPolar(float polar) => _polar = polar;

    public void AddElevation(float delta) => _elevation += delta;

    public void SetElevation(float elevation) => _elevation = elevation;

    public void EnabledAutoUpdateTransform(bool flag) => _enabledAutoUpdateTransform = flag;

    /// <summary>The point at <paramref name="radius"/> for angles in radians: (r·cos e·cos p, r·sin e, r·cos e·sin p).</summary>
    public static Vector3 SphericalToCartesian(float radius, float polar, float elevation)
    {
        var horizontal = radius * MathF.Cos(elevation);
        return new Vector3(horizontal * MathF.Cos(polar), radius * MathF.Sin(elevation), horizontal * MathF.Sin(polar));
    }

    public void FixedUpdate()
    {
        foreach (var behaviour in _sphericalArrangementBehaviours)
        {
            behaviour.ManualFixedUpdate();
        }

        if (_enabledAutoUpdateTransform)
        {
            UpdateTransform();
        }
    }

    /// <summary>Authoring refresh after values were edited: every behaviour redraws its path, then the object is placed.</summary>
    public void UpdateOrbitLines()
    {
        foreach (var behaviour in _sphericalArrangementBehaviours)
        {
            behaviour.UpdateOrbitLine();
        }

        UpdateTransform();
    }

    /// <summary>Places the target at the current angles, facing away from the origin.</summary>
    public void UpdateTransform()
    {
        var position = PositionAt(_polar, _elevation);
        var probe = PositionAt(_polar, _elevation + UpProbeElevationDegrees);
        var toProbe = probe - position;
        var up = toProbe.Length() < MinimumUpProbeDistance ? Vector3.Zero : Vector3.Normalize(toProbe);
        if (_targetTransform == null)
        {
            return;
        }

        _targetTransform.Position = (CenterTransform?.Position ?? Vector3.Zero) + position;
        _targetTransform.Rotation = QuaternionMath.LookRotation(position.Normalized(), up);
    }

    /// <summary>
    /// Points along a path of angles in degrees: a coordinate whose from and to are equal with a
    /// positive step goes once round (360°); otherwise it spans (to − from + 360) mod 360. At most
    /// <paramref name="orbitLineMaxCount"/> points.
    /// </summary>
    public List<Vector3> GetOrbitPositions(
        float fromPolar, float toPolar, float deltaPolar,
        float fromElevation, float toElevation, float deltaElevation,
        int orbitLineMaxCount, bool isFill)
    {
        var polarFixed = fromPolar == toPolar && deltaPolar <= 0f;
        var elevationFixed = fromElevation == toElevation && deltaElevation <= 0f;
        var polarLoops = fromPolar == toPolar && deltaPolar > 0f;
        var elevationLoops = fromElevation == toElevation && deltaElevation > 0f;
        var polarSpan = polarLoops ? 360f : (toPolar - fromPolar + 360f) % 360f;
        var elevationSpan = elevationLoops ? 360f : (toElevation - fromElevation + 360f) % 360f;

        var positions = new List<Vector3>();
        var f = 0f;
        var h = 0f;
        while (true)
        {
            positions.Add(PositionAt(fromPolar + f, fromElevation + h));
            if (positions.Count >= orbitLineMaxCount)
            {
                break;
            }

            var done = (polarLoops, elevationLoops) switch
            {
                (true, false) => f >= polarSpan,
                (false, true) => h >= elevationSpan,
                _ => h >= elevationSpan && f >= polarSpan,
            };
            if (done)
            {
                break;
            }

            if (!polarFixed)
            {
                f += deltaPolar;
            }

            if (!elevationFixed)
            {
                h += deltaElevation;
            }
        }

        return positions;
    }

    private Vector3 PositionAt(float polarDegrees, float elevationDegrees) =>
        SphericalToCartesian(_radius, polarDegrees * Mathf.Deg2Rad, elevationDegrees * Mathf.Deg2Rad);
}
