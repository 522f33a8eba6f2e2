using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// Triggers on a sensor layer stay out of the broadphase tree and meet their partners in the
/// world's own pass: every event, pose and query answer must be the same as with the layer in the tree.
/// </summary>
public class SensorLayerTests
{
    private const int PartsLayer = 9;
    private const int WeaponLayer = 11;
    private const int DebrisLayer = 12;

    /// <summary>Every trigger event of the scene, in delivery order, with the step it came in.</summary>
    private sealed class Log
    {
        public List<string> Lines { get; } = new();

        public int Step { get; set; }
    }

    private sealed class LoggingRecorder : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        public Log? Log { get; set; }

        public void OnTriggerEnter(Collider other) => Log!.Lines.Add($"{Log.Step} enter {GameObject.Name} {other.GameObject.Name}");

        public void OnTriggerStay(Collider other) => Log!.Lines.Add($"{Log.Step} stay {GameObject.Name} {other.GameObject.Name}");

        public void OnTriggerExit(Collider other) => Log!.Lines.Add($"{Log.Step} exit {GameObject.Name} {other.GameObject.Name}");
    }

    public enum WeaponBody
    {
        Dynamic,
        Kinematic,
    }

    /// <summary>
    /// A weightless "bone" carrying a row of trigger parts; a weapon trigger sweeps along the row.
    /// Mid-sweep the part under the weapon breaks loose as debris (a body of its own on a layer
    /// weapons do not meet), as a fighter's part does; later another one is switched off under it.
    /// </summary>
    private static (List<string> Events, Vector3 BonePosition) Sweep(bool sensors, WeaponBody weaponBody, bool switchFilters = false)
    {
        using var fixture = new PhysicsStage(withStage: false);
        var physics = fixture.Physics;
        physics.AllowSleeping = false;
        for (var layer = 0; layer < 32; layer++)
        {
            physics.IgnoreLayerCollision(WeaponLayer, layer, layer != PartsLayer);
            physics.IgnoreLayerCollision(PartsLayer, layer, layer != WeaponLayer);
        }

        physics.SetSensorLayer(PartsLayer, sensors);
        var log = new Log();
        var bone = fixture.CreateBox("bone", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        bone.UseGravity = false;
        bone.AngularVelocity = new Vector3(0f, 0f, 0.02f);
        var parts = new List<GameObject>();
        for (var i = 0; i < 5; i++)
        {
            var part = new GameObject(fixture.World, "part" + i, bone.Transform) { Layer = PartsLayer };
            part.Transform.LocalPosition = new Vector3(i - 2f, 0f, 0f);
            var box = part.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f, 0.5f, 0.5f);
            box.IsTrigger = true;
            part.AddComponent<LoggingRecorder>().Log = log;
            parts.Add(part);
        }

        var weapon = new GameObject(fixture.World, "weapon") { Layer = WeaponLayer };
        weapon.Transform.Position = new Vector3(-4f, 0.1f, 0f);
        var blade = weapon.AddComponent<SphereCollider>();
        blade.Radius = 0.3f;
        blade.IsTrigger = true;
        var weaponRigidbody = weapon.AddComponent<Rigidbody>();
        weaponRigidbody.UseGravity = false;
        weaponRigidbody.IsKinematic = weaponBody == WeaponBody.Kinematic;
        weapon.AddComponent<LoggingRecorder>().Log = log;

        for (log.Step = 1; log.Step <= 200; log.Step++)
        {
            if (weaponBody == WeaponBody.Kinematic)
            {
                weapon.Transform.Position = new Vector3(-4f + log.Step * 0.04f, 0.1f, 0f);
            }
            else
            {
                weaponRigidbody.Velocity = new Vector3(2f, 0f, 0f);
            }

            if (log.Step == 100)
            {
                // The weapon is over part 2 (x ≈ 0) now: it breaks off.
                var loose = parts[2];
                loose.Transform.SetParent(null, worldPositionStays: true);
                loose.AddComponent<Rigidbody>().UseGravity = false;
                loose.Layer = DebrisLayer;
                loose.GetComponent<BoxCollider>()!.IsTrigger = false;
            }

            if (switchFilters)
            {
                // Over part 0 at step 60 (part 1 at 70) and part 3 at 120 and 130: the weapon stops meeting the parts for ten steps, once by its layer, once by the matrix.
                if (log.Step is 60 or 70)
                {
                    weapon.Layer = log.Step == 60 ? DebrisLayer : WeaponLayer;
                }

                if (log.Step is 120 or 130)
                {
                    physics.IgnoreLayerCollision(WeaponLayer, PartsLayer, log.Step == 120);
                }
            }

            if (log.Step == 150)
            {
                // Over part 4 now: its collider is switched off.
                parts[4].GetComponent<BoxCollider>()!.Enabled = false;
            }

            fixture.Steps(1);
        }

        return (log.Lines, bone.Transform.Position);
    }

    [Theory]
    [InlineData(WeaponBody.Dynamic)]
    [InlineData(WeaponBody.Kinematic)]
    public void A_weapon_sweeping_riding_parts_gets_the_same_events_with_the_parts_out_of_the_tree(WeaponBody weaponBody)
    {
        var inTree = Sweep(sensors: false, weaponBody);
        var outOfTree = Sweep(sensors: true, weaponBody);

        Assert.Equal(inTree.Events, outOfTree.Events);
        Assert.Equal(inTree.BonePosition, outOfTree.BonePosition);

        // Each part the weapon passes is entered and left exactly once; the one that broke off mid-overlap is left when it does.
        var changes = outOfTree.Events.Where(line => !line.Contains(" stay ")).ToList();
        foreach (var (part, leftAt) in new[] { ("part0", 0), ("part1", 0), ("part2", 100), ("part3", 0), ("part4", 150) })
        {
            Assert.Single(changes, line => line.EndsWith($"enter {part} weapon", StringComparison.Ordinal));
            var exit = Assert.Single(changes, line => line.EndsWith($"exit {part} weapon", StringComparison.Ordinal));
            if (leftAt > 0)
            {
                Assert.StartsWith($"{leftAt} ", exit, StringComparison.Ordinal);
            }
        }
    }

    [Theory]
    [InlineData(WeaponBody.Dynamic)]
    [InlineData(WeaponBody.Kinematic)]
    public void A_weapon_leaving_and_rejoining_the_parts_layers_mid_sweep_gets_the_same_events_with_the_parts_out_of_the_tree(WeaponBody weaponBody)
    {
        var inTree = Sweep(sensors: false, weaponBody, switchFilters: true);
        var outOfTree = Sweep(sensors: true, weaponBody, switchFilters: true);

        Assert.Equal(inTree.Events, outOfTree.Events);
        // Each switch takes effect in the step it is made.
        Assert.Contains("60 exit part0 weapon", outOfTree.Events);
        Assert.Contains("70 enter part1 weapon", outOfTree.Events);
        Assert.Contains("120 exit part3 weapon", outOfTree.Events);
        Assert.Contains("130 enter part3 weapon", outOfTree.Events);
    }

    /// <summary>The sensor pass keeps its list of colliders meeting sensors between steps: one joining a body already on it must be met at once.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_added_to_a_body_that_meets_parts_meets_them_the_next_step(bool sensors)
    {
        using var fixture = new PhysicsStage(withStage: false);
        var physics = fixture.Physics;
        physics.SetSensorLayer(PartsLayer, sensors);
        var log = new Log();
        var bone = fixture.CreateBox("bone", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        bone.UseGravity = false;
        var part = new GameObject(fixture.World, "part", bone.Transform) { Layer = PartsLayer };
        var box = part.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);
        box.IsTrigger = true;
        part.AddComponent<LoggingRecorder>().Log = log;
        var weapon = new GameObject(fixture.World, "weapon") { Layer = WeaponLayer };
        weapon.Transform.Position = new Vector3(3f, 0f, 0f);
        var hilt = weapon.AddComponent<SphereCollider>();
        hilt.Radius = 0.2f;
        hilt.IsTrigger = true;
        weapon.AddComponent<Rigidbody>().UseGravity = false;
        for (log.Step = 1; log.Step <= 3; log.Step++)
        {
            fixture.Steps(1);
        }

        var blade = new GameObject(fixture.World, "blade", weapon.Transform) { Layer = WeaponLayer };
        blade.Transform.Position = Vector3.Zero;
        var bladeCollider = blade.AddComponent<SphereCollider>();
        bladeCollider.Radius = 0.3f;
        bladeCollider.IsTrigger = true;
        fixture.Steps(1);

        Assert.Equal(["4 enter part blade"], log.Lines);
    }

    /// <summary>The sensor pass keeps each body's box around its sensors between steps: a part moved along its bone must be met where it is now.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_part_moved_along_its_bone_onto_a_weapon_meets_it_the_next_step(bool sensors)
    {
        using var fixture = new PhysicsStage(withStage: false);
        var physics = fixture.Physics;
        physics.AllowSleeping = false;
        physics.SetSensorLayer(PartsLayer, sensors);
        var log = new Log();
        var bone = fixture.CreateBox("bone", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        bone.UseGravity = false;
        var part = new GameObject(fixture.World, "part", bone.Transform) { Layer = PartsLayer };
        var box = part.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);
        box.IsTrigger = true;
        part.AddComponent<LoggingRecorder>().Log = log;
        var weapon = fixture.CreateStatic("weapon", new Vector3(3f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        weapon.GameObject.Layer = WeaponLayer;
        for (log.Step = 1; log.Step <= 3; log.Step++)
        {
            fixture.Steps(1);
        }

        part.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        fixture.Steps(1);

        Assert.Equal(["4 enter part weapon"], log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Queries_find_sensors_as_they_find_triggers_in_the_tree(bool sensors)
    {
        using var fixture = new PhysicsStage(withStage: false);
        fixture.Physics.SetSensorLayer(PartsLayer, sensors);
        var bone = fixture.CreateBox("bone", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        bone.UseGravity = false;
        var part = new GameObject(fixture.World, "part", bone.Transform) { Layer = PartsLayer };
        part.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var box = part.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.IsTrigger = true;
        fixture.Steps(1);
        var partsOnly = 1 << PartsLayer;

        Assert.True(fixture.Physics.Raycast(new Vector3(0f, 0f, 10f), -Vector3.UnitZ, out var hit, 20f, partsOnly, hitTriggers: true));
        Assert.Same(box, hit.Collider);
        Assert.Equal(7.5f, hit.Distance, 2);
        Assert.Equal(Vector3.UnitZ, hit.Normal, new Vector3Comparer(1e-3f));
        Assert.False(fixture.Physics.Raycast(new Vector3(0f, 0f, 10f), -Vector3.UnitZ, out _, 20f, partsOnly, hitTriggers: false));
        Assert.False(fixture.Physics.Raycast(new Vector3(0f, 0f, 10f), -Vector3.UnitZ, out _, 5f, partsOnly, hitTriggers: true));

        var found = new List<Collider>();
        Assert.Equal(1, fixture.Physics.OverlapSphere(new Vector3(0f, 0f, 2.9f), 0.5f, found, partsOnly));
        Assert.Same(box, found[0]);
        Assert.Equal(0, fixture.Physics.OverlapSphere(new Vector3(0f, 0f, 3.6f), 0.5f, found, partsOnly));
        Assert.Equal(0, fixture.Physics.OverlapBox(new Vector3(0f, 0f, 2f), new Vector3(1f), Quaternion.Identity, found, partsOnly, hitTriggers: false));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
