/*
 * Builds the blueprint of a fighter's body in a style's colours. Create lays down the bones, then
 * PaintTorso and PaintLimbs fill each bone but the head with cells; the head is added as one
 * block, followed by cut rules and weapon anchors. Positions are in cells, not units, and the
 * steps refer to bones by name, so a renamed or moved bone must be changed in each of them. Low
 * detail alters chunk sizes alone.
 */
using System.Numerics;

namespace MeshVoxelization;

/// <summary>
/// The voxel fighter: a stocky humanoid about 5 units tall (cells of 0.16), standing on the origin
/// facing +Z, with its limbs on bones named after the humanoid skeleton. The head is one block.
/// </summary>
public static class VoxelFighterBlueprints
{
    public const float CellSize = 0.16f;

    /// <summary>
    /// The head is 7 by 6.5 by 7 cells, which HeadBlockSize turns into 1.12 by 1.04 by 1.12 units.
    /// Both corners must stay declared above it, because static fields are initialised in textual
    /// order and it would otherwise read zeros.
    /// </summary>
    private static readonly Vector3 HeadBlockMin = new(-3.5f, 25, -3);
    private static readonly Vector3 HeadBlockMax = new(3.5f, 31.5f, 4);

    /// <summary>The head block's size in units, the same for every fighter (a colour theme's head fits them all).</summary>
    public static readonly Vector3 HeadBlockSize = (HeadBlockMax - HeadBlockMin) * CellSize;

    public static readonly VoxelCoord FullDetailChunk = new(2, 2, 2);
    public static readonly VoxelCoord LowDetailChunk = new(3, 3, 3);

