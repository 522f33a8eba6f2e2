using Engine;
using Game;
using Timer = Utilities.Timer;

namespace MeshVoxelization;

/// <summary>
/// A wait the fighting character keeps on each of its parts (the pause before a part may be
/// taken in again). It only measures time: once the wait is over it goes back to not started.
/// The physics clock is read when the state is asked for, so the thousands of idle timers of a
/// fight take no step at all.
/// </summary>
public sealed class AdsorptionTimer : Component
{
    private DestructibleVoxelParts? _destructibleVoxelParts;
    private float _waitAdsorpInterval = 1f;
    private Character? _targetCharacter;
    private Timer _timer = new();
    private Action? _onCompleted;

    public DestructibleVoxelParts? DestructibleVoxelParts => _destructibleVoxelParts;

    public Character? TargetCharacter => _targetCharacter;

    public bool IsRunning
    {
        get
        {
            _timer.ManualFixedUpdate(null, _onCompleted ??= _timer.Stop);
            return _timer.IsStarted;
        }
    }

    /// <summary>The wait in seconds of physics time (1 unless authored otherwise before the first step).</summary>
    public float WaitAdsorpInterval
    {
        get => _waitAdsorpInterval;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _waitAdsorpInterval = value;
            _timer.SetDuration(value);
        }
    }

    public void Initialize(DestructibleVoxelParts parts) => _destructibleVoxelParts = parts ?? throw new ArgumentNullException(nameof(parts));

    public void StartTimer(Character targetCharacter)
    {
        _targetCharacter = targetCharacter ?? throw new ArgumentNullException(nameof(targetCharacter));
        _timer.Start();
    }

    protected override void Awake() => _timer = new Timer(_waitAdsorpInterval);
}
