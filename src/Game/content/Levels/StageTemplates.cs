using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Stage geometry for each <see cref="StageShape"/>, built under a level's <see cref="Stage"/> node:
/// slabs whose tops are at height 0, each a toon-shaded tiled mesh with a solid box collider. The
/// level's theme colours the shared stage material.
/// </summary>
public static class StageTemplates
{
    public const float SlabThickness = 3f;
    public const float WallHeight = 1.6f;
    public const float TileSize = 4f;

    /// <summary>Half the span of walkable ground along each axis, for placing fighters and props.</summary>
    public static float HalfExtent(StageShape shape) => shape switch
    {
        StageShape.Square => 20f,
        StageShape.WalledArena => 23f,
        StageShape.Cross => 28f,
        StageShape.Diamond => 19f,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    /// <summary>Whether a fighter can be knocked off an edge of this stage.</summary>
    public static bool HasOpenEdges(StageShape shape) => shape != StageShape.WalledArena;

    public static void Build(Stage stage, StageShape shape)
    {
        ArgumentNullException.ThrowIfNull(stage);
        // Neutral until the level's theme colours it.
        var material = StageKit.Toon("Stage " + shape, Color.FromHex(0xE6E0D0), Color.FromHex(0x9A9080));
        var root = stage.Transform;
        switch (shape)
        {
            case StageShape.Square:
                Slab(root, material, "Floor", Vector3.Zero, new Vector2(40f, 40f), 0f);
                break;
            case StageShape.WalledArena:
                Slab(root, material, "Floor", Vector3.Zero, new Vector2(48f, 48f), 0f);
                Walls(root, material, 48f, [0, 1, 2, 3]);
                break;
            case StageShape.Cross:
                Slab(root, material, "FloorLong", Vector3.Zero, new Vector2(56f, 22f), 0f);
                Slab(root, material, "ArmFar", new Vector3(0f, 0f, 19.5f), new Vector2(22f, 17f), 0f);
                Slab(root, material, "ArmNear", new Vector3(0f, 0f, -19.5f), new Vector2(22f, 17f), 0f);
                break;
            case StageShape.Diamond:
                var diamond = new GameObject(stage.World, "Diamond", root);
                diamond.Transform.LocalRotation = QuaternionMath.Euler(0f, 45f, 0f);
                Slab(diamond.Transform, material, "Floor", Vector3.Zero, new Vector2(38f, 38f), 0f);
                Walls(diamond.Transform, material, 38f, [0, 1]);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, null);
        }
    }

    /// <summary>A slab whose top lies at <paramref name="topCenter"/>'s height.</summary>
    private static void Slab(Transform parent, Material material, string name, Vector3 topCenter, Vector2 size, float yaw)
    {
        var box = new Vector3(size.X, SlabThickness, size.Y);
        Block(parent, material, name, topCenter - new Vector3(0f, SlabThickness * 0.5f, 0f), box, yaw, TileSize);
    }

    /// <summary>Low walls along the chosen sides (0 = +Z, 1 = +X, 2 = −Z, 3 = −X) of a square of <paramref name="span"/>, with corner posts.</summary>
    private static void Walls(Transform parent, Material material, float span, int[] sides)
    {
        const float thickness = 1.2f;
        var half = span * 0.5f;
        foreach (var side in sides)
        {
            var yaw = side * 90f;
            var outward = Vector3.Transform(Vector3.UnitZ, QuaternionMath.Euler(0f, yaw, 0f));
            var center = outward * (half - thickness * 0.5f) + new Vector3(0f, WallHeight * 0.5f, 0f);
            Block(parent, material, "Wall" + side, center, new Vector3(span, WallHeight, thickness), yaw, 2f);
            var corner = outward * (half - 1f) + Vector3.Transform(Vector3.UnitX, QuaternionMath.Euler(0f, yaw, 0f)) * (half - 1f);
            Block(parent, material, "Post" + side, corner + new Vector3(0f, WallHeight, 0f), new Vector3(2f, WallHeight * 2f, 2f), 0f, 2f);
        }
    }

    private static void Block(Transform parent, Material material, string name, Vector3 center, Vector3 size, float yaw, float tile)
    {
        var block = new GameObject(parent.World, name, parent);
        block.Transform.LocalPosition = center;
        block.Transform.LocalRotation = QuaternionMath.Euler(0f, yaw, 0f);
        block.AddComponent<MeshFilter>().Mesh = StageMeshBuilder.Box(size, tile, name);
        block.AddComponent<MeshRenderer>().SharedMaterial = material;
        block.AddComponent<BoxCollider>().Size = size;
    }
}
