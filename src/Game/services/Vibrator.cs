using System.Runtime.CompilerServices;
using Engine;

namespace Velmo.HyperCasual;

/// <summary>
/// Spaces vibrations at least 0.125 s apart and asks the device for a weak (5 ms) or strong
/// (100 ms) one. One instance per running game, made on first use. The spacing is measured on the
/// world's real-time clock, which a headless run advances virtually.
/// </summary>
public sealed class Vibrator
{
    public const double MinInterval = 0.125;

    private static readonly ConditionalWeakTable<World, Vibrator> Instances = new();

    private readonly World _world;
    private double _lastFireTime = double.NegativeInfinity;

    private Vibrator(World world)
    {
        _world = world;
        Enabled = Vibration.HasVibrator();
    }

    public static Vibrator Instance => Instances.GetValue(World.Current, static world => new Vibrator(world));

    /// <summary>Whether the device reports a vibrator.</summary>
    public bool Enabled { get; }

    public int AndroidWeakDuration { get; set; } = 5;

    public int AndroidStrongDuration { get; set; } = 100;

    public Action<Exception>? OnError { get; set; }

    /// <summary>Real-time seconds of the last vibration that fired; negative infinity before the first.</summary>
    public double LastFireTime => _lastFireTime;

    public void VibrateWeak() => Fire(AndroidWeakDuration);

    public void VibrateStrong() => Fire(AndroidStrongDuration);

    public void VibrateDefault() => Fire(null);

    /// <summary>Vibrates for <paramref name="milliseconds"/>, or the platform's default when null, unless the last one was too recent.</summary>
    private void Fire(long? milliseconds)
    {
        var now = _world.Time.RealtimeSinceStartup;
        // The tolerance keeps a request exactly 0.125 s later from failing on float sums of frame times.
        if (now - _lastFireTime < MinInterval - 1e-9)
        {
            return;
        }

        _lastFireTime = now;
        try
        {
            if (milliseconds is { } duration)
            {
                Vibration.Vibrate(duration);
            }
            else
            {
                Vibration.VibrateDefault();
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            OnError?.Invoke(exception);
        }
    }
}
