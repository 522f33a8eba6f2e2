using System.Numerics;

namespace MeshVoxelization;

/// <summary>Breakable props: static voxel bodies on one rigid object.</summary>
public static class VoxelPropBlueprints
{
    public const float CellSize = 0.25f;

    /// <summary>A wooden crate 1.5 units on a side, standing on the origin; its parts rest on the parts below.</summary>
    public static VoxelModelBlueprint Crate(string name)
    {
        Vector4[] palette =
        [
            VoxelFighterStyle.Rgb(0xC8893F), VoxelFighterStyle.Rgb(0xB57A36), // planks
            VoxelFighterStyle.Rgb(0x7A4A22), VoxelFighterStyle.Rgb(0x6B3F1C), // frame
        ];
        var blueprint = new VoxelModelBlueprint { Name = name, CellSize = CellSize, IsSkinned = false, Palette = palette };
        blueprint.Bones.Add(new VoxelBoneBlueprint { Name = "Root", Joint = new Vector3(0, 0, 0), SupportDirection = VoxelFaceDirection.Bottom });
        blueprint.FillBox("Root", new(-3, 0, -3), new(3, 6, 3), c =>
        {
            var edges = (c.X is -3 or 2 ? 1 : 0) + (c.Y is 0 or 5 ? 1 : 0) + (c.Z is -3 or 2 ? 1 : 0);
            var shade = (c.X + c.Y + c.Z) & 1;
            return edges >= 2 ? 2 + shade : shade;
        });
        return blueprint;
    }
}
