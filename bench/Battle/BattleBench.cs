using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game;
using MeshVoxelization;
using Utilities;

namespace Bench;

/// <summary>
/// The heaviest fight: the player and eight enemies, all full-detail voxel fighters, each with a main
/// weapon, the player with a funnel and some enemies with rings or shields (heavier than a level, which
/// gives enemies no options), every fighter charging its nearest opponent and swinging. Measured warm:
/// whole fixed steps on one thread (components, animation and IK, physics, contacts), then the
/// physics step alone against the same bodies and joints rebuilt on raw Jitter2, in alternating blocks.
/// Our step also runs the sensor pass for the riding parts, which raw Jitter2 has no form of: the
/// replica leaves those triggers out unless --raw-sensors-in-tree puts them in its broadphase tree.
/// One fight's window is one sample of what a fight costs: how many are still standing, how many parts
/// are loose, who is tangled with whom all follow its trajectory, which any change to a rounding moves. So
/// several fights are measured (other seeds, the ring of fighters turned) and pooled.
/// Options: --fights N measured fights (default 3), --fight K only the K-th of them, --steps N measured whole steps per fight (default 300;
/// more for a profiler), --no-reference, --raw-sensors-in-tree, --sensors-ab (riding parts as sensors
/// against the same parts in the broadphase tree, same fight).
/// </summary>
public static class BattleBench
{
    private const int Fighters = 9;
    private const int WarmSteps = 150;
    private const int MeasuredSteps = 300;
    private const int Blocks = 6;
    private const int BlockSteps = 50;
    // Jitter2's deactivation time is one second.
    private const int SettleSteps = 75;

    public static int Run(string[] args)
    {
        // Warm-up fights are the measured fights, stepped alike and reported nowhere, until one compiles
        // nothing: a fight keeps reaching new code (first breaks, first deaths, first debris), and
        // tiered compilation goes on optimising it for several fights.
        var fights = Options.Int(args, "--fights", 3);
        var only = Options.Int(args, "--fight", 0);
        // Each measured fight reaches code of its own (a death, debris), so the warm-up goes through them in turn.
        var warmupRound = 0;
        var warmup = JitWarmup.Run(() => Fight(args, fight: only > 0 ? only - 1 : warmupRound++ % fights, totals: null));
        Console.WriteLine($"  {warmup}");
        var totals = new FightTotals();
        for (var fight = 0; fight < fights; fight++)
        {
            if (only == 0 || only == fight + 1)
            {
                Fight(args, fight, totals);
            }
        }

        totals.Report(Console.Out, only > 0 ? 1 : fights, reference: !args.Contains("--no-reference"));
        return 0;
    }

