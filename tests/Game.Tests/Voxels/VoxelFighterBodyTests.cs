/*
 * Loads authored voxel fighters from registered content and follows them through setup, damage,
 * the loss of a limb and death. LoadFighter instantiates a body by name and initializes it, after
 * which the body's parts, its bones and the batch renderer describe the same pieces. The tests
 * then damage or destroy parts directly and check what the body makes of it, stepping FixedUpdate
 * by hand where a result comes only from later physics steps.
 */
using Engine.Rendering;
using MeshVoxelization;

namespace Game.Tests.Voxels;

/// <summary>An authored fighter loaded by name, set up and broken the way a fight would.</summary>
public sealed class VoxelFighterBodyTests : IDisposable
{
    private readonly HeadlessTestWorld _world = new(scene: HeadlessTestWorld.EngineOnly);

    /// <summary>
    /// Registration has to precede loading, since the bodies are looked up by name in this world's
    /// content.
    /// </summary>
    public VoxelFighterBodyTests() => VoxelContent.Register(_world.World);

    public void Dispose() => _world.Dispose();

    private static DestructibleVoxelSkinnedMesh LoadFighter(string name)
    {
        var body = (DestructibleVoxelSkinnedMesh)DestructibleVoxelMesh.InstantiateMesh(name)!;
        body.Initialize(null, null, new DestructibleVoxelPartsAttributes { TagName = "VoxelParts" });
        return body;
    }

    [Fact]
    public void Loaded_fighter_is_one_batched_body_in_the_authored_part_order()
    {
        // Loaded separately as the yardstick: counts and names are compared with the asset and not
        // with fixed numbers, so the fighter can be re-authored without touching this test.
        var asset = _world.World.Resources.Load<VoxelBodyAsset>("DestructibleVoxelMeshes/VoxelFighter_Blue")!;
        var body = LoadFighter("VoxelFighter_Blue");

        var batch = body.GameObject.GetComponent<BatchedBodyRenderer>()!;
        Assert.Equal(asset.Parts.Count, body.VoxelParts.Count);
        Assert.Equal(asset.Parts.Count, batch.PartCount);
        Assert.Equal(asset.VertexCount, batch.Mesh!.VertexCount);
        Assert.Equal(asset.VoxelCount, body.DefaultVoxelsCount);
        for (var p = 0; p < asset.Parts.Count; p++)
        {
            // One index p must mean the same part in the asset, the body and the batch; if the
            // orders drifted apart, damage would shade the wrong piece.
            Assert.Same(body.VoxelParts[p].Transform, batch.GetPart(p));
            Assert.Equal(asset.Bones[asset.Parts[p].Bone].Name, body.VoxelParts[p].ParentVoxelBone!.GameObject.Name);
        }

        Assert.Equal("Hips", body.RootBone!.GameObject.Name);
        Assert.Equal("WeaponAnchor_RightHand", body.GetWeaponAnchorInfo((int)WeaponAnchorTypes.RightHand).TargetTransform!.GameObject.Name);
        Assert.Equal(asset.VertexCount, body.VertexCount);
        // An unknown name gives null and no exception.
        Assert.Null(DestructibleVoxelMesh.InstantiateMesh("NoSuchBody"));
    }

    [Fact]
    public void Hits_shade_the_batch_and_a_leg_cut_through_its_section_drops()
    {
        var body = LoadFighter("VoxelFighter_Red");
        var batch = body.GameObject.GetComponent<BatchedBodyRenderer>()!;
        var leg = body.VoxelBones.Single(b => b.GameObject.Name == "LeftLowerLeg");
        var foot = body.VoxelBones.Single(b => b.GameObject.Name == "LeftFoot");
        // The position in the body's part list doubles as the part's index in the batch.
        var index = body.VoxelParts.ToList().IndexOf(leg.VoxelParts[0]);

        leg.VoxelParts[0].ApplyDamage(40f);
        // 40 points of damage leave a rate of 0.6, which means a full part has 100.
        Assert.Equal(0.6f, batch.GetPartHitPointRate(index), 4);

        // Destroy one whole cross-section of the lower leg, then let the split check run.
        var section = leg.VoxelParts[^1].SameLinePartsList.Append(leg.VoxelParts[^1]).ToList();
        // The last part is appended because its same-line list names the others in the section.
        // The set is fixed by ToList before the first part is destroyed.
        foreach (var part in section)
        {
            part.Destruct(null);
        }

        // The split check is spread over physics steps, so as many steps are run as there are
        // parts.
        for (var step = 0; step < body.VoxelParts.Count; step++)
        {
            body.FixedUpdate();
        }

        // The foot and the rest of the lower leg were never hit; they go because the cut separates
        // them. Losing them must not kill the body.
        Assert.All(leg.VoxelParts.Concat(foot.VoxelParts), p => Assert.True(p.IsDestructed));
        Assert.False(body.IsDead);
    }

    [Fact]
    public void Fighter_dies_once_when_four_fifths_of_its_voxels_are_gone()
    {
        var body = LoadFighter("VoxelFighter_Green_Low");
        var dead = 0;
        body.OnDead += _ => dead++;

        foreach (var part in body.VoxelParts.ToList())
        {
            part.ApplyDamage(10_000f);
            if (body.IsDead)
            {
                break;
            }

            // While the body lives, more than a fifth must remain. With 1000 voxels the limit is
            // 200, so a body at 200 or fewer has to be dead already.
            Assert.True(body.AliveVoxelsCount > (int)(0.2f * body.DefaultVoxelsCount));
        }

        Assert.True(body.IsDead);
        Assert.Equal(1, dead);
        // The loop stops at death, so the parts it never reached must have been broken by the
        // death itself.
        Assert.All(body.VoxelParts, p => Assert.True(p.IsDestructed));
    }
}
