namespace MeshVoxelization;

/// <summary>Where finished voxel bodies are stored among the game's resources.</summary>
public static class MeshVoxelization
{
    public const string DIR_NAME = "DestructibleVoxelMeshes";

    public static string ResourcePath(string bodyName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bodyName);
        return DIR_NAME + "/" + bodyName;
    }
}
