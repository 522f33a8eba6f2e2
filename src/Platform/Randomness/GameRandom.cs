using System.Numerics;

namespace Engine;

/// <summary>
/// The one seeded source of game randomness, so a headless run with the same seed replays the
/// same game. Ranges follow the familiar engines: float ranges include both ends, int ranges
/// exclude the maximum.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public System.Random Source => _random;

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)(_random.Next(0, 16_777_217) / 16_777_216.0);

    public float Range(float minInclusive, float maxInclusive) => minInclusive + ((maxInclusive - minInclusive) * Value);

    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public Vector3 InsideUnitSphere => RandomGeometry.InsideUnitSphere(_random);

    public Vector3 OnUnitSphere => RandomGeometry.OnUnitSphere(_random);

    public Vector2 InsideUnitCircle => RandomGeometry.InsideUnitCircle(_random);
}
