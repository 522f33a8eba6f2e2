using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using MeshVoxelization;
using Utilities;

namespace Game;

/// <summary>
/// Builds the weapon templates: voxel-model blades held at the grip, fists and feet, and the three
/// kinds of option (orbiting rings, floating funnels with their bullets, shield plates).
/// </summary>
public static class WeaponTemplates
{
    public const string PartsTag = VoxelRagdollFighterTemplate.PartsTag;

    private static readonly Lazy<Material> VoxelMaterial = new(() => new Material(Shader.Lit, "Weapon voxels"));
    private static readonly Lazy<Material> BulletMaterial = new(() => new Material(Shader.Unlit, "Bullet") { Color = Color.FromHex(0xFFE066) });

    /// <summary>
    /// How a blade leaves the fist: mostly along the forearm (the hand's −Y) and a little forward, so a
    /// swinging arm carries it out to its full reach and, held out in front, it points at the opponent.
    /// </summary>
    public static readonly Quaternion GripRotation = QuaternionMath.Euler(60f, 0f, 0f);

    /// <summary>A hand-held main weapon: the model's mesh with a trigger box round it, set in the fist at <see cref="GripRotation"/>.</summary>
    public static Template MainWeapon(WeaponVoxelModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var mesh = new Lazy<Mesh>(model.BuildMesh);
        var (center, size) = model.Bounds();
        return new Template(model.Name, () =>
        {
            var root = new GameObject(model.Name);
            var blade = new GameObject(model.Name + "_Blade", root.Transform) { Layer = FighterLayers.Weapon };
            blade.Transform.LocalRotation = GripRotation;
            var relay = AddVisualAndTrigger(blade, mesh.Value, center, size);
            var weapon = root.AddComponent<WeaponSword>();
            weapon.Configure(relay, root.Transform, HitSparkContent.Template);
            weapon.DropWhenUnhung(FighterLayers.Debris);
            return root;
        });
    }

