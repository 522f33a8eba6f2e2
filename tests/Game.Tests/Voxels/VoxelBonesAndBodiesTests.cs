/*
 * Checks how losing parts spreads through bones and bodies: when a bone can break, when it takes
 * its children along, when the body dies, and when a severed section is dropped. Bodies come from
 * VoxelBodyFixture as bones with given voxel counts, and a test adjusts settings and cut rules
 * before calling Initialize. Parts are then lost through Destruct or ApplyDamage, and the results
 * are read at once. The split tests are the exception: they call FixedUpdate by hand, because that
 * check is spread over steps.
 */
using MeshVoxelization;
using static Game.Tests.Voxels.VoxelBodyFixture;

namespace Game.Tests.Voxels;

public sealed class VoxelBonesAndBodiesTests : IDisposable
{
    private readonly HeadlessTestWorld _world = new(scene: HeadlessTestWorld.EngineOnly);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Switches the child-bone chain off, so a test can take parts from a bone without the rest of
    /// it and its children dropping too.
    /// </summary>
    private static DestructibleVoxelSkinnedMeshAttributes NoChain() => new() { EnabledChainDestructibleChildBones = false };

    /// <summary>
    /// With the single-part rule off, 2 of 4 parts left is not enough to break the bone and 1 of 4
    /// is. With the rule on, the first loss suffices, but an intact bone still holds. A bone that
    /// never had parts counts as breakable.
    /// </summary>
    [Theory]
    // parts, single-part rule, losses, expected break
    [InlineData(4, false, 2, false)]
    [InlineData(4, false, 3, true)]
    [InlineData(4, true, 0, false)]
    [InlineData(4, true, 1, true)]
    [InlineData(0, false, 0, true)]
    public void BreakTestFollowsTheShareOfPartsLeft(int parts, bool singleParts, int losses, bool expected)
    {
        var (body, bones) = Skinned(new BoneShape("Hips", null, Enumerable.Repeat(1, parts).ToArray()));
        body.Initialize(NoChain(), new DestructibleVoxelBoneAttributes { EnabledDestructBoneWithSingleParts = singleParts }, null);
        var bone = bones["Hips"];

        foreach (var part in bone.VoxelParts.Take(losses))
        {
            part.Destruct(null);
        }

        Assert.Equal(expected, bone.CanDestructBone);
    }

    [Fact]
    public void Bone_raises_destructed_once_with_its_last_part_and_an_empty_bone_never()
    {
        var (body, bones) = Skinned(new BoneShape("Hips", null, 1, 1), new BoneShape("Empty", "Hips"));
        body.Initialize(NoChain(), null, null);
        var raised = new List<string>();
        bones["Hips"].OnDestructed += b => raised.Add(b.GameObject.Name);
        bones["Empty"].OnDestructed += b => raised.Add(b.GameObject.Name);

        foreach (var part in bones["Hips"].VoxelParts)
        {
            // The second call on the same part must change nothing; a repeated count or event
            // would show up in the list of raised names.
            part.Destruct(null);
            part.Destruct(null);
        }

        Assert.Equal(["Hips"], raised);
        Assert.True(bones["Hips"].IsDestructed);
        // An empty bone passes the break test, yet it is not destructed, since no part was ever
        // lost from it.
        Assert.False(bones["Empty"].IsDestructed);
    }

    [Fact]
    public void Bone_damage_reaches_every_part_of_its_subtree_once()
    {
        var (body, bones) = Skinned(new BoneShape("Hips", null, 1, 1), new BoneShape("A", "Hips", 1, 1, 1), new BoneShape("B", "Hips", 1, 1, 1));
        body.Initialize(null, null, null);

        bones["Hips"].ApplyDamage(10f);

        Assert.Equal(8, body.VoxelParts.Count);
        // One hit of 10 leaves 90, so a part reached twice would show 80. The eight parts are 2 +
        // 3 + 3.
        Assert.All(body.VoxelParts, p => Assert.Equal(90f, p.HitPoint));
        // The bone itself comes first, then its children in the order they were added.
        Assert.Equal(["Hips", "A", "B"], bones["Hips"].GetAllBones().Select(b => b.GameObject.Name));
    }

