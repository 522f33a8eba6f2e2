using Engine.Physics;

namespace Game;

/// <summary>
/// The physics layers of a fight: the fighters' solid bodies, their voxel parts, the attack-bounds
/// volumes (which only meet each other) and the weapons' blades (which only meet voxel parts).
/// </summary>
public static class FighterLayers
{
    public const int Fighter = RagdollFighterTemplate.FighterLayer;
    public const int Parts = VoxelRagdollFighterTemplate.PartsLayer;
    public const int CharacterBounds = 10;
    public const int Weapon = 11;

    private const int LayerCount = 32;

    /// <summary>Sets the collision matrix rows of the bounds and weapon layers.</summary>
    public static void Configure(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        for (var layer = 0; layer < LayerCount; layer++)
        {
            physics.IgnoreLayerCollision(CharacterBounds, layer, layer != CharacterBounds);
            physics.IgnoreLayerCollision(Weapon, layer, layer != Parts);
        }
    }
}
