namespace Game.Constants;

/// <summary>The game's sound effects, by the keys its sound data maps to clips.</summary>
public enum SoundNames
{
    LaserBoom = 0,
    LaserFun = 1,
    LaserSmall = 2,
    LaserShoot = 3,
}