    [Fact]
    public void Losing_most_of_a_bone_drops_it_with_its_children()
    {
        // Hips (10 voxels) - Arm (4 parts) - Hand (2 parts): the arm's third loss breaks arm and hand.
        var (body, bones) = Skinned(new BoneShape("Hips", null, 10), new BoneShape("Arm", "Hips", 1, 1, 1, 1), new BoneShape("Hand", "Arm", 1, 1));
        body.Initialize(null, null, null);

        bones["Arm"].VoxelParts[0].ApplyDamage(1000f);
        bones["Arm"].VoxelParts[1].ApplyDamage(1000f);
        Assert.Equal(2, bones["Arm"].VoxelParts.Count(p => !p.IsDestructed));

        // One arm part of four is left, which breaks the arm; the hand goes with it although none
        // of its parts were hit. The hips keep 10 of the body's 16 voxels, so the body lives.
        bones["Arm"].VoxelParts[2].ApplyDamage(1000f);

        Assert.All(bones["Arm"].VoxelParts.Concat(bones["Hand"].VoxelParts), p => Assert.True(p.IsDestructed));
        Assert.False(bones["Hips"].VoxelParts[0].IsDestructed);
        Assert.False(body.IsDead);
    }

    [Fact]
    public void Nine_voxel_body_dies_at_one_voxel_left_raising_dead_once_then_blasts_the_rest()
    {
        var (body, bones) = Skinned(new BoneShape("Hips", null, 1, 1, 1, 1, 1, 1, 1, 1, 1));
        body.Initialize(NoChain(), null, null);
        var dead = 0;
        var attachedAtDeath = -1;
        // Counts the attached parts inside the event. A value of 1 proves that OnDead is raised
        // before the remaining part is blasted off.
        body.OnDead += b => { dead++; attachedAtDeath = b.VoxelParts.Count(p => !p.IsDestructed); };
        var parts = bones["Hips"].VoxelParts;

        // Seven losses leave 2 of 9 voxels, about 22 percent, and the body lives. The eighth
        // leaves 1 of 9, about 11 percent, and it dies.
        for (var i = 0; i < 7; i++)
        {
            parts[i].ApplyDamage(1000f);
        }

        Assert.False(body.IsDead);
        parts[7].ApplyDamage(1000f);

        Assert.True(body.IsDead);
        Assert.Equal(1, dead);
        Assert.Equal(1, attachedAtDeath);
        Assert.All(parts, p => Assert.True(p.IsDestructed));
        // A repeated call on a dead body must not raise the event again.
        body.Dead();
        Assert.Equal(1, dead);
    }