    /// <summary>A fist or a foot: an invisible trigger ball on the limb's anchor.</summary>
    public static Template NakedHitter(string name, float radius)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new Template(name, () =>
        {
            var root = new GameObject(name) { Layer = FighterLayers.Weapon };
            var sphere = root.AddComponent<SphereCollider>();
            sphere.Radius = radius;
            sphere.IsTrigger = true;
            var relay = root.AddComponent<CollisionEventHandlersBroadcast>();
            root.AddComponent<WeaponNaked>().Configure(relay, root.Transform, HitSparkContent.Template);
            return root;
        });
    }

    /// <summary>
    /// A ring: <paramref name="bladeCount"/> blades orbiting the fighter's spine on a sphere of
    /// <paramref name="radius"/>, spread evenly, each dealing damage on its own.
    /// </summary>
    public static Template Ring(string name, WeaponVoxelModel blade, int bladeCount, float radius, float degreesPerStep, float damage)
    {
        ArgumentNullException.ThrowIfNull(blade);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bladeCount);
        var mesh = new Lazy<Mesh>(blade.BuildMesh);
        var (center, size) = blade.Bounds();
        return new Template(name, () =>
        {
            var root = new GameObject(name);
            root.AddComponent<WeaponOptionRoot>().Configure(null, root.Transform, null);
            for (var i = 0; i < bladeCount; i++)
            {
                var piece = new GameObject(name + "_Blade" + i, root.Transform) { Layer = FighterLayers.Weapon };
                var relay = AddVisualAndTrigger(piece, mesh.Value, center, size);
                var option = piece.AddComponent<WeaponOption>();
                option.Configure(relay, piece.Transform, HitSparkContent.Template, 3);
                option.SetDamageValues(damage * 0.5f, damage);
                option.OwnDamage.VoxelPartsTagName = PartsTag;
                var orbit = piece.AddComponent<SphericalArrangementController>();
                orbit.TargetTransform = piece.Transform;
                orbit.CenterTransform = root.Transform;
                orbit.Radius = radius;
                orbit.SetPolar(i * 360f / bladeCount);
                orbit.SetElevation(i % 2 == 0 ? 8f : -8f);
                var spin = piece.AddComponent<SphericalArrangementLinearUpdater>();
                spin.MovePolarSpeed = degreesPerStep;
                orbit.SphericalArrangementBehaviours.Add(spin);
                orbit.UpdateTransform();
            }

            return root;
        });
    }

    /// <summary>A funnel: <paramref name="emitterCount"/> drones hovering round the shoulders, firing in turn.</summary>
    public static Template Funnel(string name, WeaponVoxelModel drone, int emitterCount, float interval, float bulletDamage)
    {
        ArgumentNullException.ThrowIfNull(drone);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(emitterCount);
        var mesh = new Lazy<Mesh>(drone.BuildMesh);
        var bullet = BulletTemplate(name + "_Bullet", bulletDamage);
        return new Template(name, () =>
        {
            var root = new GameObject(name);
            var funnel = root.AddComponent<WeaponOptionFunnel>();
            funnel.Configure(null, root.Transform, null);
            funnel.BulletPrefab = bullet;
            funnel.Interval = interval;
            // Slower than a rifle shot so a bullet cannot skip a whole fighter between two physics steps.
            funnel.BulletSpeed = 30f;
            for (var i = 0; i < emitterCount; i++)
            {
                var emitter = new GameObject(name + "_Emitter" + i, root.Transform);
                var angle = (i - ((emitterCount - 1) * 0.5f)) * 50f * Mathf.Deg2Rad;
                emitter.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * 2.4f, 2.4f + (0.3f * (i % 2)), -MathF.Cos(angle) * 1.2f);
                emitter.AddComponent<MeshFilter>().Mesh = mesh.Value;
                emitter.AddComponent<MeshRenderer>().SharedMaterial = VoxelMaterial.Value;
                funnel.Emitter.Add(emitter.Transform);
            }

            return root;
        });
    }

    /// <summary>A shield: <paramref name="plateCount"/> solid plates standing round the fighter, shoving others away.</summary>
    public static Template Shield(string name, WeaponVoxelModel plate, int plateCount, float radius)
    {
        ArgumentNullException.ThrowIfNull(plate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(plateCount);
        var mesh = new Lazy<Mesh>(plate.BuildMesh);
        var (center, size) = plate.Bounds();
        return new Template(name, () =>
        {
            var root = new GameObject(name);
            var holder = root.AddComponent<WeaponOptionShield>();
            holder.Configure(null, root.Transform, null);
            for (var i = 0; i < plateCount; i++)
            {
                var piece = new GameObject(name + "_Plate" + i, root.Transform) { Layer = FighterLayers.Fighter };
                var angle = (i * 360f / plateCount) * Mathf.Deg2Rad;
                var outward = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                piece.Transform.LocalPosition = (outward * radius) + new Vector3(0f, 0.2f, 0f);
                piece.Transform.LocalRotation = QuaternionMath.LookRotation(outward);
                piece.AddComponent<MeshFilter>().Mesh = mesh.Value;
                piece.AddComponent<MeshRenderer>().SharedMaterial = VoxelMaterial.Value;
                var box = piece.AddComponent<BoxCollider>();
                box.Center = center;
                box.Size = size;
                var shield = piece.AddComponent<WeaponShield>();
                shield.VoxelPartsTagName = PartsTag;
                holder.Shields.Add(shield);
            }

            return root;
        });
    }

    /// <summary>A funnel's shot: a glowing cube that flies straight, damaging the voxel parts it passes through.</summary>
    public static Template BulletTemplate(string name, float damage) => new(name, () =>
    {
        var root = new GameObject(name) { Layer = FighterLayers.Weapon };
        root.Transform.LocalScale = new Vector3(0.35f);
        root.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.CreateCube();
        root.AddComponent<MeshRenderer>().SharedMaterial = BulletMaterial.Value;
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 0.2f;
        body.Drag = 0f;
        var sphere = root.AddComponent<SphereCollider>();
        // Radius in the bullet's (scaled) frame: about 0.45 units in the world.
        sphere.Radius = 1.3f;
        sphere.IsTrigger = true;
        var relay = root.AddComponent<CollisionEventHandlersBroadcast>();
        root.AddComponent<WeaponBase>().Configure(relay, root.Transform, null);
        var bullet = root.AddComponent<Bullet>();
        bullet.PartsTagName = PartsTag;
        bullet.DamageValue = damage;
        bullet.Configure(relay);
        return root;
    });

    private static CollisionEventHandlersBroadcast AddVisualAndTrigger(GameObject owner, Mesh mesh, Vector3 center, Vector3 size)
    {
        owner.AddComponent<MeshFilter>().Mesh = mesh;
        owner.AddComponent<MeshRenderer>().SharedMaterial = VoxelMaterial.Value;
        var box = owner.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = true;
        return owner.AddComponent<CollisionEventHandlersBroadcast>();
    }
}
