/*
 * Drives the controller's polar and elevation angles from two independent looping timers. Start
 * captures the current angles as the base and creates the timers; ManualFixedUpdate then steps
 * them, and their callbacks turn the timer's rate into an angle through a curve and Tent. The
 * angles are set, not added, so the swing does not drift and replaces what an earlier behaviour
 * wrote in the same step. The orbit line is worked out from the ranges alone and ignores curves
 * and periods.
 */
using System.Numerics;
using Engine;
using Utilities;
using Timer = Utilities.Timer;

namespace MeshVoxelization;

/// <summary>
/// Swings the arrangement's angles from their initial values to initial + range and back, once per
/// period each, shaped by animation curves; the periods run on looping physics-clock timers.
/// </summary>
public sealed class SphericalArrangementPingPongUpdater : SphericalArrangementBehaviours
{
    private float _movePolarRange = 10f;
    /// <summary>
    /// The curve's output goes through Tent, which peaks at 0.5 and is zero outside 0 to 1, so a
    /// straight line from 0 to 1 already gives a swing out and back.
    /// </summary>
    private AnimationCurve _polarPingPongAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private float _polarPingPongPeriod = 1f;
    private float _initialPolarOffset;
    private float _initialElevationOffset;
    private float _moveElevationRange = 10f;
    private AnimationCurve _elevationPingPongAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private float _elevationPingPongPeriod = 1f;
    private int _orbitLineMaxPositions = 360;
    private float _orbitLineStepMultiplier = 5f;

    private Timer? _polarTimer;
    private Timer? _elevationTimer;
    private float _initialPolar;
    private float _initialElevation;

    public float MovePolarRange
    {
        get => _movePolarRange;
        set => _movePolarRange = value;
    }

    public AnimationCurve PolarPingPongAnimationCurve
    {
        get => _polarPingPongAnimationCurve;
        set => _polarPingPongAnimationCurve = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Seconds; read when the behaviour starts.</summary>
    public float PolarPingPongPeriod
    {
        get => _polarPingPongPeriod;
        set => _polarPingPongPeriod = value;
    }

    /// <summary>Fraction of a period that shifts the polar phase.</summary>
    public float InitialPolarOffset
    {
        get => _initialPolarOffset;
        set => _initialPolarOffset = value;
    }

    /// <summary>Authoring setting without effect; the elevation has no phase shift.</summary>
    public float InitialElevationOffset
    {
        get => _initialElevationOffset;
        set => _initialElevationOffset = value;
    }

    public float MoveElevationRange
    {
        get => _moveElevationRange;
        set => _moveElevationRange = value;
    }

    public AnimationCurve ElevationPingPongAnimationCurve
    {
        get => _elevationPingPongAnimationCurve;
        set => _elevationPingPongAnimationCurve = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Seconds; read when the behaviour starts.</summary>
    public float ElevationPingPongPeriod
    {
        get => _elevationPingPongPeriod;
        set => _elevationPingPongPeriod = value;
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

    /// <summary>Triangle wave over [0, 1]: 0 → 1 at the middle → 0; zero outside.</summary>
    public static float Tent(float x) => x switch
    {
        < 0f or > 1f => 0f,
        <= 0.5f => 2f * x,
        _ => 2f - (2f * x),
    };

    public override void ManualFixedUpdate()
    {
        // Both timers are null until Start has found a controller, so earlier calls do nothing.
        _polarTimer?.ManualFixedUpdate();
        _elevationTimer?.ManualFixedUpdate();
    }

    public override void UpdateOrbitLine()
    {
        if (_orbitLineRenderer != null)
        {
            ShowOrbitLine(GetOrbitLinePositions());
        }
    }

    /// <summary>The points the orbit line shows: from the current angles across each range.</summary>
    public List<Vector3> GetOrbitLinePositions()
    {
        var controller = _sphericalArrangementController
            ?? throw new InvalidOperationException("No SphericalArrangementController on this object.");
        return controller.GetOrbitPositions(
            controller.Polar, controller.Polar + _movePolarRange, StepFor(_movePolarRange) * _orbitLineStepMultiplier,
            controller.Elevation, controller.Elevation + _moveElevationRange, StepFor(_moveElevationRange) * _orbitLineStepMultiplier,
            _orbitLineMaxPositions, isFill: false);
    }

    /// <summary>Remembers the controller's angles and starts both period timers, once the scene has set the values.</summary>
    protected override void Start()
    {
        // The base retries the controller lookup first. Without a controller no timer is made,
        // which is why the callbacks can use it unchecked.
        base.Start();
        if (_sphericalArrangementController == null)
        {
            return;
        }

        // Taken before the timers start, since the callbacks add their swing to these values.
        _initialPolar = _sphericalArrangementController.Polar;
        _initialElevation = _sphericalArrangementController.Elevation;
        _polarTimer = CreateLoopingTimer(_polarPingPongPeriod, OnPolarTimerUpdate);
        _elevationTimer = CreateLoopingTimer(_elevationPingPongPeriod, OnElevationTimerUpdate);
    }

    /// <summary>
    /// Range 10 gives 0.1, and multiplier 5 makes that half a degree, so about 21 points cover the
    /// swing. Range 0 gives step 0 instead of a division by zero, and GetOrbitPositions then holds
    /// that axis still.
    /// </summary>
    private static float StepFor(float range) => range > 0f ? 1f / range : 0f;

    private static Timer CreateLoopingTimer(float period, Action<float> onUpdate)
    {
        var timer = new Timer(period);
        // Looping and the callback are set before Start, so both are in place from the timer's
        // first step.
        timer.EnabledLoop(true);
        timer.OnUpdate += onUpdate;
        timer.Start();
        return timer;
    }

    private void OnPolarTimerUpdate(float rate)
    {
        // Shifts the phase and keeps the fraction, then mirrors the second half onto the first, so
        // with an offset of 0 or more the curve is read only from 0 to 0.5. With the defaults,
        // rate 0.75 folds to 0.25, Tent gives 0.5 and the angle is initial + 5.
        var a = (_initialPolarOffset + rate) % 1f;
        var f = a <= 0.5f ? a : 1f - a;
        _sphericalArrangementController!.SetPolar(_initialPolar + (Tent(_polarPingPongAnimationCurve.Evaluate(f)) * _movePolarRange));
    }

    /// <summary>
    /// Nothing is folded here: the curve is read at the rate itself, so the way back can differ in
    /// shape from the way out. With the defaults, rate 0.75 gives Tent 0.5 and initial + 5.
    /// </summary>
    private void OnElevationTimerUpdate(float rate) =>
        _sphericalArrangementController!.SetElevation(_initialElevation + (Tent(_elevationPingPongAnimationCurve.Evaluate(rate)) * _moveElevationRange));
}