    [Fact]
    public void Lost_part_on_a_dead_body_is_counted_but_tests_nothing()
    {
        var (body, bones) = Skinned(new BoneShape("Hips", null, 5, 5));
        body.Initialize(NoChain(), null, null);
        var lost = new List<DestructibleVoxelParts>();
        body.OnDestructedParts += lost.Add;
        // Clearing the list at death leaves just the parts lost after OnDead, so the check below
        // shows that both are still reported once the body is dead.
        body.OnDead += b => lost.Clear();

        body.Dead();

        Assert.Equal(bones["Hips"].VoxelParts, lost);
        Assert.Equal(0, body.AliveVoxelsCount);
        Assert.Equal(0, body.AliveVoxelPartsCount);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Critical_bones_kill_only_when_enabled_and_named(bool enabled, bool named, bool expectedDead)
    {
        // The neck has 2 of the body's 52 voxels. Losing it leaves 50, so the voxel share cannot
        // explain a death here and the critical-bone rule decides.
        var (body, bones) = Skinned(new BoneShape("Hips", null, 50), new BoneShape("Neck", "Hips", 1, 1));
        var settings = NoChain();
        settings.EnabledCricicalBones = enabled;
        if (named)
        {
            settings.CriticalBones.Add(bones["Neck"]);
        }

        body.Initialize(settings, null, null);
        foreach (var part in bones["Neck"].VoxelParts)
        {
            part.ApplyDamage(1000f);
        }

        Assert.Equal(expectedDead, body.IsDead);
    }

    [Fact]
    public void Every_bone_emptied_kills_the_body_and_leaves_no_alive_bone()
    {
        var (body, bones) = Skinned(new BoneShape("Hips", null, 1), new BoneShape("Leg", "Hips", 1));
        var settings = NoChain();
        settings.VoxelHitPointPartsRate = 0f;
        body.Initialize(settings, null, null);
        Assert.NotNull(body.PickAliveBone());

        bones["Hips"].VoxelParts[0].ApplyDamage(1000f);
        // With the hips empty, the leg is the one bone left with a part, so the pick has a single
        // possible answer.
        Assert.Same(bones["Leg"], body.PickAliveBone());
        bones["Leg"].VoxelParts[0].ApplyDamage(1000f);

        Assert.True(body.IsDead);
        Assert.Null(body.PickAliveBone());
    }

    [Fact]
    public void Body_without_a_bone_under_its_children_warns()
    {
        var body = new Engine.GameObject("bare").AddComponent<DestructibleVoxelSkinnedMesh>();

        // The body has no child objects, so there is no root bone to find; Initialize warns and
        // returns, and there is no bone to pick.
        body.Initialize(null, null, null);

        Assert.Contains(_world.Logged, e => e.Message == "invalid root voxel bone" && e.Kind == Engine.LogKind.Warning);
        Assert.Null(body.PickAliveBone());
    }

    [Fact]
    public void Split_check_finds_a_severed_section_within_its_cadence_and_drops_the_cuttable_bone()
    {
        // 12 parts; the leg's lower section (two parts) is severed; check limit 2 per step.
        var (body, bones) = Skinned(new BoneShape("Hips", null, 50, 50, 50, 50, 50, 50), new BoneShape("Leg", "Hips", 1, 1, 1, 1), new BoneShape("Foot", "Leg", 1, 1));
        // Splits the leg into an upper section of parts 0 and 1 and a lower one of parts 2 and 3.
        MakeSameLine(bones["Leg"].VoxelParts.Take(2).ToList());
        MakeSameLine(bones["Leg"].VoxelParts.Skip(2).ToList());
        body.PrepareSplitter([new DestructibleVoxelBoneTransformSplitterList { ConsiderBones = [bones["Leg"].Transform] }]);
        var settings = NoChain();
        settings.CheckSameLineNumLimit = 2;
        body.Initialize(settings, null, null);
        settings.EnabledChainDestructibleChildBones = true;
        // Losing 2 of 4 leg parts is below what breaks a bone, so the leg stays on until the split
        // check finds the gap.
        bones["Leg"].VoxelParts[2].Destruct(null);
        bones["Leg"].VoxelParts[3].Destruct(null);

        var steps = 0;
        // The limit of 20 ends the loop if the split is never found; the step count below then
        // fails. At two indices per step, the first three steps cover 1 to 6.
        while (!bones["Foot"].VoxelParts[0].IsDestructed && steps < 20)
        {
            body.FixedUpdate();
            steps++;
        }

        // First examined index is 1; the severed parts sit at indices 8 and 9: found on the 4th step (indices 7, 8).
        Assert.Equal(4, steps);
        // The whole leg drops, including the upper section that was still attached, and the foot
        // goes with it.
        Assert.All(bones["Leg"].VoxelParts.Concat(bones["Foot"].VoxelParts), p => Assert.True(p.IsDestructed));
        Assert.All(bones["Hips"].VoxelParts, p => Assert.False(p.IsDestructed));
    }

    [Fact]
    public void Split_check_ignores_bones_outside_the_cut_rules()
    {
        // Five leg parts: losing the two-part section leaves 3/5, above the break share, so only a split could drop the leg.
        var (body, bones) = Skinned(new BoneShape("Hips", null, 50, 50), new BoneShape("Leg", "Hips", 1, 1, 1, 1, 1));
        MakeSameLine(bones["Leg"].VoxelParts.Take(2).ToList());
        // The rule names the hips alone, so a gap in the leg must not lead to a cut.
        body.PrepareSplitter([new DestructibleVoxelBoneTransformSplitterList { ConsiderBones = [bones["Hips"].Transform] }]);
        var settings = NoChain();
        body.Initialize(settings, null, null);
        settings.EnabledChainDestructibleChildBones = true;
        bones["Leg"].VoxelParts[0].Destruct(null);
        bones["Leg"].VoxelParts[1].Destruct(null);

        for (var i = 0; i < 10; i++)
        {
            body.FixedUpdate();
        }

        // The first two parts were destructed by hand above, so just the remaining three are
        // checked.
        Assert.All(bones["Leg"].VoxelParts.Skip(2), p => Assert.False(p.IsDestructed));
    }
}
