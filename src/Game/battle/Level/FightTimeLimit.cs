using Engine;

namespace Game;

/// <summary>
/// Ends a fight that nobody can win: once the fight has run <see cref="LimitSeconds"/> of physics
/// time with the level still open, the player's fighter is beaten, so the level fails and is retried
/// with the retry's damage bonus. Maimed fighters can end up unable to reach each other's parts
/// (an armless player whose one foot never meets the enemy's remaining limbs), and such a fight
/// would otherwise keep the level alive forever. A fight that is still going has seldom run a
/// minute, so the limit never touches one.
/// </summary>
public sealed class FightTimeLimit : Component, IFixedUpdatable
{
    public const string TimeUpLog = "[FightTimeLimit] the fight ran out of time";

    private Level? _level;
    private ParticipantController? _timedPlayer;
    private float _elapsedSeconds;

    /// <summary>Physics seconds of fight after which the player is beaten.</summary>
    public float LimitSeconds { get; set; } = 180f;

    /// <summary>Physics seconds the current player's fight has run.</summary>
    public float ElapsedSeconds => _elapsedSeconds;

    public void SetLevel(Level level) => _level = level ?? throw new ArgumentNullException(nameof(level));

    public void FixedUpdate()
    {
        if (_level is not { IsDestroyed: false } level || !level.IsStartedLevel || !level.EnabledCheckLevelStatus())
        {
            return;
        }

        var player = level.PlayerController;
        if (player == null || player.IsDestroyed || !player.HasCharacter || player.IsDead)
        {
            return;
        }

        // A player revived after a continue fights a fresh round.
        if (!ReferenceEquals(player, _timedPlayer))
        {
            _timedPlayer = player;
            _elapsedSeconds = 0f;
        }

        _elapsedSeconds += World.Time.FixedDeltaTime;
        if (_elapsedSeconds >= LimitSeconds)
        {
            Log.Info(TimeUpLog);
            player.ControlCharacter.ControlDestructibleVoxelSkinnedMesh.Dead();
        }
    }
}
