/*
 * Registers and builds a hazard made of a fixed post and a turning bar. Build puts both under one
 * root; the bar alone has a body, a trigger box and the damage component, while the post has just
 * its mesh. Spinner, a component on the bar, turns it in each physics step. Meshes and material
 * are made on first use and shared by all rollers.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Utilities;

namespace Game;

/// <summary>
/// The stage hazard "Traps/SpikeRoller": a spiked bar turning slowly on a post, hurting and shoving
/// every fighter it sweeps through (it belongs to no one).
/// </summary>
public static class TrapContent
{
    public const string SpikeRollerPath = "Traps/SpikeRoller";

    /// <summary>Degrees the bar turns each physics step.</summary>
    public const float DegreesPerStep = 2.4f;

    private static readonly Lazy<(Mesh Bar, Mesh Post)> Meshes = new(() => (BarModel().BuildMesh(), PostModel().BuildMesh()));
    private static readonly Lazy<Material> Material = new(() => new Material(Shader.Lit, "Spike roller"));

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        // World.Current is read when the factory runs, not at registration, so the roller goes
        // into the world that is current at that moment.
        resources.RegisterTemplate(SpikeRollerPath, () => Build(World.Current));
    }

    public static GameObject Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = new GameObject(world, "SpikeRoller");
        var post = new GameObject(world, "Post", root.Transform);
        post.AddComponent<MeshFilter>().Mesh = Meshes.Value.Post;
        post.AddComponent<MeshRenderer>().SharedMaterial = Material.Value;

        var bar = new GameObject(world, "Bar", root.Transform) { Layer = FighterLayers.Weapon };
        bar.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        bar.AddComponent<MeshFilter>().Mesh = Meshes.Value.Bar;
        bar.AddComponent<MeshRenderer>().SharedMaterial = Material.Value;
        var body = bar.AddComponent<Rigidbody>();
        // Forces and contacts don't push a kinematic body, so the bar's turning comes from
        // Spinner's MoveRotation.
        body.IsKinematic = true;
        body.UseGravity = false;
        // The trigger box takes its size from the model, so it follows any change to the bar or
        // its spikes.
        var (center, size) = BarModel().Bounds();
        var box = bar.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = true;
        var trap = bar.AddComponent<WeaponTrap>();
        trap.Configure(bar.AddComponent<CollisionEventHandlersBroadcast>(), bar.Transform, HitSparkContent.Template, 3);
        trap.SetDamageValues(15f, 30f);
        trap.OwnDamage.VoxelPartsTagName = WeaponTemplates.PartsTag;
        bar.AddComponent<Spinner>();
        return root;
    }

    private static WeaponVoxelModel BarModel()
    {
        var model = new WeaponVoxelModel("SpikeRollerBar", 0.2f).Box((-12, -1, -1), (12, 1, 1), WeaponModels.SteelShade);
        // Corners are inclusive here: the bar fills -1 to 1 and the spikes start at 2. The loop
        // makes eight rings of four spikes, from X -11 to 10.
        for (var x = -11; x <= 11; x += 3)
        {
            model.Box((x, 2, 0), (x, 3, 0), WeaponModels.Steel).Box((x, -3, 0), (x, -2, 0), WeaponModels.Steel)
                .Box((x, 0, 2), (x, 0, 3), WeaponModels.Steel).Box((x, 0, -3), (x, 0, -2), WeaponModels.Steel);
        }

        return model.Box((-1, -1, -1), (1, 1, 1), WeaponModels.Ruby);
    }

    private static WeaponVoxelModel PostModel() =>
        new WeaponVoxelModel("SpikeRollerPost", 0.2f).Box((-1, 0, -1), (1, 4, 1), WeaponModels.DarkWood).Box((-2, 0, -2), (2, 0, 2), WeaponModels.DarkWood);

    /// <summary>Turns the bar about the vertical each physics step.</summary>
    private sealed class Spinner : Component, IFixedUpdatable
    {
        private Rigidbody? _body;

        public void FixedUpdate()
        {
            _body ??= GetComponent<Rigidbody>();
            // Multiplying on the left turns the bar about the world's vertical whatever its
            // present rotation; at 2.4 degrees a step, a full turn takes 150 steps.
            _body?.MoveRotation(QuaternionMath.AngleAxis(DegreesPerStep, Vector3.UnitY) * Transform.Rotation);
        }
    }
}
