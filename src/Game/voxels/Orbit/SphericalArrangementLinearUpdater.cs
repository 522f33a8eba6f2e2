/*
 * Adds a fixed polar and elevation step to the controller's angles on each ManualFixedUpdate; the
 * controller steps its behaviours first and then places the target from the new angles. The same
 * speeds, scaled up, set the spacing of the drawn path, and drawing changes no angle. Both need
 * the controller that the base class looks up in Awake or Start.
 */
using System.Numerics;

namespace MeshVoxelization;

/// <summary>Turns the arrangement at a constant number of degrees per physics step.</summary>
public sealed class SphericalArrangementLinearUpdater : SphericalArrangementBehaviours
{
    private float _movePolarSpeed;
    private float _moveElevationSpeed;
    private int _orbitLineMaxPositions = 360;
    private float _orbitLineStepMultiplier = 5f;

    /// <summary>Degrees per physics step.</summary>
    public float MovePolarSpeed
    {
        get => _movePolarSpeed;
        set => _movePolarSpeed = value;
    }

    /// <summary>Degrees per physics step.</summary>
    public float MoveElevationSpeed
    {
        get => _moveElevationSpeed;
        set => _moveElevationSpeed = value;
    }

    public int OrbitLineMaxPositions
    {
        get => _orbitLineMaxPositions;
        set => _orbitLineMaxPositions = value;
    }

    public float OrbitLineStepMultiplier
    {
        get => _orbitLineStepMultiplier;
        set => _orbitLineStepMultiplier = value;
    }

    public override void ManualFixedUpdate()
    {
        if (_sphericalArrangementController == null)
        {
            return;
        }

        _sphericalArrangementController.AddPolar(_movePolarSpeed);
        _sphericalArrangementController.AddElevation(_moveElevationSpeed);
    }

    public override void UpdateOrbitLine()
    {
        // Checked first because building the points throws when there is no controller.
        if (_orbitLineRenderer != null)
        {
            ShowOrbitLine(GetOrbitLinePositions());
        }
    }

    /// <summary>The points the orbit line shows: a full turn from the current angles in steps of speed × multiplier.</summary>
    public List<Vector3> GetOrbitLinePositions()
    {
        var controller = _sphericalArrangementController
            ?? throw new InvalidOperationException("No SphericalArrangementController on this object.");
        // Equal start and end angles send a moving axis once round, while speed 0 gives step 0 and
        // holds it still. Abs is needed because a negative step would also count as still. With
        // multiplier 5, polar speed 2 and elevation speed 0 step 10 degrees and give 37 points,
        // both ends included.
        return controller.GetOrbitPositions(
            controller.Polar, controller.Polar, MathF.Abs(_movePolarSpeed) * _orbitLineStepMultiplier,
            controller.Elevation, controller.Elevation, MathF.Abs(_moveElevationSpeed) * _orbitLineStepMultiplier,
            _orbitLineMaxPositions, isFill: false);
    }
}
