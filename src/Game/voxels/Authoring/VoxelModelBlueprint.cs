using System.Numerics;

namespace MeshVoxelization;

/// <summary>
/// The input of the authoring step: painted cells on a grid, each assigned to a bone, and the
/// rules for cutting them into parts. Positions are in cell units (a cell's grid coordinate is
/// its minimum corner).
/// </summary>
public sealed class VoxelModelBlueprint
{
    public required string Name { get; init; }

    public required float CellSize { get; init; }

    public required bool IsSkinned { get; init; }

    public required IReadOnlyList<Vector4> Palette { get; init; }

    /// <summary>Parents before children; the first bone is the root.</summary>
    public List<VoxelBoneBlueprint> Bones { get; } = new();

    public Dictionary<VoxelCoord, VoxelCellPaint> Cells { get; } = new();

    /// <summary>Each rule names bones that may be severed at a cross-section.</summary>
    public List<string[]> CutRules { get; } = new();

    /// <summary>In <see cref="WeaponAnchorTypes"/> order.</summary>
    public List<VoxelAnchorBlueprint> WeaponAnchors { get; } = new();

    public List<string> CriticalBones { get; } = new();

    public VoxelBlockBlueprint? HeadBlock { get; set; }

    public int BoneIndex(string name)
    {
        var index = Bones.FindIndex(b => b.Name == name);
        return index >= 0 ? index : throw new ArgumentException($"Unknown bone '{name}'.", nameof(name));
    }

    /// <summary>Paints the cells of a box [min, max) for one bone; <paramref name="paint"/> picks the palette entry per cell.</summary>
    public void FillBox(string bone, VoxelCoord min, VoxelCoord max, Func<VoxelCoord, int> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var boneIndex = BoneIndex(bone);
        for (var y = min.Y; y < max.Y; y++)
        {
            for (var z = min.Z; z < max.Z; z++)
            {
                for (var x = min.X; x < max.X; x++)
                {
                    var coord = new VoxelCoord(x, y, z);
                    Cells[coord] = new VoxelCellPaint(boneIndex, paint(coord));
                }
            }
        }
    }
}

public readonly record struct VoxelCellPaint(int Bone, int PaletteIndex);

public sealed class VoxelBoneBlueprint
{
    public required string Name { get; init; }

    public string? Parent { get; init; }

    /// <summary>Joint position in cell units.</summary>
    public required Vector3 Joint { get; init; }

    /// <summary>
    /// The face toward the parent joint: neighbours that way hold a part up, and cross-sections are
    /// cut across this axis. Null for the root, whose parts have no holding neighbours.
    /// </summary>
    public VoxelFaceDirection? SupportDirection { get; init; }

    /// <summary>Cells per part along each axis (about; the bone's extent is split evenly).</summary>
    public VoxelCoord ChunkSize { get; init; } = new(2, 2, 2);

    public float InitialPartsHitPoint { get; init; } = -1f;

    public bool EnabledChainDestructibleChildren { get; init; } = true;
}

public sealed class VoxelAnchorBlueprint
{
    public required WeaponAnchorTypes Type { get; init; }

    public required string Bone { get; init; }

    /// <summary>Anchor position in cell units.</summary>
    public required Vector3 Position { get; init; }
}

public sealed class VoxelBlockBlueprint
{
    public required string Bone { get; init; }

    /// <summary>Box in cell units.</summary>
    public required Vector3 Min { get; init; }

    public required Vector3 Max { get; init; }

    public required int PaletteIndex { get; init; }

    public required int TopPaletteIndex { get; init; }
}
