namespace MeshVoxelization;

/// <summary>A face of a voxel cell; the comment gives the face's outward axis.</summary>
public enum VoxelFaceDirection
{
    Front = 0, // +Z
    Back = 1, // -Z
    Left = 2, // -X
    Right = 3, // +X
    Top = 4, // +Y
    Bottom = 5, // -Y
}

/// <summary>How the face builder tells outer (skin) faces from inner faces.</summary>
public enum VoxelInnerFillMode
{
    GlobalAndLocal = 0,
    OnlyGlobal = 1,
}

/// <summary>Authoring setting: which axis of the source model is its forward axis.</summary>
public enum VoxelSourceMeshForward
{
    PositiveY = 0,
    PositiveZ = 1,
}