    public static VoxelModelBlueprint Create(string name, VoxelFighterStyle style, bool lowDetail)
    {
        ArgumentNullException.ThrowIfNull(style);
        var chunk = lowDetail ? LowDetailChunk : FullDetailChunk;
        // The neck is only 2 by 2 by 2 cells, so it has its own chunk size: as big as the whole
        // neck at low detail, a quarter of it at full detail.
        var neckChunk = lowDetail ? new VoxelCoord(2, 2, 2) : new VoxelCoord(1, 2, 1);
        var blueprint = new VoxelModelBlueprint { Name = name, CellSize = CellSize, IsSkinned = true, Palette = style.BuildPalette() };

        // Hips is the root, with neither parent nor support direction. The other torso bones are
        // supported from below and the limbs from above, at the joint: the lower arm's joint at Y
        // 17 is the upper arm's bottom edge.
        AddBone(blueprint, "Hips", null, new(0, 13.5f, 0.5f), null, chunk, hitPoint: 200);
        AddBone(blueprint, "Spine", "Hips", new(0, 15, 0.5f), VoxelFaceDirection.Bottom, chunk);
        AddBone(blueprint, "Chest", "Spine", new(0, 18, 0.5f), VoxelFaceDirection.Bottom, chunk, hitPoint: 150);
        AddBone(blueprint, "Neck", "Chest", new(0, 23, 0), VoxelFaceDirection.Bottom, neckChunk);
        AddBone(blueprint, "Head", "Neck", new(0, 25, 0.5f), VoxelFaceDirection.Bottom, chunk);
        // The sign mirrors the joints about X 0. The 7.5 is the middle of the right arm's cells, 6
        // to 9, so it must move together with armMin in PaintLimbs.
        foreach (var (side, sign) in new[] { ("Left", -1), ("Right", 1) })
        {
            AddBone(blueprint, side + "UpperArm", "Chest", new(sign * 7.5f, 22, 0.5f), VoxelFaceDirection.Top, chunk);
            AddBone(blueprint, side + "LowerArm", side + "UpperArm", new(sign * 7.5f, 17, 0.5f), VoxelFaceDirection.Top, chunk);
            AddBone(blueprint, side + "Hand", side + "LowerArm", new(sign * 7.5f, 11, 0.5f), VoxelFaceDirection.Top, chunk, hitPoint: 80);
        }

        foreach (var (side, sign) in new[] { ("Left", -1), ("Right", 1) })
        {
            AddBone(blueprint, side + "UpperLeg", "Hips", new(sign * 2.5f, 12, 0.5f), VoxelFaceDirection.Top, chunk);
            AddBone(blueprint, side + "LowerLeg", side + "UpperLeg", new(sign * 2.5f, 7, 0.5f), VoxelFaceDirection.Top, chunk);
            AddBone(blueprint, side + "Foot", side + "LowerLeg", new(sign * 2.5f, 2, 0.5f), VoxelFaceDirection.Top, chunk, hitPoint: 80);
        }

        PaintTorso(blueprint);
        PaintLimbs(blueprint);
        blueprint.HeadBlock = new VoxelBlockBlueprint
        {
            Bone = "Head",
            Min = HeadBlockMin,
            Max = HeadBlockMax,
            PaletteIndex = Base(VoxelFighterStyle.Slot.Skin),
            TopPaletteIndex = Base(VoxelFighterStyle.Slot.Hair),
        };

        blueprint.CutRules.Add(["LeftUpperArm", "LeftLowerArm"]);
        blueprint.CutRules.Add(["RightUpperArm", "RightLowerArm"]);
        blueprint.CutRules.Add(["LeftUpperLeg", "LeftLowerLeg"]);
        blueprint.CutRules.Add(["RightUpperLeg", "RightLowerLeg"]);
        blueprint.CutRules.Add(["Neck"]);
        blueprint.CriticalBones.Add("Neck");

        // Anchors use the same cell space: the hands' Y of 9 falls inside the hand box of 8 to 11,
        // and the spine's Z of -2.5 is half a cell behind the back.
        blueprint.WeaponAnchors.Add(new VoxelAnchorBlueprint { Type = WeaponAnchorTypes.Spine, Bone = "Spine", Position = new(0, 16.5f, -2.5f) });
        blueprint.WeaponAnchors.Add(new VoxelAnchorBlueprint { Type = WeaponAnchorTypes.LeftHand, Bone = "LeftHand", Position = new(-7.5f, 9, 0.5f) });
        blueprint.WeaponAnchors.Add(new VoxelAnchorBlueprint { Type = WeaponAnchorTypes.RightHand, Bone = "RightHand", Position = new(7.5f, 9, 0.5f) });
        blueprint.WeaponAnchors.Add(new VoxelAnchorBlueprint { Type = WeaponAnchorTypes.LeftFoot, Bone = "LeftFoot", Position = new(-2.5f, 0.5f, 1.5f) });
        blueprint.WeaponAnchors.Add(new VoxelAnchorBlueprint { Type = WeaponAnchorTypes.RightFoot, Bone = "RightFoot", Position = new(2.5f, 0.5f, 1.5f) });
        return blueprint;
    }

    private static void AddBone(VoxelModelBlueprint blueprint, string name, string? parent, Vector3 joint, VoxelFaceDirection? support, VoxelCoord chunk, float hitPoint = -1f) =>
        blueprint.Bones.Add(new VoxelBoneBlueprint { Name = name, Parent = parent, Joint = joint, SupportDirection = support, ChunkSize = chunk, InitialPartsHitPoint = hitPoint });

