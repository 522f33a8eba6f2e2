/*
 * Splits an enemy's behaviour between a timed routine, which only picks a direction, a power and a
 * push flag, and the physics step, which turns that flag into pointer input for the inherited
 * movement code. Each routine covers one pause and one charge, then clears its own handle; the
 * next step sees no running routine and starts another. Death is latched once, after which no
 * routine can start.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Constants;
using MeshVoxelization;

namespace Game;

/// <summary>
/// An enemy fighter: a small routine alternately pauses and charges at its first opponent, the
/// charge direction fixed when it begins. A knock-back restarts the routine at its pause; death
/// stops it for good.
/// </summary>
public class EnemyAIController : ParticipantController
{
    private float _minMovePower = 1000f;
    private float _maxMovePower = 1000f;
    private bool _enabledAutoPlay;
    private float _minKeepInputDuration = 1f;
    private float _maxKeepInputDuration = 2f;
    private float _minKeepIntervalDuration = 2f;
    private float _maxKeepIntervalDuration = 3f;
    private int _equippedWeaponMin;
    private int _equippedWeaponMax;
    private int _money;
    private bool _isAlive = true;
    private RoutineHandle? _autoPlaySequence;
    private Vector3 _moveTargetDir;
    /// <summary>
    /// Set by the routine while a charge lasts and read by each physics step; StopAutoPlay clears
    /// it.
    /// </summary>
    private bool _isNeedsInput;

    public int EquippedWeapon { get; set; }

    public int EquippedWeaponMin => _equippedWeaponMin;

    public int EquippedWeaponMax => _equippedWeaponMax;

    public int money => _money;

    /// <summary>False once the enemy's death was noticed.</summary>
    public bool IsAliveNoticed => _isAlive;

    public bool IsAutoPlaying => _autoPlaySequence is { IsDone: false };

    public bool IsNeedsInput => _isNeedsInput;

    public Vector3 MoveTargetDir => _moveTargetDir;

    /// <summary>
    /// Turning this off lets the current cycle finish and only refuses the next start; turning it
    /// on takes effect at the next physics step.
    /// </summary>
    public bool EnabledAutoPlay
    {
        get => _enabledAutoPlay;
        set => _enabledAutoPlay = value;
    }

    /// <summary>Authoring: the push power of a charge, drawn uniformly from [min, max].</summary>
    public void SetMovePowerRange(float min, float max) => (_minMovePower, _maxMovePower) = CheckedRange(min, max);

    /// <summary>Authoring: how long a charge lasts, seconds, drawn uniformly from [min, max].</summary>
    public void SetKeepInputDurationRange(float min, float max) => (_minKeepInputDuration, _maxKeepInputDuration) = CheckedRange(min, max);

    /// <summary>Authoring: how long a pause lasts, seconds, drawn uniformly from [min, max].</summary>
    public void SetKeepIntervalDurationRange(float min, float max) => (_minKeepIntervalDuration, _maxKeepIntervalDuration) = CheckedRange(min, max);

    /// <summary>Authoring: the weapon indices the level rolls from, upper bound excluded.</summary>
    public void SetEquippedWeaponRange(int min, int max)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(min);
        ArgumentOutOfRangeException.ThrowIfLessThan(max, min);
        (_equippedWeaponMin, _equippedWeaponMax) = (min, max);
    }

    public void SetMoney(int money)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(money);
        _money = money;
    }

    public override void Initialize(Template? headVoxelProxyBlockPrefab, Material? skinMaterial, Template? particlePrefab, float reinforceRate)
    {
        base.Initialize(headVoxelProxyBlockPrefab, skinMaterial, particlePrefab, reinforceRate);
        TryStartAutoPlay();
    }

    public override void ManualFixedUpdate()
    {
        base.ManualFixedUpdate();
        var character = ControlCharacter;
        // Cleared up front so the early return on death leaves the fighter passive; otherwise
        // DeterminantMovingAndAttacking decides it again below.
        character.IsAttacking = false;
        // The latch makes this branch run once, so the sound is not repeated while the character
        // stays dead.
        if (_isAlive && character.IsDead)
        {
            _isAlive = false;
            StopAutoPlay();
            SoundWrapper?.PlaySound(SoundNames.LaserShoot);
            return;
        }

        if (!IsAutoPlaying)
        {
            TryStartAutoPlay();
        }

        if (_isNeedsInput)
        {
            SetMoveDirectionField(_moveTargetDir);
            PointerDown(_moveTargetDir);
        }
        else
        {
            PointerUp();
        }

        // Must follow the pointer calls, since it reads the pointer state and force they set for
        // this step.
        DeterminantMovingAndAttacking();
    }

    public override void OnDamagedHandler(DestructibleVoxelParts parts, bool isMovingOtherCharacter)
    {
        if (isMovingOtherCharacter)
        {
            StopAutoPlay();
            TryStartAutoPlay();
        }
    }

    /// <summary>
    /// Overwrites the handle without stopping a routine that is still running, so stop that one
    /// first.
    /// </summary>
    public void TryStartAutoPlay()
    {
        if (_enabledAutoPlay && _isAlive && !IsDestroyed)
        {
            _autoPlaySequence = StartRoutine(AutoPlay());
        }
    }

    public void StopAutoPlay()
    {
        if (_autoPlaySequence != null)
        {
            StopRoutine(_autoPlaySequence);
        }

        _autoPlaySequence = null;
        // A routine cut short in mid-charge cannot lower the flag itself, and the fighter would
        // keep being pushed.
        _isNeedsInput = false;
    }

    private IEnumerator AutoPlay()
    {
        _isNeedsInput = false;
        yield return new WaitForSeconds(World.Random.Range(_minKeepIntervalDuration, _maxKeepIntervalDuration));

        var opponent = OtherParticipantControllers.Count > 0 ? OtherParticipantControllers[0] : null;
        // Without a living opponent no push is set, yet the charge time is still waited out: by
        // default 3 to 5 seconds idle in all.
        if (opponent is { IsDestroyed: false, HasCharacter: true } && opponent.ControlCharacter.IsAlive)
        {
            // The height difference counts in the normalization but PointerDown drops Y, so a
            // direction of (0.6, 0.8, 0) at power 1000 pushes with only 600.
            _moveTargetDir = (opponent.ControlCharacter.SpinePosition - ControlCharacter.SpinePosition).Normalized();
            _currentMovePower = World.Random.Range(_minMovePower, _maxMovePower);
            _isNeedsInput = true;
        }

        yield return new WaitForSeconds(World.Random.Range(_minKeepInputDuration, _maxKeepInputDuration));
        StopAutoPlay();
    }

    private static (float Min, float Max) CheckedRange(float min, float max)
    {
        // NaN needs the finite test because its comparisons are all false. Equal bounds pass and
        // give a fixed value, as with the default power of 1000.
        if (!float.IsFinite(min) || !float.IsFinite(max) || min < 0f || max < min)
        {
            throw new ArgumentOutOfRangeException(nameof(max), $"Range [{min}, {max}] must be finite, not negative and ordered.");
        }

        return (min, max);
    }
}
