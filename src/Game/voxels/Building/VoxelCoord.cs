using System.Numerics;

namespace MeshVoxelization;

/// <summary>Integer grid coordinates of a voxel cell, compared by value.</summary>
public readonly record struct VoxelCoord(int X, int Y, int Z)
{
    public static VoxelCoord operator +(VoxelCoord a, VoxelCoord b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    // Explicit members: cells are dictionary keys in every authoring pass, and these stay cheap before the JIT tiers up.
    public bool Equals(VoxelCoord other) => X == other.X && Y == other.Y && Z == other.Z;

    public override int GetHashCode() => unchecked((X * 73856093) ^ (Y * 19349663) ^ (Z * 83492791));

    public Vector3 ToVector3() => new(X, Y, Z);

    /// <summary>The grid step toward the neighbour across the given face.</summary>
    public static VoxelCoord Step(VoxelFaceDirection direction) => direction switch
    {
        VoxelFaceDirection.Front => new(0, 0, 1),
        VoxelFaceDirection.Back => new(0, 0, -1),
        VoxelFaceDirection.Left => new(-1, 0, 0),
        VoxelFaceDirection.Right => new(1, 0, 0),
        VoxelFaceDirection.Top => new(0, 1, 0),
        VoxelFaceDirection.Bottom => new(0, -1, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, null),
    };

    public VoxelCoord Neighbor(VoxelFaceDirection direction) => this + Step(direction);
}

public static class VoxelFaceDirections
{
    /// <summary>All six faces in enumeration order.</summary>
    public static readonly IReadOnlyList<VoxelFaceDirection> All =
    [
        VoxelFaceDirection.Front, VoxelFaceDirection.Back, VoxelFaceDirection.Left,
        VoxelFaceDirection.Right, VoxelFaceDirection.Top, VoxelFaceDirection.Bottom,
    ];

    public static VoxelFaceDirection Opposite(this VoxelFaceDirection direction) => direction switch
    {
        VoxelFaceDirection.Front => VoxelFaceDirection.Back,
        VoxelFaceDirection.Back => VoxelFaceDirection.Front,
        VoxelFaceDirection.Left => VoxelFaceDirection.Right,
        VoxelFaceDirection.Right => VoxelFaceDirection.Left,
        VoxelFaceDirection.Top => VoxelFaceDirection.Bottom,
        VoxelFaceDirection.Bottom => VoxelFaceDirection.Top,
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, null),
    };
}
