using System.Numerics;
using Engine.Animation;

namespace Game.Tests.Battle;

/// <summary>How a fighter feels on a 40–60 unit stage: it stands up straight, a blow staggers it, a push moves it briskly.</summary>
public sealed class CharacterFeelTests : IDisposable
{
    // Soles on the floor, the head bone's joint is authored 4.0 units up; standing it may sink a little.
    private const float StandingHeadHeight = 3.8f;

    private readonly FightStage _stage = new();

    public void Dispose() => _stage.Dispose();

    private static Vector3 Head(Character fighter) => fighter.Rig.Head!.Position;

    private static Vector3 Hips(Character fighter) => fighter.Rig.ActiveRagdollController.FindBoneTransform(HumanBodyBones.Hips)!.Position;

    [Fact]
    public void An_unhit_fighter_stands_upright_without_bending_back()
    {
        var fighter = _stage.Fighter(Vector3.Zero, Vector3.UnitX);

        _stage.Seconds(4);

        var head = Head(fighter);
        var hips = Hips(fighter);
        Assert.True(head.Y > StandingHeadHeight, $"head at {head}");
        // Facing +x: a backward bend puts the head behind the hips.
        Assert.True(head.X - hips.X > -0.25f, $"head {head} leans back from the hips {hips}");
        Assert.True(MathF.Abs(head.Z - hips.Z) < 0.4f, $"head {head} leans sideways from the hips {hips}");
    }

    [Fact]
    public void An_attacking_blow_visibly_staggers_the_struck_fighter()
    {
        var attacker = _stage.Fighter(new Vector3(-2.5f, 0f, 0f), Vector3.UnitX);
        var struck = _stage.Fighter(new Vector3(2.5f, 0f, 0f), -Vector3.UnitX, "VoxelFighter_Red");
        var sword = attacker.AddWeapon(WeaponCatalogue.Weapons(_stage.World).WeaponInfos[0].player[0], Character.WeaponType.Weapon)!;
        _stage.Seconds(1);
        var headBefore = Head(struck);
        attacker.IsAttacking = true;

        // A sweep of the blade enters a few parts in a row.
        foreach (var bone in new[] { "Chest", "Spine", "LeftUpperArm" })
        {
            sword.CollisionEventHandlersBroadcast!.OnTriggerEnter(FightStage.PartOn(struck, bone).Collider!);
            _stage.Steps(1);
        }

        var farthest = 0f;
        for (var step = 0; step < 25; step++)
        {
            _stage.Steps(1);
            farthest = MathF.Max(farthest, Vector3.Distance(Head(struck), headBefore));
        }

        Assert.True(farthest > 0.8f, $"the head moved only {farthest}");
        _stage.Seconds(3);
        Assert.False(struck.IsDead);
        Assert.True(Head(struck).Y > StandingHeadHeight - 0.6f, $"the struck fighter did not recover: head at {Head(struck)}");
    }

    [Fact]
    public void A_push_of_a_thousand_moves_a_fighter_briskly_and_it_stays_on_its_feet()
    {
        var fighter = _stage.Fighter(Vector3.Zero, Vector3.UnitX);
        _stage.Seconds(0.5);
        var start = fighter.SpinePosition;

        for (var step = 0; step < 100; step++)
        {
            fighter.Move(new Vector3(1000f, 0f, 0f));
            _stage.Steps(1);
        }

        var travelled = fighter.SpinePosition.X - start.X;
        Assert.InRange(travelled, 6f, 20f);
        Assert.True(Head(fighter).Y > StandingHeadHeight - 0.8f, $"head at {Head(fighter)}");
        Assert.False(fighter.Rig.LegsIdle);
    }
}
