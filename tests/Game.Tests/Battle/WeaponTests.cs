/*
 * Exercises weapons, ring blades, funnels, shields, bullets and traps on a FightStage, mostly by
 * equipping a fighter from the catalogue through Sword or Option. Hit tests call OnTriggerEnter on
 * the weapon's collision relay with a chosen body part, so the result doesn't depend on a
 * simulated contact, and then compare the part's HitPoint with a value saved beforehand. Tests
 * about falling, firing, shoving and lifetimes advance the stage by steps or seconds instead.
 * Fighters have to be placed and equipped before the stage is advanced.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using MeshVoxelization;

namespace Game.Tests.Battle;

/// <summary>Weapons, options, bullets and traps: what they report and what they damage on their own.</summary>
public sealed class WeaponTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no fighters or logged
    /// effects carry over from one case to the next.
    /// </summary>
    private readonly FightStage _stage = new();

    public void Dispose() => _stage.Dispose();

    private WeaponBase Sword(Character holder) =>
        holder.AddWeapon(WeaponCatalogue.Weapons(_stage.World).WeaponInfos[0].player[0], Character.WeaponType.Weapon)!;

    /// <summary>
    /// Takes the first player part of the entry, and option entries have just one. An unknown id
    /// fails here on the null result. The tests cast the returned weapon to the type they expect
    /// for the id.
    /// </summary>
    private WeaponBase Option(Character holder, int id) =>
        holder.AddWeapon(WeaponCatalogue.Options(_stage.World).FindById(id)!.player[0], Character.WeaponType.Option)!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_weapon_on_a_broken_hand_joint_reports_nothing_even_while_its_owner_attacks(bool brokenBeforeEquipping)
    {
        var attacker = _stage.Fighter(new Vector3(-2f, 0f, 0f), Vector3.UnitX);
        var enemy = _stage.Fighter(new Vector3(2f, 0f, 0f), -Vector3.UnitX, "VoxelFighter_Red");
        var controller = attacker.Rig.ActiveRagdollController;
        if (brokenBeforeEquipping)
        {
            controller.BreakJoint("RightHand");
        }

        var sword = Sword(attacker);
        // Breaks the joint after equipping. In the true case it was already broken before, so a
        // repeated break must be harmless too.
        controller.BreakJoint("RightHand");
        // With the owner attacking, the broken joint is the one thing left that can hold the hit
        // back.
        attacker.IsAttacking = true;
        var reports = 0;
        sword.OnAttacked += (_, _, _) => reports++;
        var part = FightStage.PartOn(enemy, "Chest");
        var hitPoint = part.HitPoint;

        sword.CollisionEventHandlersBroadcast!.OnTriggerEnter(part.Collider!);

        Assert.False(sword.CanAttack);
        Assert.Equal(0, reports);
        Assert.Equal(hitPoint, part.HitPoint);
        // The weapon keeps its link to the hand's joint even when broken; CanAttack is false while
        // that reference is still set.
        Assert.Same(controller.FindBoneTransform(Engine.Animation.HumanBodyBones.RightHand)!.GetComponent<ActiveRagdollJoint>(), sword.ConstraintJoint);
    }

    [Fact]
    public void A_held_blade_falls_away_when_its_hand_is_torn_off_instead_of_hanging_in_the_air()
    {
        var holder = _stage.Fighter(Vector3.Zero, Vector3.UnitX);
        var sword = Sword(holder);
        var controller = holder.Rig.ActiveRagdollController;

        // The break is at the lower arm, not the hand, so the sword has to react to a joint
        // further up the limb that carries it.
        controller.BreakJoint("RightLowerArm");
        var start = sword.Transform.Position;
        _stage.Seconds(1);

        // The dropped sword leaves the fighter's hierarchy for the physics root and has a
        // Rigidbody of its own, which lets it fall independently.
        Assert.Same(_stage.Services.Resolve<PhysicsRoot>()!.Transform, sword.Transform.Parent);
        Assert.NotNull(sword.GetComponent<Rigidbody>());
        // The two height checks bracket the result: at least 0.5 lower than at the break, yet not
        // below the floor.
        Assert.True(sword.Transform.Position.Y < start.Y - 0.5f, $"the blade stayed at {sword.Transform.Position} from {start}");
        Assert.True(sword.Transform.Position.Y > -0.5f, "the blade fell through the stage");
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void A_weapon_without_relay_spark_or_joint_still_initialises_and_scales_its_damage_once(bool relay, bool spark, bool underJoint)
    {
        // A null parent leaves the weapon with no joint above it to find. The left hand bone
        // supplies one for the last case.
        var holder = underJoint ? _stage.Fighter(Vector3.Zero, Vector3.UnitZ).Rig.ActiveRagdollController.FindBoneTransform(Engine.Animation.HumanBodyBones.LeftHand) : null;
        var weaponObject = new GameObject(_stage.World, "Weapon", holder);
        var weapon = weaponObject.AddComponent<WeaponBase>();
        weaponObject.AddComponent<SphereCollider>().IsTrigger = true;
        weapon.Configure(relay ? weaponObject.AddComponent<Utilities.CollisionEventHandlersBroadcast>() : null, null, spark ? HitSparkContent.Template : null);
        weapon.SetDamageValues(10f, 20f);

        // Damage values must be set before this call, which multiplies them by 1.5: 10 becomes 15
        // and 20 becomes 30. Scaling twice would give 22.5 and 45.
        weapon.Initialize(null, true, 1.5f);
        // Three of the four cases have no spark template, and there the call must simply do
        // nothing.
        weapon.EmitHitParticle(Vector3.One);

        Assert.True(weapon.CanAttack);
        Assert.Equal(15f, weapon.DefaultDamageValue);
        Assert.Equal(30f, weapon.AttackingDamageValue);
        Assert.Equal(underJoint, weapon.ConstraintJoint != null);
        // Configure was given no anchor transform, so the weapon falls back to its own.
        Assert.Same(weapon.Transform, weapon.MoveAnchor);
    }

    [Fact]
    public void A_hit_spark_sleeps_until_a_hit_bursts_at_the_hit_and_sleeps_again_when_done()
    {
        var weapon = new GameObject(_stage.World, "Weapon").AddComponent<WeaponBase>();
        // A pool of one makes both hits below use the same spark, so the second round shows that
        // it can be woken again after sleeping.
        weapon.Configure(null, null, HitSparkContent.Template, hitParticlePoolNum: 1);
        weapon.Initialize(null, true, 1f);
        // The spark lives under the physics root, not under the weapon, and is inactive until the
        // first hit, so the search has to include inactive objects.
        var spark = _stage.Services.Resolve<PhysicsRoot>()!.GetComponentInChildren<Engine.Rendering.ParticleSystem>(includeInactive: true)!;
        Assert.False(spark.GameObject.ActiveInHierarchy);

        foreach (var hit in new[] { new Vector3(1f, 2f, 0f), new Vector3(-3f, 1f, 2f) })
        {
            weapon.EmitHitParticle(hit);
            _stage.Steps(1);
            Assert.True(spark.GameObject.ActiveInHierarchy);
            Assert.True(spark.ParticleCount > 0);
            Assert.Equal(hit, spark.Transform.Position);

            _stage.Steps(60);
            Assert.False(spark.GameObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void A_funnel_with_two_emitters_fires_about_once_a_second_in_turn_at_the_farthest_opponent_dead_or_alive()
    {
        var controller = new GameObject(_stage.World, "Player controller").AddComponent<ParticipantController>();
        var player = _stage.Fighter(Vector3.Zero, Vector3.UnitZ, controller: controller);
        controller.SetCharacter(player);
        var nearController = new GameObject(_stage.World, "Near").AddComponent<ParticipantController>();
        // The controller is moved along with its fighter, so near stays near (5 units against 14)
        // whether the distance is taken from controllers or from characters.
        nearController.Transform.Position = new Vector3(5f, 0f, 0f);
        nearController.SetCharacter(_stage.Fighter(new Vector3(5f, 0f, 0f), -Vector3.UnitX, "VoxelFighter_Red"));
        var farController = new GameObject(_stage.World, "Far").AddComponent<ParticipantController>();
        farController.Transform.Position = new Vector3(-14f, 0f, 0f);
        var far = _stage.Fighter(new Vector3(-14f, 0f, 0f), Vector3.UnitX, "VoxelFighter_Purple");
        farController.SetCharacter(far);
        controller.SetOtherParticipantControllers([nearController, farController]);
        // The farthest opponent is killed before the funnel is equipped, to show that death
        // doesn't take it out of the choice of target.
        far.ControlDestructibleVoxelSkinnedMesh.Dead();
        var funnel = (WeaponOptionFunnel)Option(player, 5);
        var shots = new List<(double Time, Transform Emitter)>();
        funnel.OnFired += (_, emitter) => shots.Add((_stage.World.Time.FixedTime, emitter));

        _stage.Seconds(10);

        Assert.Equal(2, funnel.Emitter.Count);
        // One shot a second gives nine or ten in ten seconds, depending on whether the last one
        // falls just inside the window.
        Assert.InRange(shots.Count, 9, 10);
        for (var i = 1; i < shots.Count; i++)
        {
            // With two emitters, never repeating the previous one means strict alternation.
            Assert.NotSame(shots[i - 1].Emitter, shots[i].Emitter);
            Assert.InRange(shots[i].Time - shots[i - 1].Time, 0.95, 1.05);
        }

        var emitter = funnel.Emitter[0];
        var toFar = Vector3.Normalize(far.SpinePosition - emitter.Position);
        // A dot product above 0.99 allows about 8 degrees of error. The near opponent stands on
        // the opposite side, so aiming at it would give a value close to -1.
        Assert.True(Vector3.Dot(emitter.Forward, toFar) > 0.99f, $"aims {emitter.Forward}, far one is {toFar}");
    }

    [Fact]
    public void A_funnels_bullets_fly_and_are_gone_after_two_seconds()
    {
        var controller = new GameObject(_stage.World, "Player controller").AddComponent<ParticipantController>();
        var player = _stage.Fighter(Vector3.Zero, Vector3.UnitZ, controller: controller);
        controller.SetCharacter(player);
        var funnel = (WeaponOptionFunnel)Option(player, 4);
        GameObject? bullet = null;
        // Keeps just the first bullet; later shots would be younger than two seconds at the final
        // check.
        funnel.OnFired += (shot, _) => bullet ??= shot;

        _stage.Seconds(1.1);
        Assert.NotNull(bullet);
        Assert.True(bullet!.GetComponent<Rigidbody>()!.Velocity.Length() > 25f);
        // The bullet was fired at some point in the first 1.1 seconds, so it is now at least 2.1
        // seconds old.
        _stage.Seconds(2.1);

        Assert.True(bullet.IsDestroyed);
    }

    [Fact]
    public void A_ring_blade_damages_others_on_its_own_and_spares_its_owner()
    {
        var owner = _stage.Fighter(new Vector3(-2f, 0f, 0f), Vector3.UnitX);
        var enemy = _stage.Fighter(new Vector3(2f, 0f, 0f), -Vector3.UnitX, "VoxelFighter_Red");
        var ring = (WeaponOptionRoot)Option(owner, 1);
        var blade = Assert.Single(ring.Options);
        var own = FightStage.PartOn(owner, "Chest");
        var other = FightStage.PartOn(enemy, "Chest");
        var (ownHitPoint, otherHitPoint) = (own.HitPoint, other.HitPoint);

        // Not attacking: only the blade's own damage counts.
        blade.CollisionEventHandlersBroadcast!.OnTriggerEnter(own.Collider!);
        // The owner's part is touched first and the enemy's second, so the single logged hit
        // effect below covers both contacts.
        blade.CollisionEventHandlersBroadcast.OnTriggerEnter(other.Collider!);

        Assert.Equal(ownHitPoint, own.HitPoint);
        Assert.Equal(otherHitPoint - blade.AttackingDamageValue, other.HitPoint);
        Assert.Equal(1, _stage.Count(Character.HitEffectsLog));
    }

    [Fact]
    public void Ring_blades_deal_only_their_own_damage_even_while_the_owner_attacks()
    {
        var owner = _stage.Fighter(new Vector3(-2f, 0f, 0f), Vector3.UnitX);
        var enemy = _stage.Fighter(new Vector3(2f, 0f, 0f), -Vector3.UnitX, "VoxelFighter_Red");
        // Option returns the ring's root; the blades that hit are its children in Options, each
        // with its own relay and damage.
        var blade = ((WeaponOptionRoot)Option(owner, 2)).Options[0];
        var part = FightStage.PartOn(enemy, "Hips");
        var hitPoint = part.HitPoint;
        owner.IsAttacking = true;

        blade.CollisionEventHandlersBroadcast!.OnTriggerEnter(part.Collider!);

        // The blades are not in the character's weapon list: the character adds nothing to their hit.
        Assert.Equal(hitPoint - blade.AttackingDamageValue, part.HitPoint);
        Assert.DoesNotContain(blade, owner.Weapons);
    }

    [Fact]
    public void A_trap_hits_every_fighter_it_touches()
    {
        var fighter = _stage.Fighter(Vector3.Zero, Vector3.UnitZ);
        var trapObject = new GameObject(_stage.World, "Spikes");
        var collider = trapObject.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        var trap = trapObject.AddComponent<WeaponTrap>();
        trap.Configure(trapObject.AddComponent<Utilities.CollisionEventHandlersBroadcast>(), trapObject.Transform, null);
        // Gives the trap's damage the tag that fighter parts carry. The equipped weapons above get
        // by without this step in the tests.
        trap.OwnDamage.VoxelPartsTagName = VoxelRagdollFighterTemplate.PartsTag;
        _stage.Steps(1);
        var part = FightStage.PartOn(fighter, "LeftFoot");
        var hitPoint = part.HitPoint;

        trap.CollisionEventHandlersBroadcast!.OnTriggerEnter(part.Collider!);

        // With no owner there is no fighter to spare, so any part it touches takes the full
        // damage.
        Assert.Null(trap.Owner);
        Assert.Equal(hitPoint - trap.AttackingDamageValue, part.HitPoint);
    }

    [Fact]
    public void A_bullet_damages_the_opponents_parts_but_never_its_owners_and_pushes_a_broken_part()
    {
        var owner = _stage.Fighter(new Vector3(-3f, 0f, 0f), Vector3.UnitX);
        var enemy = _stage.Fighter(new Vector3(3f, 0f, 0f), -Vector3.UnitX, "VoxelFighter_Red");
        // Damage of 1000 is enough to break the chest in one hit, which the check on the push
        // needs.
        var template = WeaponTemplates.BulletTemplate("TestBullet", 1000f);
        var bullet = template.Instantiate();
        bullet.GetComponent<WeaponBase>()!.Initialize(owner, true, 1f);
        bullet.Transform.Position = new Vector3(0f, 2.5f, 0f);
        var relay = bullet.GetComponent<Utilities.CollisionEventHandlersBroadcast>()!;
        var own = FightStage.PartOn(owner, "Chest");
        var other = FightStage.PartOn(enemy, "Chest");
        var ownHitPoint = own.HitPoint;

        relay.OnTriggerEnter(own.Collider!);
        relay.OnTriggerEnter(other.Collider!);
        // One step lets the push show up in the velocity of the broken part's own rigidbody.
        _stage.Steps(1);

        Assert.Equal(ownHitPoint, own.HitPoint);
        Assert.True(other.IsDestructed);
        Assert.True(other.Rigidbody!.Velocity.Length() > 0.5f);
    }

    /// <summary>
    /// The run without a shield is the control: the same charge must stay below 5 there and exceed
    /// 6 with the shield, so an ordinary collision can't pass for a shove.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shield_shoves_an_approaching_fighter_away_but_not_its_owner(bool withShield)
    {
        var owner = _stage.Fighter(Vector3.Zero, Vector3.UnitX);
        var shield = withShield ? (WeaponOptionShield)Option(owner, 7) : null;
        var enemy = _stage.Fighter(new Vector3(4.5f, 0f, 0f), -Vector3.UnitX, "VoxelFighter_Red");
        var fastestRecoil = 0f;
        var ownerFastest = 0f;

        for (var step = 0; step < 100; step++)
        {
            enemy.Move(new Vector3(-500f, 0f, 0f));
            _stage.Steps(1);
            // The enemy charges along -X, so a positive X velocity in a joint means it is being
            // thrown back. Starting at 0 and taking the maximum keeps the strongest moment of the
            // 100 steps.
            fastestRecoil = MathF.Max(fastestRecoil, enemy.ControlDestructibleVoxelRagdoll.ActiveRagdollJoints.Max(j => j.Rigidbody!.Velocity.X));
            ownerFastest = MathF.Max(ownerFastest, owner.SpineRigidbody.Velocity.Length());
        }

        if (withShield)
        {
            Assert.All(shield!.Shields, s => Assert.Same(owner, s.Owner));
            Assert.True(fastestRecoil > 6f, $"the enemy recoiled at {fastestRecoil} at most (owner {ownerFastest})");
        }
        else
        {
            Assert.True(fastestRecoil < 5f, $"without a shield the enemy recoiled at {fastestRecoil}");
        }

        Assert.True(ownerFastest < 7f, $"the owner was thrown at {ownerFastest} (recoil {fastestRecoil})");
    }

    [Fact]
    public void A_LifeTimeObject_destroys_its_object_on_time()
    {
        var shot = new GameObject(_stage.World, "Shot");
        shot.AddComponent<LifeTimeObject>().Initialzie(0.5f);

        // Checks at 0.4 and 0.6 seconds bracket the lifetime of 0.5, catching destruction that
        // comes too early or too late.
        _stage.Seconds(0.4);
        Assert.False(shot.IsDestroyed);
        _stage.Seconds(0.2);
        Assert.True(shot.IsDestroyed);
    }
}