    /// <summary>
    /// Sets fight <paramref name="fight"/> up (its own seed, the ring turned a third of the spacing per fight)
    /// and measures it into <paramref name="totals"/> (none while warming up); returns the methods the JIT
    /// compiled during the measured steps.
    /// </summary>
    private static long Fight(string[] args, int fight, FightTotals? totals)
    {
        var log = totals != null ? Console.Out : TextWriter.Null;
        var seed = 1 + fight;
        var ringTurn = fight * MathF.Tau / Fighters / 3f;
        log.WriteLine($"fight {fight + 1} (seed {seed}, ring turned {ringTurn * 180f / MathF.PI:F0}°)");
        using var host = new HeadlessHost(new WorldOptions { Seed = seed }, 0.02);
        var world = host.World;
        world.MakeCurrent();
        var scene = GameScene.Build(world, new GameSceneOptions { WithGameOwners = false });
        var physics = world.RequireSystem<PhysicsWorld>();
        physics.Threads = 1;
        VoxelContent.Register(world);
        var variant = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "full";
        var fighters = BuildFight(world, scene.ServiceLocator, variant, ringTurn);

        var measuredSteps = Options.Int(args, "--steps", MeasuredSteps);
        host.RunFrames(WarmSteps);
        var parts = fighters.Sum(f => f.ControlDestructibleVoxelSkinnedMesh.VoxelParts.Count);
        log.WriteLine($"  {Fighters} fighters (full detail), {parts} parts, {physics.BodyCount} bodies, weapons {fighters.Sum(f => f.Weapons.Count)}");

        var frame = new BenchStats("whole fixed step, 1 thread (ms)");
        JitWarmup.WaitForIdle();
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var compiled = JitWarmup.CountCompiled(() =>
        {
            for (var i = 0; i < measuredSteps; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.RunFrames(1);
                frame.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        });

        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        var bytesPerStep = allocated / (double)measuredSteps;
        totals?.AddWholeSteps(frame, allocated);
        var hits = fighters.Sum(f => f.ControlDestructibleVoxelSkinnedMesh.VoxelParts.Count(p => p.HitPoint < p.MaxHitPoint || p.IsDestructed));
        log.WriteLine("  " + frame);
        log.WriteLine($"  {"bytes per step, all threads (mean)",-48} {bytesPerStep:F0}");
        log.WriteLine($"  parts damaged or broken so far {hits}, dead fighters {fighters.Count(f => f.IsDead)}, bodies {physics.BodyCount}; methods compiled during the measured steps {compiled}");

        if (args.Contains("--sensors-ab"))
        {
            CompareSensorLayer(host, physics, log);
        }

        if (args.Contains("--no-reference"))
        {
            return compiled;
        }

        var raw = RawJitterReplica.Build(world, sensorsInTree: args.Contains("--raw-sensors-in-tree"));
        log.WriteLine($"  raw Jitter2 replica: {raw.BodyCount} bodies ({raw.AwakeBodyCount} awake), {raw.ConstraintCount} constraints, {raw.TriggerCount} triggers in the tree, {raw.SensorsLeftOut} sensors left out; ours {physics.AwakeBodyCount} awake");
        var ours = new BenchStats("physics step alone, ours (ms)");
        var reference = new BenchStats("physics step alone, raw Jitter2 (ms)");
        var oursInside = new BenchStats("  of which Jitter2's own step, ours (ms)");
        var referenceInside = new BenchStats("  of which Jitter2's own step, raw (ms)");
        var stages = Enum.GetValues<PhysicsStepStage>().Select(stage => new BenchStats(stage.ToString())).ToArray();
        // A fresh Jitter2 body cannot start asleep: the replica begins with every body awake and puts the
        // resting ones to sleep over its deactivation time. Both worlds step that long before they are measured.
        for (var i = 0; i < SettleSteps; i++)
        {
            physics.FixedStep(0.02f);
            raw.Step(0.02f);
        }

        log.WriteLine($"  awake after settling {SettleSteps} steps: ours {physics.AwakeBodyCount}, raw {raw.AwakeBodyCount}");
        JitWarmup.WaitForIdle();
        var compiledInBlocks = JitWarmup.CountCompiled(() => StepBlocks(physics, raw, ours, reference, oursInside, referenceInside, stages));
        FightTotals.PrintPhysicsSteps(log, ours, reference, oursInside, referenceInside, stages);
        log.WriteLine($"  awake after the blocks: ours {physics.AwakeBodyCount}, raw {raw.AwakeBodyCount}; methods compiled during the blocks {compiledInBlocks}");
        log.WriteLine($"  {"ratio ours / raw (medians)",-48} {ours.Median / reference.Median:F2}");
        totals?.AddPhysicsSteps(ours, reference, oursInside, referenceInside, stages);

        var renderers = world.GetOrAddSystem<RenderScene>().Renderers;
        var batched = renderers.Count(r => r is BatchedBodyRenderer);
        var meshes = renderers.Count(r => r is MeshRenderer);
        log.WriteLine($"  draws: {batched} batched voxel bodies for {Fighters} fighters (one each), {meshes} other meshes (heads, weapons, drones)");
        totals?.AddDraws(batched);
        return compiled + compiledInBlocks;
    }

    /// <summary>Our physics step alone and the raw replica's, in alternating blocks.</summary>
    private static void StepBlocks(PhysicsWorld physics, RawJitterReplica raw, BenchStats ours, BenchStats reference, BenchStats oursInside, BenchStats referenceInside, BenchStats[] stages)
    {
        for (var block = 0; block < Blocks; block++)
        {
            for (var i = 0; i < BlockSteps; i++)
            {
                var start = Stopwatch.GetTimestamp();
                physics.FixedStep(0.02f);
                ours.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                oursInside.Add(JitterStepTimings.Total(physics.Native));
                for (var stage = 0; stage < stages.Length; stage++)
                {
                    stages[stage].Add(physics.StageTimes[(PhysicsStepStage)stage]);
                }
            }

            for (var i = 0; i < BlockSteps; i++)
            {
                var start = Stopwatch.GetTimestamp();
                raw.Step(0.02f);
                reference.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                referenceInside.Add(raw.LastStepMilliseconds);
            }
        }
    }

    /// <summary>
    /// The riding parts as sensors (out of the broadphase tree) against the same parts in the tree,
    /// in alternating blocks of the same fight; the step after each switch (every shape rebuilt) is not counted.
    /// </summary>
    private static void CompareSensorLayer(HeadlessHost host, PhysicsWorld physics, TextWriter log)
    {
        var sensors = new BenchStats("whole fixed step, parts as sensors (ms)");
        var inTree = new BenchStats("whole fixed step, parts in the tree (ms)");
        for (var block = 0; block < 2 * Blocks; block++)
        {
            var asSensors = block % 2 == 0;
            physics.SetSensorLayer(FighterLayers.Parts, asSensors);
            host.RunFrames(1);
            for (var i = 0; i < BlockSteps; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.RunFrames(1);
                (asSensors ? sensors : inTree).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        physics.SetSensorLayer(FighterLayers.Parts);
        log.WriteLine("  " + sensors);
        log.WriteLine("  " + inTree);
        log.WriteLine($"  {"ratio sensors / tree (medians)",-48} {sensors.Median / inTree.Median:F2}");
    }

    private static List<Character> BuildFight(World world, ServiceLocator services, string variant, float ringTurn)
    {
        var floor = new GameObject(world, "Stage").AddComponent<BoxCollider>();
        floor.Size = new Vector3(50f, 1f, 50f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        services.Register(new GameObject(world, "PhysicsRoot").AddComponent<PhysicsRoot>(), allowOverride: true);
        var weapons = WeaponCatalogue.Weapons(world).WeaponInfos;
        var options = WeaponCatalogue.Options(world);
        var styles = FighterStyleLooks.StyleNames.ToList();
        var fighters = new List<Character>();
        var controllers = new List<ParticipantController>();
        for (var i = 0; i < Fighters; i++)
        {
            var angle = i * MathF.Tau / Fighters + ringTurn;
            var node = new GameObject(world, "Fighter" + i);
            node.Transform.Position = new Vector3(MathF.Cos(angle) * 7f, 0f, MathF.Sin(angle) * 7f);
            var controller = node.AddComponent<ParticipantController>();
            var character = FighterTemplate.Build(world, node.Transform, i == 0 ? FighterTemplate.PlayerBodyName : FighterTemplate.EnemyBodyName);
            controller.SetCharacter(character);
            var look = FighterStyleLooks.ColorAttributes(styles[i % styles.Count]);
            character.Initialize(i == 0, controller, 1f, 1f, look.HeadVoxelProxyBlockPrefab, look.SkinMaterial, look.ParticlePrefab);
            var weapon = weapons[i % weapons.Count];
            foreach (var info in variant == "bare" ? [] : weapon.player)
            {
                character.AddWeapon(info, Character.WeaponType.Weapon);
            }

            character.UpdateiIKTargetControllerMoveBehaviourScriptableObject(weapon.left, weapon.right);
            var optionId = i == 0 ? 5 : i % 3 == 1 ? 3 : i % 3 == 2 ? 8 : 0;
            if (variant == "full" && options.FindById(optionId) is { } option)
            {
                character.AddWeapon(option.player[0], Character.WeaponType.Option);
            }

            var charger = node.AddComponent<Charger>();
            charger.Character = character;
            charger.Attacks = variant != "calm";
            fighters.Add(character);
            controllers.Add(controller);
        }

        foreach (var controller in controllers)
        {
            controller.SetOtherParticipantControllers(controllers.Where(c => c != controller).ToList());
        }

        foreach (var charger in controllers.Select(c => c.GetComponent<Charger>()!))
        {
            charger.Opponents = fighters;
        }

        return fighters;
    }

    /// <summary>Charges the nearest living opponent, always attacking: a fight that never lets up.</summary>
    private sealed class Charger : Component, IFixedUpdatable
    {
        private const float PushForce = 1000f;

        public Character? Character { get; set; }

        public List<Character> Opponents { get; set; } = new();

        public bool Attacks { get; set; } = true;

        public void FixedUpdate()
        {
            var self = Character!;
            self.ManualFixedUpdate();
            Character? nearest = null;
            var best = float.MaxValue;
            foreach (var other in Opponents)
            {
                if (other == self || other.IsDead)
                {
                    continue;
                }

                var distance = Vector3.DistanceSquared(other.SpinePosition, self.SpinePosition);
                if (distance < best)
                {
                    best = distance;
                    nearest = other;
                }
            }

            var direction = nearest == null ? Vector3.Zero : ((nearest.SpinePosition - self.SpinePosition) with { Y = 0f }).Normalized();
            self.SetRootRotationByDirection(direction);
            self.IsAttacking = Attacks && !self.IsDead;
            if (Attacks && !self.IsDead && best > 4f)
            {
                self.Move(direction * PushForce);
            }
        }
    }
}