    private static void PaintTorso(VoxelModelBlueprint blueprint)
    {
        // The box's maximum is exclusive, so Y 14 is the top row of the hips and Z 2 the front
        // layer. There the cells at X -1 and 0, on either side of the centre line, make an accent
        // buckle in the belt.
        blueprint.FillBox("Hips", new(-4, 12, -2), new(4, 15, 3), c =>
            c.Y == 14 ? (c.Z == 2 && c.X is -1 or 0 ? Shade(VoxelFighterStyle.Slot.Accent, c) : Shade(VoxelFighterStyle.Slot.Belt, c)) : Shade(VoxelFighterStyle.Slot.Pants, c));
        blueprint.FillBox("Spine", new(-4, 15, -2), new(4, 18, 3), c => Shade(VoxelFighterStyle.Slot.Shirt, c));
        blueprint.FillBox("Chest", new(-5, 18, -2), new(5, 23, 3), c =>
            c.Y == 20 || (c.Y == 22 && c.X is >= -1 and <= 0) ? Shade(VoxelFighterStyle.Slot.Accent, c) : Shade(VoxelFighterStyle.Slot.Shirt, c));
        blueprint.FillBox("Neck", new(-1, 23, -1), new(1, 25, 1), c => Shade(VoxelFighterStyle.Slot.Skin, c));
    }

    private static void PaintLimbs(VoxelModelBlueprint blueprint)
    {
        // A box runs upward from its minimum, so the left arm starts at -9 to cover -9 to -6, the
        // mirror of 6 to 9.
        foreach (var (side, armMin, legMin) in new[] { ("Left", -9, -4), ("Right", 6, 1) })
        {
            // Fills the one-cell gap between the arm and the chest, which spans -5 to 5.
            var shoulderX = side == "Left" ? -6 : 5;
            blueprint.FillBox(side + "UpperArm", new(armMin, 17, -1), new(armMin + 3, 23, 2), c =>
                c.Y >= 19 ? Shade(VoxelFighterStyle.Slot.Shirt, c) : Shade(VoxelFighterStyle.Slot.Skin, c));
            // The shoulder joins the arm to the chest; it spans only the arm's top cross-section, so cutting that section severs the arm.
            blueprint.FillBox(side + "UpperArm", new(shoulderX, 21, -1), new(shoulderX + 1, 23, 2), c => Shade(VoxelFighterStyle.Slot.Shirt, c));
            blueprint.FillBox(side + "LowerArm", new(armMin, 11, -1), new(armMin + 3, 17, 2), c =>
                c.Y == 11 ? Shade(VoxelFighterStyle.Slot.Gloves, c) : Shade(VoxelFighterStyle.Slot.Skin, c));
            blueprint.FillBox(side + "Hand", new(armMin, 8, -1), new(armMin + 3, 11, 2), c => Shade(VoxelFighterStyle.Slot.Gloves, c));
            blueprint.FillBox(side + "UpperLeg", new(legMin, 7, -1), new(legMin + 3, 12, 2), c => Shade(VoxelFighterStyle.Slot.Pants, c));
            blueprint.FillBox(side + "LowerLeg", new(legMin, 2, -1), new(legMin + 3, 7, 2), c =>
                c.Y == 2 ? Shade(VoxelFighterStyle.Slot.Shoes, c) : Shade(VoxelFighterStyle.Slot.Pants, c));
            blueprint.FillBox(side + "Foot", new(legMin, 0, -1), new(legMin + 3, 2, 4), c =>
                c.Y == 0 ? Shade(VoxelFighterStyle.Slot.Belt, c) : Shade(VoxelFighterStyle.Slot.Shoes, c));
        }
    }

    private static int Base(VoxelFighterStyle.Slot slot) => (int)slot * 2;

    /// <summary>A fixed per-cell choice of shade, so the surface shows a subtle voxel checker.</summary>
    private static int Shade(VoxelFighterStyle.Slot slot, VoxelCoord c)
    {
        // The hash depends on the coordinates alone, so both detail levels get the same pattern.
        // The products may wrap, and the mask gives 0 or 1 even for a negative hash. Cell (1, 0,
        // 0) hashes to 73856093, whose bit 3 is set, so Shirt gives 4 + 1 = 5.
        var hash = unchecked((c.X * 73856093) ^ (c.Y * 19349663) ^ (c.Z * 83492791));
        return Base(slot) + ((hash >> 3) & 1);
    }
}
