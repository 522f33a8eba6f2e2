/*
 * Checks a fighter by building one or more on a shared FightStage, acting on them and reading hit
 * points, events, logs and joint targets. Most hit tests go through Duel, which sets up two
 * fighters and a sword, and Touch, which reports a contact to the weapon without waiting for the
 * physics. Only the last test lets the simulation bring the blade to the enemy. The attacker's
 * IsAttacking flag decides whether a contact does damage, so tests set it before they touch.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using MeshVoxelization;

namespace Game.Tests.Battle;

/// <summary>The fighting character: set-up, hits through its weapons, knock-back, movement and heading.</summary>
public sealed class CharacterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the world starts afresh and the log counts
    /// below can be exact.
    /// </summary>
    private readonly FightStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The two stand 4 units apart on the x axis and face each other. The sword is the first player
    /// entry of the first weapon; AddWeapon returns null when the anchor or template is missing,
    /// which this entry must not run into.
    /// </summary>
    private (Character Attacker, WeaponBase Sword, Character Enemy) Duel(bool attackerIsPlayer = false)
    {
        var attacker = _stage.Fighter(new Vector3(-2f, 0f, 0f), Vector3.UnitX, isPlayer: attackerIsPlayer);
        var enemy = _stage.Fighter(new Vector3(2f, 0f, 0f), -Vector3.UnitX, "VoxelFighter_Red");
        var swordEntry = WeaponCatalogue.Weapons(_stage.World).WeaponInfos[0];
        var sword = attacker.AddWeapon(swordEntry.player[0], Character.WeaponType.Weapon)!;
        return (attacker, sword, enemy);
    }

    /// <summary>
    /// Calling the handler directly gives exactly one contact on a chosen part, at a chosen moment,
    /// wherever the blade happens to be.
    /// </summary>
    private static void Touch(WeaponBase weapon, DestructibleVoxelParts part) =>
        weapon.CollisionEventHandlersBroadcast!.OnTriggerEnter(part.Collider!);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Weapon_contacts_damage_the_struck_part_only_while_attacking(bool attacking)
    {
        var (attacker, sword, enemy) = Duel();
        var part = FightStage.PartOn(enemy, "Chest");
        var hitPoint = part.HitPoint;
        var attacked = new List<DestructibleVoxelParts>();
        attacker.OnAttacked += attacked.Add;
        attacker.IsAttacking = attacking;

        Touch(sword, part);

        // Damage, event and hit effect must agree: while attacking, the part loses one
        // AttackingDamageValue and there is one event and one log entry; otherwise nothing
        // changes.
        Assert.Equal(attacking ? hitPoint - sword.AttackingDamageValue : hitPoint, part.HitPoint);
        Assert.Equal(attacking ? [part] : [], attacked);
        Assert.Equal(attacking ? 1 : 0, _stage.Count(Character.HitEffectsLog));
    }

    [Fact]
    public void A_second_hit_within_the_interval_damages_and_knocks_back_without_spark_or_face()
    {
        var (attacker, sword, enemy) = Duel();
        attacker.IsAttacking = true;
        var part = FightStage.PartOn(enemy, "Chest");
        var hitPoint = part.HitPoint;
        var knockBacks = 0;
        // One blow raises OnDamaged twice, first with false and then with true for the knock-back,
        // so only the true calls are counted.
        enemy.OnDamaged += (_, moved) => knockBacks += moved ? 1 : 0;

        Touch(sword, part);
        Assert.Equal(FacialExpressionTypes.Damaged, enemy.FacialExpressionController!.CurrentFacialType);
        // Five steps later the interval still runs: damage and knock-back repeat, but the effect
        // count stays at 1.
        _stage.Steps(5);
        Touch(sword, part);

        Assert.Equal(hitPoint - (2f * sword.AttackingDamageValue), part.HitPoint);
        Assert.Equal(2, knockBacks);
        Assert.Equal(1, _stage.Count(Character.HitEffectsLog));

        // This makes 15 steps since the first touch, enough for the interval to end, so the third
        // touch logs a second effect.
        _stage.Steps(10);
        Touch(sword, part);
        Assert.Equal(2, _stage.Count(Character.HitEffectsLog));
    }

    /// <summary>
    /// Hands out a fixed count and throws on a write, so a test fails if the character ever raises
    /// the combo itself.
    /// </summary>
    private sealed class FixedCombo(int count) : IComboCounter
    {
        public int comboNumber => count;

        public void IncrementCombo() => throw new InvalidOperationException("The character only reads the count.");
    }

    /// <summary>
    /// The first row has all that the bonus needs: a player, a bonus of 10, a combo of 5 and a
    /// registered counter, giving 1.5 times the damage. Each later row takes away one of these, and
    /// the factor drops to 1.
    /// </summary>
    [Theory]
    [InlineData(true, 10, 5, true, 1.5f)]
    [InlineData(false, 10, 5, true, 1f)]
    [InlineData(true, 0, 5, true, 1f)]
    [InlineData(true, 10, 5, false, 1f)]
    [InlineData(true, 10, 0, true, 1f)]
    public void Only_the_players_attacking_hits_get_the_ComboBonus(bool isPlayer, int comboBonus, int combo, bool comboRegistered, float factor)
    {
        _stage.Services.Register(new ABTestParameters(2) { ComboBonus = comboBonus }, allowOverride: true);
        if (comboRegistered)
        {
            _stage.Services.Register<IComboCounter>(new FixedCombo(combo), allowOverride: true);
        }

        var (attacker, sword, enemy) = Duel(isPlayer);
        attacker.IsAttacking = true;
        var part = FightStage.PartOn(enemy, "Hips");
        var hitPoint = part.HitPoint;

        Touch(sword, part);

        Assert.Equal(hitPoint - (factor * sword.AttackingDamageValue), part.HitPoint, 3);
        _stage.Services.Remove<IComboCounter>();
        _stage.Services.Remove<ABTestParameters>();
    }

    [Fact]
    public void An_attacking_blow_knocks_the_struck_fighter_away_from_the_weapon()
    {
        var (attacker, sword, enemy) = Duel();
        attacker.IsAttacking = true;
        _stage.Seconds(0.5);
        var damaged = new List<bool>();
        enemy.OnDamaged += (_, moved) => damaged.Add(moved);
        // The expected direction is taken before the touch, while both still stand where the blow
        // finds them. Dropping Y leaves the level direction from the weapon's anchor to the spine.
        var away = Vector3.Normalize((enemy.SpinePosition - sword.MoveAnchor.Position) with { Y = 0f });
        var before = enemy.SpineRigidbody.Velocity;

        Touch(sword, FightStage.PartOn(enemy, "Chest"));
        _stage.Steps(1);

        // A single contact tells of the damage first and of the knock-back second.
        Assert.Equal([false, true], damaged);
        // The fighter may already be swaying, so the change in velocity is measured, not the
        // velocity itself; its share along the away direction must exceed 0.3.
        Assert.True(Vector3.Dot(enemy.SpineRigidbody.Velocity - before, away) > 0.3f, $"spine velocity {enemy.SpineRigidbody.Velocity} before {before} away {away}");
    }

    [Fact]
    public void A_knocked_back_fighter_flinches_and_tells_when_the_flinch_has_played()
    {
        var (attacker, sword, enemy) = Duel();
        attacker.IsAttacking = true;

        Touch(sword, FightStage.PartOn(enemy, "Chest"));
        // With the attack over, any further contact in the next second does no damage, so the
        // single touch accounts for the one flinch and the one log entry.
        attacker.IsAttacking = false;
        var upperBody = enemy.ControlDestructibleVoxelRagdoll.Animator!.GetLayer(HumanoidFighterLayers.UpperBodyLayer);
        Assert.Equal(HumanoidFighterLayers.DamageState, upperBody.CurrentState!.Name);
        _stage.Seconds(1);

        Assert.Equal(HumanoidFighterLayers.StanceState, upperBody.CurrentState!.Name);
        Assert.Equal(1, _stage.Count(Character.EndedDamageAnimationLog));
    }

    [Fact]
    public void A_dead_fighters_head_falls_with_the_blast_instead_of_hanging_in_the_air()
    {
        var fighter = _stage.Fighter(Vector3.Zero, Vector3.UnitX);
        _stage.Seconds(0.5);
        // The block is fetched while the fighter lives, so the same object can be followed after
        // death has broken it off.
        var head = fighter.ControlDestructibleVoxelSkinnedMesh.HeadProxyBlock!;
        var start = head.Transform.Position;

        fighter.ControlDestructibleVoxelSkinnedMesh.Dead();
        _stage.Seconds(1.5);

        Assert.True(fighter.IsDead);
        Assert.True(head.IsBroken);
        Assert.Equal(FacialExpressionTypes.Dead, fighter.FacialExpressionController!.CurrentFacialType);
        // A head left hanging would keep its height; 1.5 seconds after death it must be more than
        // 2 units lower.
        Assert.True(head.Transform.Position.Y < start.Y - 2f, $"the head stayed at {head.Transform.Position} from {start}");
    }

    [Fact]
    public void Own_parts_and_untagged_colliders_are_no_target()
    {
        var (attacker, sword, enemy) = Duel();
        attacker.IsAttacking = true;
        var own = FightStage.PartOn(attacker, "Chest");
        var ownHitPoint = own.HitPoint;
        // This collider belongs to no fighter and carries no tag, so the weapon must ignore it
        // even while attacking.
        var stray = new GameObject(_stage.World, "Stray").AddComponent<Engine.Physics.BoxCollider>();

        Touch(sword, own);
        sword.CollisionEventHandlersBroadcast!.OnTriggerEnter(stray);

        Assert.Equal(ownHitPoint, own.HitPoint);
        Assert.Equal(0, _stage.Count(Character.HitEffectsLog));
    }

    [Fact]
    public void ClearEquipped_removes_weapons_and_options_but_the_naked_hitters_still_fight()
    {
        var (attacker, sword, enemy) = Duel();
        var ring = WeaponCatalogue.Options(_stage.World).FindById(1)!;
        var option = attacker.AddWeapon(ring.player[0], Character.WeaponType.Option)!;
        // Four naked hitters, the sword and the ring make six; clearing takes away the last two
        // and leaves four.
        Assert.Equal(6, attacker.Weapons.Count);

        attacker.ClearEquipped();
        _stage.Steps(1);

        Assert.Equal(4, attacker.Weapons.Count);
        Assert.All(attacker.Weapons, w => Assert.IsType<WeaponNaked>(w));
        Assert.Empty(attacker.EquippedWeapons);
        Assert.Empty(attacker.EquippedOptions);
        Assert.True(sword.IsDestroyed && option.IsDestroyed);
        attacker.IsAttacking = true;
        var part = FightStage.PartOn(enemy, "Chest");
        var hitPoint = part.HitPoint;
        // The first weapon left is a naked hitter, so this shows that its contact handling
        // outlives the clearing.
        Touch(attacker.Weapons[0], part);
        Assert.True(part.HitPoint < hitPoint);
    }

    [Fact]
    public void A_weapon_without_anchor_or_template_is_not_added()
    {
        var (attacker, _, _) = Duel();
        var count = attacker.Weapons.Count;

        // The first entry names an anchor but has no prefab. The second has a prefab but an anchor
        // value of 7, for which the fighter has no anchor. Both give null and leave the weapon
        // list as it was.
        Assert.Null(attacker.AddWeapon(new Character.WeaponInfo { WeaponAnchorType = WeaponAnchorTypes.Spine }, Character.WeaponType.Weapon));
        Assert.Null(attacker.AddWeapon(new Character.WeaponInfo { WeaponAnchorType = (WeaponAnchorTypes)7, WeaponPrefab = NakedHitters.Fist }, Character.WeaponType.Weapon));
        Assert.Equal(count, attacker.Weapons.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Direct_control_keeps_no_momentum_between_steps(bool manualControl)
    {
        var fighter = _stage.Fighter(Vector3.Zero, Vector3.UnitX);
        fighter.ManualControl = manualControl;
        _stage.Seconds(0.5);
        // The throw runs along z and the move along x, so any momentum that is kept can be told
        // apart from the push.
        var thrown = new Vector3(0f, 0f, 8f);
        fighter.SpineRigidbody.Velocity = thrown;

        fighter.Move(new Vector3(10f, 0f, 0f));

        // No step runs after Move, so the velocity shows what Move itself did: under manual
        // control it is wiped to zero, otherwise the throw is untouched.
        Assert.Equal(manualControl ? Vector3.Zero : thrown, fighter.SpineRigidbody.Velocity);
    }

    /// <summary>
    /// Degrees count from +z towards +x: (0, 1) is 0, (1, 0) is 90 and (0, -1) is 180. A direction
    /// of zero length gives 90, the same as +x.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, -1f, 180f)]
    public void Heading_turns_the_root_joint_about_its_first_axis(float x, float z, float degrees)
    {
        var fighter = _stage.Fighter(Vector3.Zero, Vector3.UnitZ);

        fighter.SetRootRotationByDirection(new Vector3(x, 0f, z));

        var root = fighter.Rig.ActiveRagdollController.RootActiveRagdollJoint!;
        Assert.False(root.EnabledUpdate);
        // The angle between the two rotations is compared, not their components, since a
        // quaternion and its negative describe the same turn.
        Assert.True(QuaternionMath.Angle(QuaternionMath.Euler(degrees, 0f, 0f), root.ConfigurableJoint!.TargetRotation) < 0.1f);
    }

    /// <summary>
    /// Speeds from 1 to 5 map onto 0 to 1, so 3 gives (3 - 1) / (5 - 1) = 0.5. Speeds of 0.5 and 9
    /// lie outside and are held at the ends.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0.5f)]
    [InlineData(5f, 1f)]
    [InlineData(9f, 1f)]
    public void Legs_play_faster_the_faster_the_spine_moves(float speed, float playSpeed)
    {
        var linear = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        Assert.Equal(playSpeed, LowerBodyAnimationSpeed.Evaluate(speed, 1f, 5f, 0f, 1f, linear), 3);
    }

    [Fact]
    public void Leg_speed_mapping_with_equal_speeds_or_an_overshooting_curve_stays_in_range()
    {
        // The curve runs from -1 to 2. Unlimited, the mix of 0.2 and 0.9 would be 0.2 - 0.7 = -0.5
        // at the start and 0.2 + 1.4 = 1.6 at the end; the results must stay at 0.2 and 0.9.
        var overshoot = AnimationCurve.Linear(0f, -1f, 1f, 2f);

        // Equal speeds give t = 0: the curve's start decides.
        Assert.Equal(0.55f, LowerBodyAnimationSpeed.Evaluate(3f, 2f, 2f, 0.2f, 0.9f, AnimationCurve.Linear(0f, 0.5f, 1f, 0.5f)), 3);
        Assert.Equal(0.2f, LowerBodyAnimationSpeed.Evaluate(0f, 0f, 5f, 0.2f, 0.9f, overshoot), 3);
        Assert.Equal(0.9f, LowerBodyAnimationSpeed.Evaluate(5f, 0f, 5f, 0.2f, 0.9f, overshoot), 3);
    }

    [Fact]
    public void Set_up_gives_one_themed_head_on_the_neck_timers_on_every_part_and_the_naked_hitters()
    {
        var fighter = _stage.Fighter(Vector3.Zero, Vector3.UnitZ, "VoxelFighter_Green");
        var body = fighter.ControlDestructibleVoxelSkinnedMesh;
        var look = FighterStyleLooks.ColorAttributes("VoxelFighter_Green");

        // Inactive children are searched too, so a hidden second head would also be found and fail
        // the test.
        var heads = fighter.GameObject.GetComponentsInChildren<DestructibleVoxelProxyBlockHead>(includeInactive: true);
        var head = Assert.Single(heads);
        Assert.Same(head, body.HeadProxyBlock);
        Assert.Same(head, body.VoxelBones.Single(b => b.GameObject.Name == "Neck").ProxyBlock);
        Assert.NotNull(fighter.FacialExpressionController);
        Assert.Same(look.SkinMaterial, body.GetComponent<BatchedBodyRenderer>()!.SharedMaterial);
        // Each part's timer must point back to that very part, not to a neighbour.
        Assert.All(body.VoxelParts, p => Assert.Same(p, p.GetComponent<AdsorptionTimer>()!.DestructibleVoxelParts));
        Assert.Equal(4, fighter.Weapons.OfType<WeaponNaked>().Count());
        Assert.Equal([HumanBodyBones.Hips, HumanBodyBones.Head], fighter.LookHumanBodyBonesList);
        Assert.Equal(2, fighter.LookTransforms.Count);
    }

    [Fact]
    public void Under_the_0425_camera_the_camera_frames_spine_and_head_and_a_broken_joint_leaves_the_frame()
    {
        _stage.Services.Register(new ABTestParameters(2) { CameraControllerName = ABTestParameters.CAMERA_CONTROLLER_NAME_0425 }, allowOverride: true);
        var fighter = _stage.Fighter(Vector3.Zero, Vector3.UnitZ);
        // The parameters are gone before anything is checked, so the choice of framed bones must
        // have been made while the fighter was set up.
        _stage.Services.Remove<ABTestParameters>();
        var controller = fighter.Rig.ActiveRagdollController;
        var head = controller.FindBoneTransform(HumanBodyBones.Head)!;

        Assert.Equal([controller.FindBoneTransform(HumanBodyBones.Spine)!, head], fighter.LookTransforms);
        controller.BreakJoint("Head");
        // The list is read again after the break: the head drops out and the spine stays.
        Assert.Equal([controller.FindBoneTransform(HumanBodyBones.Spine)!], fighter.LookTransforms);
    }

    [Fact]
    public void Without_a_head_template_the_fighter_has_no_head_block_at_all()
    {
        var node = new GameObject(_stage.World, "Headless");
        var fighter = FighterTemplate.Build(_stage.World, node.Transform, FighterTemplate.EnemyBodyName);
        fighter.Initialize(false, null, 1f, 1f, null, null, null);

        Assert.Empty(fighter.GameObject.GetComponentsInChildren<DestructibleVoxelProxyBlock>(includeInactive: true));
        Assert.Null(fighter.FacialExpressionController);
        // No controller exists here, so the call has nothing to change; the test passes if it
        // returns without an exception.
        fighter.ChangeDamagedFace();
    }

    [Fact]
    public void Attack_bounds_sense_near_fighters_and_one_leaving_keeps_the_contact_with_another()
    {
        // The middle fighter has a neighbour 3 units away on either side, while the fourth stands
        // 20 units off and must sense nobody.
        var middle = _stage.Fighter(Vector3.Zero, Vector3.UnitX);
        var right = _stage.Fighter(new Vector3(3f, 0f, 0f), -Vector3.UnitX, "VoxelFighter_Red");
        var left = _stage.Fighter(new Vector3(-3f, 0f, 0f), Vector3.UnitX, "VoxelFighter_Purple");
        var far = _stage.Fighter(new Vector3(0f, 0f, 20f), Vector3.UnitX, "VoxelFighter_Green");
        _stage.Steps(5);

        Assert.True(middle.IsContactingOtherCharacter && right.IsContactingOtherCharacter && left.IsContactingOtherCharacter);
        Assert.False(far.IsContactingOtherCharacter);

        // Switching off the left fighter's bounds ends one of the middle fighter's two contacts. A
        // plain flag cleared on exit would lose the right one as well.
        left.AttackCollisionEventHandlersBroadcast!.GameObject.SetActive(false);
        _stage.Steps(2);

        Assert.True(middle.IsContactingOtherCharacter);
    }

    [Fact]
    public void A_swinging_sword_strikes_a_near_enemy_through_the_physics()
    {
        var (attacker, _, enemy) = Duel();
        var body = enemy.ControlDestructibleVoxelSkinnedMesh;
        var full = body.VoxelParts.Sum(p => p.HitPoint);
        var hits = 0;
        attacker.OnAttacked += _ => hits++;

        // Up to 150 steps are allowed, ending at the first hit. The flag is set again before each
        // step, so the attack is on whenever the blade arrives.
        for (var step = 0; step < 150 && hits == 0; step++)
        {
            attacker.IsAttacking = true;
            _stage.Steps(1);
        }

        Assert.True(hits > 0, "the sword never reached the enemy");
        Assert.True(body.VoxelParts.Sum(p => p.HitPoint) < full);
    }
}
