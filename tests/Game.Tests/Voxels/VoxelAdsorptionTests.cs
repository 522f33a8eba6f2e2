/*
 * Tests how destructed parts of one fighter pass through VoxelPartsPool and attach to another. Two
 * characters stand six units apart on a VoxelRagdollStage; parts are destructed, handed to the
 * pool, and then the stage is stepped with a ManualUpdate after each step until the pool's list is
 * empty. From there the parts fly under the stage's own stepping and either join the other body or
 * fall as debris. The last test runs AdsorptionTimer by itself.
 */
using System.Numerics;
using Engine;
using MeshVoxelization;

namespace Game.Tests.Voxels;

/// <summary>Broken parts of one fighter flying onto another through the parts pool.</summary>
public sealed class VoxelAdsorptionTests : IDisposable
{
    private readonly VoxelRagdollStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// State the receiving fighter is put into once the parts are already in flight.
    /// </summary>
    public enum Target
    {
        Standing,
        JointsTornOff,
        Dead,
    }

    private static DestructibleVoxelPartsAttributes AdsorbingParts() => new()
    {
        TagName = VoxelRagdollFighterTemplate.PartsTag,
        LayerId = VoxelRagdollFighterTemplate.PartsLayer,
        EnabledAdsorption = true,
        // One fixed wait, so both parts are handed over in the same step.
        AdsorptionMinInterval = 0.5f,
        AdsorptionMaxInterval = 0.5f,
    };

    [Theory]
    [InlineData(Target.Standing)]
    [InlineData(Target.JointsTornOff)]
    [InlineData(Target.Dead)]
    public void Broken_parts_wait_fly_and_join_the_other_fighter_or_drop_when_it_is_dead(Target target)
    {
        var owner = _stage.Character(new Vector3(-3f, 0f, 0f), parts: AdsorbingParts());
        var other = _stage.Character(new Vector3(3f, 0f, 0f), "VoxelFighter_Red", AdsorbingParts());
        var otherBody = other.ControlDestructibleVoxelSkinnedMesh;
        var pool = new GameObject(_stage.World, "Pool").AddComponent<VoxelPartsPool>();
        pool.Initialize([owner, other]);
        _stage.Seconds(0.5);
        // ToList fixes the choice before anything is destructed. A lazy query would run again at
        // each later assertion and could pick other parts, because joining changes a part's parent
        // bone.
        var broken = owner.ControlDestructibleVoxelSkinnedMesh.VoxelParts.Where(p => p.ParentVoxelBone!.GameObject.Name == "Chest").Take(2).ToList();
        foreach (var part in broken)
        {
            // A part is destructed before the pool gets it.
            part.Destruct(null);
            pool.AddParts(owner, part);
        }

        var aliveVoxels = otherBody.AliveVoxelsCount;
        // Holds -1 until a step leaves the pool's list empty, and that zero-based step afterwards.
        // If 40 steps pass without a handover it is still -1, which the range check below rejects.
        var handedOverAt = -1;
        for (var step = 0; step < 40 && handedOverAt < 0; step++)
        {
            _stage.Steps(1);
            pool.ManualUpdate();
            handedOverAt = pool.DestructedVoxelPartsInfoList.Count == 0 ? step : -1;
        }

        Assert.InRange(handedOverAt, 20, 30);
        // In flight a part has no rigidbody and its collider is a trigger.
        Assert.All(broken, p => Assert.True(p.IsAdsorbing && p.Rigidbody == null && p.Collider!.IsTrigger));
        // The target changes after the handover, so these cases cover parts that already have a
        // destination when it loses its joints or dies.
        if (target == Target.JointsTornOff)
        {
            other.ControlDestructibleVoxelRagdoll.ActiveRagdollController!.BreakAllJoint();
        }
        else if (target == Target.Dead)
        {
            otherBody.Dead();
            // Dying changes the alive count, so it is taken again; the later check then shows that
            // the dropped parts added nothing to the dead body.
            aliveVoxels = otherBody.AliveVoxelsCount;
        }

        _stage.Seconds(2);

        Assert.All(broken, p => Assert.False(p.IsAdsorbing));
        // Holds in all three cases: a part that has joined the other body still reports
        // IsDestructed.
        Assert.All(broken, p => Assert.True(p.IsDestructed));
        if (target == Target.Dead)
        {
            // With a dead target the parts end as debris: the rigidbody is back and the trail is
            // off.
            Assert.All(broken, p => Assert.True(p.Rigidbody != null && !p.TrailRenderer!.Enabled));
            Assert.Equal(aliveVoxels, otherBody.AliveVoxelsCount);
            return;
        }

        Assert.All(broken, p =>
        {
            Assert.Same(otherBody, p.OwnerDestructibleVoxelMesh);
            Assert.Same(otherBody, p.ParentVoxelBone!.OwnerDestructibleVoxelSkinnedMesh);
            Assert.Same(p.ParentVoxelBone.Transform, p.Transform.Parent);
            Assert.Equal(VoxelRagdollFighterTemplate.PartsTag, p.GameObject.Tag);
            Assert.Null(p.Rigidbody);
            Assert.False(p.IsVisible);
        });
        // Joined parts count towards the new owner's alive voxels by their own voxel count,
        // although they stay marked as destructed.
        Assert.Equal(aliveVoxels + broken.Sum(p => p.VoxelsCount), otherBody.AliveVoxelsCount);
        Assert.Contains(broken[0], otherBody.AliveVoxelParts);
    }

    [Fact]
    public void Adsorption_off_leaves_broken_parts_as_debris()
    {
        var owner = _stage.Character(new Vector3(-3f, 0f, 0f));
        var other = _stage.Character(new Vector3(3f, 0f, 0f), "VoxelFighter_Red");
        var pool = new GameObject(_stage.World, "Pool").AddComponent<VoxelPartsPool>();
        pool.Initialize([owner, other]);
        var part = owner.ControlDestructibleVoxelSkinnedMesh.VoxelParts[0];
        part.Destruct(null);
        pool.AddParts(owner, part);

        // 150 steps is far beyond the 30 that bound the handover when adsorption is on, so a late
        // start would show up here.
        for (var step = 0; step < 150; step++)
        {
            _stage.Steps(1);
            pool.ManualUpdate();
        }

        // The wait never starts, so the part stays in the pool as loose debris.
        Assert.Single(pool.DestructedVoxelPartsInfoList);
        Assert.False(part.IsAdsorbing);
        Assert.NotNull(part.Rigidbody);
    }

    [Fact]
    public void Adsorption_timer_runs_its_wait_once_then_stops_itself()
    {
        var part = VoxelBodyFixture.MakePart(null);
        var timer = new GameObject(_stage.World, "Timer").AddComponent<AdsorptionTimer>();
        var target = new GameObject(_stage.World, "Target").AddComponent<Character>();
        timer.Initialize(part);

        timer.StartTimer(target);
        // The two checks bracket the wait: still running after 0.9 seconds, stopped by 1.1.
        _stage.Seconds(0.9);
        Assert.True(timer.IsRunning);
        _stage.Seconds(0.2);

        Assert.False(timer.IsRunning);
        // The target outlives the timer's run, so it can still be read after the wait has ended.
        Assert.Same(target, timer.TargetCharacter);
    }
}
