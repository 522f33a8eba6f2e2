namespace Velmo.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>The sound manager the scene gives the service; the game plays effects through it.</summary>
    public Velmo.SoundManager? soundManager;

    public Velmo.SoundManager? SoundManager => soundManager;
}
