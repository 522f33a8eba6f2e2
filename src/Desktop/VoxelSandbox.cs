using Engine;

namespace Desktop;

/// <summary>The "--demo voxels" scene: voxel fighters and a crate to click apart.</summary>
internal static class VoxelSandbox
{
    public const string DemoName = "voxels";

    public static void Build(World world) => MeshVoxelization.VoxelSandboxScene.Build(world);
}
