using Engine.Physics;

namespace Game;

/// <summary>
/// The physics layers of a fight: the fighters' solid bodies, their riding voxel parts (which only
/// weapons meet: fighters pressed together must not test thousands of part pairs), loose debris (the
/// stage and other debris), the attack-bounds volumes (which only meet each other) and the weapons'
/// blades and bullets (which only meet riding parts).
/// </summary>
public static class FighterLayers
{
    public const int Fighter = RagdollFighterTemplate.FighterLayer;
    public const int Parts = VoxelRagdollFighterTemplate.PartsLayer;
    public const int CharacterBounds = 10;
    public const int Weapon = 11;
    public const int Debris = 12;

    private const int LayerCount = 32;

    /// <summary>Sets the collision matrix rows of the bounds and weapon layers.</summary>
    public static void Configure(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        for (var layer = 0; layer < LayerCount; layer++)
        {
            physics.IgnoreLayerCollision(CharacterBounds, layer, layer != CharacterBounds);
            physics.IgnoreLayerCollision(Weapon, layer, layer != Parts);
            physics.IgnoreLayerCollision(Parts, layer, layer != Weapon);
        }

        physics.IgnoreLayerCollision(Debris, Fighter);
    }
}
